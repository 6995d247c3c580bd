using Engine;
using Korvalet.Internal.Dosage;

namespace Korvalet;

/// <summary>A minimum and maximum pair; a tunable of this type is drawn or blended within the range.</summary>
public struct Ranged<T> : IEquatable<Ranged<T>>
{
    public static readonly IReadOnlyDictionary<Type, string> typeToString = TypeHelper.typeToString;
    public static readonly Func<T, T, float, T> interpolationFunction = Interpolation.For<T>(allowRanged: false);

    public T min;
    public T max;

    public Ranged(T min, T max)
    {
        this.min = min;
        this.max = max;
    }

    public static implicit operator T(Ranged<T> range) => range.Sample();

    /// <summary>Both ends blended by T's rule: the rule of a Ranged tunable's entries.</summary>
    public static Ranged<T> Interpolate(Ranged<T> a, Ranged<T> b, float r) =>
        new(interpolationFunction(a.min, b.min, r), interpolationFunction(a.max, b.max, r));

    public readonly T Evaluate(float rate)
    {
        if (rate <= 0f)
        {
            return min;
        }

        if (rate >= 1f)
        {
            return max;
        }

        return interpolationFunction(min, max, rate);
    }

    /// <summary>A value at a uniform random rate in [0, 1].</summary>
    public readonly T Sample() => Evaluate(Rand.Value);

    public readonly bool Equals(Ranged<T> other) =>
        EqualityComparer<T>.Default.Equals(min, other.min) && EqualityComparer<T>.Default.Equals(max, other.max);

    public override readonly bool Equals(object? obj) => obj is Ranged<T> other && Equals(other);

    public override readonly int GetHashCode() => HashCode.Combine(min, max);

    public override readonly string ToString() => $"{min} to {max}";
}
