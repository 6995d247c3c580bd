namespace Engine;

/// <summary>What a curve does outside its keys' time range.</summary>
public enum WrapMode
{
    /// <summary>Holds the first (or last) key's value.</summary>
    Clamp = 0,

    /// <summary>Repeats the curve.</summary>
    Loop = 1,

    /// <summary>Plays the curve forwards and backwards in turn.</summary>
    PingPong = 2,
}
