namespace Engine;

/// <summary>What a tween writes: a delegate pair, or a transform property (no delegates needed).</summary>
internal enum TweenProperty
{
    None,
    Closure,
    Accessor,
    Position,
    LocalPosition,
    LocalScale,
    Rotation,
    LocalRotation,
}
