namespace Engine;

/// <summary>How a shape lies against a <see cref="Frustum"/>.</summary>
public enum FrustumResult
{
    Outside = 0,
    Intersects = 1,
    Inside = 2,
}
