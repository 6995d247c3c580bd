namespace Korvalet.Internal.Dosage;

/// <summary>Type-independent access to one tunable: its kind, interpolate flag and entries. The only writer of them after construction.</summary>
public sealed class DosedValueWrapper
{
    public readonly string name;
    public readonly Type enclosedType;
    private readonly IDosedValue source;
    private Array data;
    private DosedValueType dosedValueType;
    private bool interpolate;

    internal DosedValueWrapper(string name, object tunable)
    {
        this.name = name;
        source = (IDosedValue)tunable;
        enclosedType = source.EnclosedType;
        data = source.Data;
        dosedValueType = source.Type;
        interpolate = source.Interpolate;
    }

    /// <summary>The entry type, TickedValue&lt;T&gt; of the tunable's value type.</summary>
    public Type dataElementType => source.EntryType;

    public DosedValueType GetDosedValueType() => dosedValueType;

    public bool GetInterpolate() => interpolate;

    /// <summary>The current entries (an array of TickedValue&lt;T&gt;); do not change it in place.</summary>
    public Array GetData() => data;

    public void SetDosedValueType(DosedValueType kind)
    {
        if (kind == dosedValueType)
        {
            return;
        }

        dosedValueType = kind;
        source.Type = kind;
        source.FireSync();
    }

    public void SetInterpolate(bool flag)
    {
        if (flag == interpolate)
        {
            return;
        }

        interpolate = flag;
        source.Interpolate = flag;
        source.FireSync();
    }

    /// <summary>Copies <paramref name="entries"/> (of this tunable's entry type, in the order given) into a new array and notifies, every time.</summary>
    public void SetArray(Array entries)
    {
        var copy = Array.CreateInstance(dataElementType, entries.Length);
        for (var i = 0; i < entries.Length; i++)
        {
            copy.SetValue(entries.GetValue(i), i);
        }

        data = copy;
        source.Data = copy;
        source.FireSync();
    }

    /// <summary>A new entry of this tunable's type.</summary>
    public ITickedValue MakeEntry(float tick, object? value) =>
        ((ITickedValue)Activator.CreateInstance(dataElementType)!).With(tick, value);

    internal void RefreshFromSource()
    {
        data = source.Data;
        dosedValueType = source.Type;
        interpolate = source.Interpolate;
    }

    internal void ResetSource()
    {
        source.ResetToDefault();
        RefreshFromSource();
    }
}
