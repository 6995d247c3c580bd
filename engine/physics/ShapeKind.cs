namespace Engine;

/// <summary>Primitive kinds, in the order pair tests expect (the lower kind comes first).</summary>
internal enum ShapeKind
{
    Sphere = 0,
    Capsule = 1,
    Box = 2,
}
