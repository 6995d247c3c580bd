namespace Engine;

/// <summary>The value type a tween interpolates; all are carried in a <see cref="System.Numerics.Vector4"/>.</summary>
internal enum TweenValueKind
{
    None,
    Float,
    Vector2,
    Vector3,
    Vector4,
    Color,
    Quaternion,
}
