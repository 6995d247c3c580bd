namespace Engine;

/// <summary>Pose smoothing between physics steps. Kept for authored data; the engine moves bodies at the fixed step only.</summary>
public enum RigidbodyInterpolation
{
    None = 0,
    Interpolate = 1,
    Extrapolate = 2,
}
