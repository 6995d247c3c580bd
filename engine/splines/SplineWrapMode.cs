namespace Engine;

/// <summary>What a follower does at the end of an open spline.</summary>
public enum SplineWrapMode
{
    /// <summary>Stops at the end.</summary>
    Stop,

    /// <summary>Jumps back to the other end and goes on.</summary>
    Loop,

    /// <summary>Turns round and goes back.</summary>
    PingPong,
}
