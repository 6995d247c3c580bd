using Korvalet.Internal.Dosage.Serialization;

namespace Korvalet.Internal.Dosage;

/// <summary>
/// The editable state of one tunable: its state when the snapshot was made (start) and its edited state
/// (current), with a dirty flag held while the kind, the interpolate flag or the entries (under the current
/// kind) differ from the start. Value, tick and flag edits write into the live tunable at once; added and
/// removed entries reach it with the next value or tick edit, <see cref="Apply"/> or <see cref="Revert"/>.
/// The tunable is reached by name through the registry only.
/// </summary>
public sealed class DosedValueSnapshot
{
    private readonly string dosedValueName;
    private readonly DosedValueType startDosedValueType;
    private readonly bool startInterpolate;
    private readonly TickedValueArray startArray;
    private readonly BrokerBool isDirty = new(1);
    private DosedValueType currentDosedValueType;
    private bool currentInterpolate;
    private TickedValueArray currentArray;

    /// <summary>A clean snapshot of the tunable's present state.</summary>
    public DosedValueSnapshot(DosedValueWrapper wrapper)
    {
        ArgumentNullException.ThrowIfNull(wrapper);
        dosedValueName = wrapper.name;
        startDosedValueType = currentDosedValueType = wrapper.GetDosedValueType();
        startInterpolate = currentInterpolate = wrapper.GetInterpolate();
        startArray = new TickedValueArray(Copy(wrapper.GetData()));
        currentArray = new TickedValueArray(startArray.CopyArray());
    }

    /// <summary>
    /// Start state from the live tunable of the record's name, current state from the record; dirty where they
    /// differ. The live tunable is not changed. Raises the registry's error for an unknown name, and an error
    /// when the record's entries are not of the tunable's entry type.
    /// </summary>
    public DosedValueSnapshot(SerializedDosedValueSnapshot record)
    {
        ArgumentNullException.ThrowIfNull(record);
        var wrapper = DosedValueCollection.GetValue(record.dosedValueName);
        if (record.array == null || record.array.GetType().GetElementType() != wrapper.dataElementType)
        {
            throw new InvalidOperationException(
                "The stored entries of \"" + record.dosedValueName + "\" are not of its value type " + TypeHelper.NameOf(wrapper.enclosedType) + ".");
        }

        dosedValueName = wrapper.name;
        startDosedValueType = wrapper.GetDosedValueType();
        startInterpolate = wrapper.GetInterpolate();
        startArray = new TickedValueArray(Copy(wrapper.GetData()));
        currentDosedValueType = record.dosedValueType;
        currentInterpolate = record.interpolate;
        currentArray = new TickedValueArray(Copy(record.array));
        UpdateKindHolder();
        UpdateInterpolateHolder();
        UpdateEntriesHolder();
    }

    public string name => dosedValueName;

    /// <summary>The current entries (the snapshot's own copy).</summary>
    public TickedValueArray CurrentArray => currentArray;

    public DosedValueWrapper GetWrapper() => DosedValueCollection.GetValue(dosedValueName);

    public bool IsDirty() => isDirty.GetValue();

    public DosedValueType GetDosedValueType() => currentDosedValueType;

    public bool GetInterpolate() => currentInterpolate;

    public int GetValueCount() => currentArray.Count;

    public float GetTick(int index) => currentArray.GetTick(index);

    public object? GetValue(int index) => currentArray.GetValue(index);

    public DosedValueType GetStartDosedValueType() => startDosedValueType;

    public bool GetStartInterpolate() => startInterpolate;

    /// <summary>A copy of the start entries.</summary>
    public Array GetStartArray() => startArray.CopyArray();

    public void SetInterpolate(bool flag)
    {
        if (flag == currentInterpolate)
        {
            return;
        }

        currentInterpolate = flag;
        UpdateInterpolateHolder();
        GetWrapper().SetInterpolate(flag);
    }

    public void SetDosedValueType(DosedValueType kind)
    {
        if (kind == currentDosedValueType)
        {
            return;
        }

        currentDosedValueType = kind;
        UpdateKindHolder();
        UpdateEntriesHolder();
        GetWrapper().SetDosedValueType(kind);
    }

    /// <summary>Writes a value; when it changed, all current entries go to the live tunable.</summary>
    public void SetValue(int index, object? value)
    {
        if (currentArray.SetValue(index, value))
        {
            GetWrapper().SetArray(currentArray.GetArray());
            UpdateEntriesHolder();
        }
    }

    /// <summary>Writes a tick; when it changed, all current entries go to the live tunable.</summary>
    public void SetTick(int index, float tick)
    {
        if (currentArray.SetTick(index, tick))
        {
            GetWrapper().SetArray(currentArray.GetArray());
            UpdateEntriesHolder();
        }
    }

    /// <summary>Inserts an entry in the snapshot only (see <see cref="TickedValueArray.AddValue"/>).</summary>
    public void AddValue(int index)
    {
        currentArray.AddValue(index);
        UpdateEntriesHolder();
    }

    /// <summary>Removes an entry in the snapshot only.</summary>
    public void RemoveValue(int index)
    {
        currentArray.RemoveValue(index);
        UpdateEntriesHolder();
    }

    /// <summary>Writes the current kind, flag and entries into the live tunable.</summary>
    public void Apply()
    {
        var wrapper = GetWrapper();
        wrapper.SetDosedValueType(currentDosedValueType);
        wrapper.SetInterpolate(currentInterpolate);
        wrapper.SetArray(currentArray.GetArray());
    }

    /// <summary>Back to the start state, in the snapshot and in the live tunable.</summary>
    public void Revert()
    {
        currentDosedValueType = startDosedValueType;
        currentInterpolate = startInterpolate;
        currentArray = new TickedValueArray(startArray.CopyArray());
        isDirty.Reset();
        Apply();
    }

    /// <summary>The stored form of the current state.</summary>
    public SerializedDosedValueSnapshot Serialize() =>
        new(dosedValueName, currentDosedValueType, currentInterpolate, currentArray.CopyArray());

    /// <summary>A declaration line of a tuning-table entry with this type, name and constructor expression.</summary>
    public static string ToCodeLine(Type type, string name, string constructor) =>
        "public static readonly DosedValue<" + DosageCode.TypeName(type) + "> " + name + " = " + constructor + ";";

    /// <summary>The declaration line of the current state.</summary>
    public string ToCodeLine() =>
        ToCodeLine(currentArray.ValueType, dosedValueName, currentArray.ToConstructor(currentDosedValueType, currentInterpolate));

    /// <summary>The declaration line of the start state.</summary>
    public string ToRevertedCodeLine() =>
        ToCodeLine(startArray.ValueType, dosedValueName, startArray.ToConstructor(startDosedValueType, startInterpolate));

    private static Array Copy(Array entries)
    {
        if (entries.Length == 0)
        {
            throw new InvalidOperationException("A tunable without entries cannot be edited.");
        }

        return (Array)entries.Clone();
    }

    private void UpdateKindHolder()
    {
        if (currentDosedValueType != startDosedValueType)
        {
            isDirty.Buy(dosedValueName);
        }
        else
        {
            isDirty.Sell(dosedValueName);
        }
    }

    private void UpdateInterpolateHolder()
    {
        if (currentInterpolate != startInterpolate)
        {
            isDirty.Buy(isDirty);
        }
        else
        {
            isDirty.Sell(isDirty);
        }
    }

    private void UpdateEntriesHolder()
    {
        if (currentArray.IsSame(startArray, currentDosedValueType))
        {
            isDirty.Sell(this);
        }
        else
        {
            isDirty.Buy(this);
        }
    }
}
