namespace Engine;

public enum GradientMode
{
    /// <summary>Interpolates linearly between neighbouring keys.</summary>
    Blend = 0,

    /// <summary>Each key's value holds from the previous key's time up to its own time.</summary>
    Fixed = 1,
}
