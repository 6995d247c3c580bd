/*
 * Pairs a tick with a value and blends towards a later entry using the rule Interpolation picks
 * for T. DosedValue finds the two neighbouring entries and calls Interpolate on the earlier one.
 * The boxed members do the same for callers that know only ITickedValue, casting back to T.
 */
namespace Korvalet.Internal.Dosage;

/// <summary>One entry of a tunable: a tick on the tunable's axis and a value.</summary>
public struct TickedValue<T> : ITickedValue, IEquatable<TickedValue<T>>
{
    public static readonly Func<T, T, float, T> interpolationFunction = Interpolation.For<T>(allowRanged: true);
    public static readonly Func<float, float, float, float> interpolateFloat = Interpolation.Float;

    public float tick;
    public T value;

    public TickedValue(float tick, T value)
    {
        this.tick = tick;
        this.value = value;
    }

    public readonly float Tick => tick;

    public readonly object? BoxedValue => value;

    public readonly Type ValueType => typeof(T);

    /// <summary>The value at <paramref name="at"/> between this entry and <paramref name="end"/>; the ratio is not clamped.</summary>
    public readonly T Interpolate(TickedValue<T> end, float at)
    {
        // Ticks 2 and 6 read at 3 give 0.25. Equal ticks would divide by zero; DosedValue only
        // asks when tick <= at < end.tick.
        var r = (at - tick) / (end.tick - tick);
        return interpolationFunction(value, end.value, r);
    }

    /// <summary>
    /// The boxed value must be exactly a T: a boxed int throws for a float entry.
    /// </summary>
    public readonly ITickedValue With(float newTick, object? newValue) => new TickedValue<T>(newTick, (T)newValue!);

    public readonly object? InterpolateBoxed(ITickedValue end, float at) => Interpolate((TickedValue<T>)end, at);

    public readonly bool Equals(TickedValue<T> other) =>
        tick.Equals(other.tick) && EqualityComparer<T>.Default.Equals(value, other.value);

    public override readonly bool Equals(object? obj) => obj is TickedValue<T> other && Equals(other);

    public override readonly int GetHashCode() => tick.GetHashCode() + (value?.GetHashCode() ?? 0);

    public override readonly string ToString() => string.Format("TickedValue<{0}> ({1}, {2})", typeof(T).FullName, tick, value);
}
