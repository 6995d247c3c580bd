using System.Text;

namespace Korvalet.Internal.Dosage;

/// <summary>
/// An editable array of entries (<c>TickedValue&lt;X&gt;</c>) of any value type, read and written without
/// knowing X. The constructor keeps the given array itself; <see cref="AddValue"/> and
/// <see cref="RemoveValue"/> replace it with a new one, the setters write into it.
/// </summary>
public sealed class TickedValueArray
{
    /// <summary>The entry type <c>TickedValue&lt;X&gt;</c>, taken from the first entry.</summary>
    public readonly Type tickedValueType;

    private Array array;

    public TickedValueArray(Array array)
    {
        ArgumentNullException.ThrowIfNull(array);
        if (array.Length == 0)
        {
            throw new ArgumentException("An entry array needs at least one entry.", nameof(array));
        }

        if (array.GetValue(0) is not ITickedValue first)
        {
            throw new ArgumentException("The array does not hold tunable entries (" + array.GetType().Name + ").", nameof(array));
        }

        tickedValueType = first.GetType();
        this.array = array;
    }

    public int Count => array.Length;

    /// <summary>The value type X of the entries.</summary>
    public Type ValueType => Entry(0).ValueType;

    public Array GetArray() => array;

    public float GetTick(int index) => Entry(index).Tick;

    public object? GetValue(int index) => Entry(index).BoxedValue;

    /// <summary>Writes the tick of an entry; false, with nothing changed, when it equals the current tick exactly.</summary>
    public bool SetTick(int index, float tick)
    {
        var entry = Entry(index);
        if (entry.Tick.Equals(tick))
        {
            return false;
        }

        array.SetValue(entry.With(tick, entry.BoxedValue), index);
        return true;
    }

    /// <summary>Writes the value of an entry; false, with nothing changed, when it equals the current value.</summary>
    public bool SetValue(int index, object? value)
    {
        var entry = Entry(index);
        if (Equals(entry.BoxedValue, value))
        {
            return false;
        }

        array.SetValue(entry.With(entry.Tick, value), index);
        return true;
    }

    /// <summary>
    /// Inserts an entry before <paramref name="position"/> (below 0 counts as 0): halfway between its neighbours
    /// by the value type's rule, one tick before a copy of the first entry at 0, and a copy of the last value one
    /// tick after it at the end or beyond.
    /// </summary>
    public void AddValue(int position)
    {
        position = Math.Max(0, position);
        var count = array.Length;
        var added = Array.CreateInstance(tickedValueType, count + 1);
        var first = Entry(0);
        var previous = first.With(first.Tick - 2f, first.BoxedValue);
        var target = 0;
        for (var i = 0; i < count; i++)
        {
            var current = Entry(i);
            if (i == position)
            {
                var middle = (previous.Tick + current.Tick) / 2f;
                added.SetValue(current.With(middle, previous.InterpolateBoxed(current, middle)), target++);
            }

            added.SetValue(current, target++);
            previous = current;
        }

        if (position >= count)
        {
            var last = Entry(count - 1);
            added.SetValue(last.With(last.Tick + 1f, last.BoxedValue), target);
        }

        array = added;
    }

    /// <summary>Removes the entry at <paramref name="position"/>; the last remaining entry cannot be removed.</summary>
    public void RemoveValue(int position)
    {
        var count = array.Length;
        if (position < 0 || position >= count)
        {
            throw new ArgumentOutOfRangeException(nameof(position), position, "No entry at this position.");
        }

        if (count == 1)
        {
            throw new InvalidOperationException("The only entry of a tunable cannot be removed.");
        }

        var kept = Array.CreateInstance(tickedValueType, count - 1);
        var target = 0;
        for (var i = 0; i < count; i++)
        {
            if (i != position)
            {
                kept.SetValue(array.GetValue(i), target++);
            }
        }

        array = kept;
    }

    /// <summary>
    /// Whether the entries read the same under <paramref name="kind"/>: Single compares the first value,
    /// Array the count and the values in order, Function the count, ticks and values in order.
    /// </summary>
    public bool IsSame(TickedValueArray other, DosedValueType kind)
    {
        switch (kind)
        {
            case DosedValueType.Single:
                return Equals(GetValue(0), other.GetValue(0));
            case DosedValueType.Array:
            case DosedValueType.Function:
                if (Count != other.Count)
                {
                    return false;
                }

                for (var i = 0; i < Count; i++)
                {
                    if (kind == DosedValueType.Function && !GetTick(i).Equals(other.GetTick(i)))
                    {
                        return false;
                    }

                    if (!Equals(GetValue(i), other.GetValue(i)))
                    {
                        return false;
                    }
                }

                return true;
            default:
                return true;
        }
    }

    /// <summary>A constructor expression for a tuning-table entry with these entries.</summary>
    public string ToConstructor(DosedValueType kind, bool interpolate)
    {
        var text = new StringBuilder("new(");
        switch (kind)
        {
            case DosedValueType.Single:
                text.Append(DosageCode.Literal(GetValue(0)));
                break;
            case DosedValueType.Array:
                text.Append("new ").Append(DosageCode.TypeName(ValueType)).Append("[] { ");
                for (var i = 0; i < Count; i++)
                {
                    text.Append(i > 0 ? ", " : string.Empty).Append(DosageCode.Literal(GetValue(i)));
                }

                text.Append(" }");
                break;
            default:
                var entryType = "TickedValue<" + DosageCode.TypeName(ValueType) + ">";
                text.Append("new ").Append(entryType).Append("[] { ");
                for (var i = 0; i < Count; i++)
                {
                    text.Append(i > 0 ? ", " : string.Empty)
                        .Append("new ").Append(entryType).Append('(')
                        .Append(DosageCode.Literal(GetTick(i))).Append(", ").Append(DosageCode.Literal(GetValue(i))).Append(')');
                }

                text.Append(" }, ").Append(interpolate ? "true" : "false");
                break;
        }

        return text.Append(')').ToString();
    }

    /// <summary>A copy of the entries (a new array of the same entry type).</summary>
    internal Array CopyArray() => (Array)array.Clone();

    private ITickedValue Entry(int index) => (ITickedValue)array.GetValue(index)!;
}
