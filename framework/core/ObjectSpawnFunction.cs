/*
 * Pairs a component with one of its hooks so that a queued entry can be compared and hashed by
 * value.
 */
namespace Korvalet;

/// <summary>A queued spawn hook: the component and its bound hook. Equal when both members are equal.</summary>
public readonly struct ObjectSpawnFunction : IEquatable<ObjectSpawnFunction>
{
    public readonly BoostedBehaviour obj;
    public readonly SpawnFunction func;

    public ObjectSpawnFunction(BoostedBehaviour obj, SpawnFunction func)
    {
        this.obj = obj;
        this.func = func;
    }

    /// <summary>
    /// Components match by identity, delegates by target and method, so two delegates created
    /// separately for the same hook of the same component count as equal.
    /// </summary>
    public bool Equals(ObjectSpawnFunction other) => ReferenceEquals(obj, other.obj) && Equals(func, other.func);

    public override bool Equals(object? other) => other is ObjectSpawnFunction pair && Equals(pair);

    public override int GetHashCode() => HashCode.Combine(obj, func);

    public static bool operator ==(ObjectSpawnFunction left, ObjectSpawnFunction right) => left.Equals(right);

    public static bool operator !=(ObjectSpawnFunction left, ObjectSpawnFunction right) => !left.Equals(right);
}
