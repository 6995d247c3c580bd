/*
 * Pairs a reflected method with an order number so that the pair can be compared or used as a hash
 * key, with both Equals overloads and the operators giving the same answer.
 */
using System.Reflection;

namespace Korvalet;

/// <summary>A stimulus callback method with its order; equal when both members are equal.</summary>
public readonly struct TargetMethod : IEquatable<TargetMethod>
{
    public readonly MethodInfo method;
    public readonly int order;

    public TargetMethod(MethodInfo method, int order)
    {
        this.method = method;
        this.order = order;
    }

    /// <summary>
    /// The static object.Equals accepts null, so two default values with no method compare equal
    /// without throwing.
    /// </summary>
    public bool Equals(TargetMethod other) => Equals(method, other.method) && order == other.order;

    public override bool Equals(object? other) => other is TargetMethod target && Equals(target);

    public override int GetHashCode() => HashCode.Combine(method, order);

    public static bool operator ==(TargetMethod left, TargetMethod right) => left.Equals(right);

    public static bool operator !=(TargetMethod left, TargetMethod right) => !left.Equals(right);
}
