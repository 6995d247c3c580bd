namespace Engine;

/// <summary>Interpolation towards an end value, or an offset around the start value that returns to it.</summary>
internal enum TweenMode
{
    To,
    Punch,
    Shake,
}
