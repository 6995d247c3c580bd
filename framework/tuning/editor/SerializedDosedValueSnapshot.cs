namespace Korvalet.Internal.Dosage.Serialization;

/// <summary>The stored form of one snapshot: name, current kind, interpolate flag and entries (<c>TickedValue&lt;X&gt;[]</c>).</summary>
public sealed class SerializedDosedValueSnapshot
{
    public string dosedValueName;
    public DosedValueType dosedValueType;
    public bool interpolate;
    public Array array;

    public SerializedDosedValueSnapshot(string dosedValueName, DosedValueType dosedValueType, bool interpolate, Array array)
    {
        this.dosedValueName = dosedValueName;
        this.dosedValueType = dosedValueType;
        this.interpolate = interpolate;
        this.array = array;
    }
}
