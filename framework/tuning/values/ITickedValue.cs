namespace Korvalet.Internal.Dosage;

/// <summary>Untyped access to an entry, for snapshots and the editor file.</summary>
public interface ITickedValue
{
    float Tick { get; }

    object? BoxedValue { get; }

    Type ValueType { get; }

    /// <summary>A new entry of the same value type.</summary>
    ITickedValue With(float tick, object? value);

    object? InterpolateBoxed(ITickedValue end, float tick);
}
