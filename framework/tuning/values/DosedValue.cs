using System.Buffers;
using System.Globalization;
using Engine;

namespace Korvalet.Internal.Dosage;

/// <summary>
/// A tunable: entries of (tick, value) read as a Single value, an Array indexed with wrap-around, or a
/// Function over a number, stepwise or interpolated. Change callbacks (<see cref="sync"/>) hear the first value.
/// </summary>
public sealed class DosedValue<T> : IDosedValue
{
    private readonly HashSet<ValueChangedCallback> _sync = new();
    private readonly HashSet<ValueChangedCallback> toRemove = new();
    private readonly TickedValue<T>[] m_defaultData;
    private readonly DosedValueType m_defaultType;
    private readonly bool m_defaultInterpolate;
    private TickedValue<T>[] data;
    private DosedValueType type;
    private bool interpolate;

    public DosedValue(T value)
    {
        data = new[] { new TickedValue<T>(0f, value) };
        type = DosedValueType.Single;
        (m_defaultData, m_defaultType, m_defaultInterpolate) = ((TickedValue<T>[])data.Clone(), type, interpolate);
    }

    public DosedValue(T[] values)
    {
        data = new TickedValue<T>[values.Length];
        for (var i = 0; i < values.Length; i++)
        {
            data[i] = new TickedValue<T>(i, values[i]);
        }

        type = DosedValueType.Array;
        (m_defaultData, m_defaultType, m_defaultInterpolate) = ((TickedValue<T>[])data.Clone(), type, interpolate);
    }

    /// <summary>A Function: sorts <paramref name="entries"/> in place by tick and keeps that very array.</summary>
    public DosedValue(TickedValue<T>[] entries, bool interpolate)
    {
        Array.Sort(entries, static (a, b) => a.tick.CompareTo(b.tick));
        data = entries;
        type = DosedValueType.Function;
        this.interpolate = interpolate;
        (m_defaultData, m_defaultType, m_defaultInterpolate) = ((TickedValue<T>[])data.Clone(), type, interpolate);
    }

    public delegate void ValueChangedCallback(T value);

    /// <summary>Adding calls the callback at once with the first value; a callback is one registration however often added.</summary>
    public event ValueChangedCallback? sync
    {
        add
        {
            if (value == null || !_sync.Add(value))
            {
                return;
            }

            value(GetValue());
        }

        remove
        {
            if (value != null)
            {
                _sync.Remove(value);
            }
        }
    }

    Type IDosedValue.EnclosedType => typeof(T);

    Type IDosedValue.EntryType => typeof(TickedValue<T>);

    Array IDosedValue.Data
    {
        get => data;
        set => data = (TickedValue<T>[])value;
    }

    DosedValueType IDosedValue.Type
    {
        get => type;
        set => type = value;
    }

    bool IDosedValue.Interpolate
    {
        get => interpolate;
        set => interpolate = value;
    }

    public static implicit operator T(DosedValue<T> dosed) => dosed.GetValue();

    /// <summary>The first entry's value, whatever the kind.</summary>
    public T GetValue() => data[0].value;

    /// <summary>The value at <paramref name="x"/>: an index for an Array, a position for a Function.</summary>
    public T GetValue(float x)
    {
        var count = data.Length;
        if (count == 1)
        {
            return data[0].value;
        }

        switch (type)
        {
            case DosedValueType.Array:
                return data[ArrayIndex(x, count)].value;
            case DosedValueType.Single:
                return data[0].value;
        }

        if (x < data[0].tick)
        {
            return data[0].value;
        }

        for (var k = 0; k < count - 1; k++)
        {
            if (x < data[k + 1].tick)
            {
                return interpolate ? data[k].Interpolate(data[k + 1], x) : data[k].value;
            }
        }

        return data[count - 1].value;
    }

    public T[] GetValues()
    {
        var values = new T[data.Length];
        for (var i = 0; i < data.Length; i++)
        {
            values[i] = data[i].value;
        }

        return values;
    }

    /// <summary>The values the tunable was declared with, whatever the overrides since.</summary>
    public T[] GetDefaultValues()
    {
        var values = new T[m_defaultData.Length];
        for (var i = 0; i < m_defaultData.Length; i++)
        {
            values[i] = m_defaultData[i].value;
        }

        return values;
    }

    /// <summary>
    /// Calls every live callback with the first value; destroyed owners are dropped after the pass. The pass walks
    /// a copy of the set, so a callback may add or remove callbacks: one added runs from the next change, one
    /// removed is not called again.
    /// </summary>
    public void FireSync()
    {
        var count = _sync.Count;
        if (count == 0)
        {
            return;
        }

        var pass = ArrayPool<ValueChangedCallback>.Shared.Rent(count);
        _sync.CopyTo(pass);
        try
        {
            for (var i = 0; i < count; i++)
            {
                var callback = pass[i];
                if (!_sync.Contains(callback))
                {
                    continue;
                }

                if (callback.Target is EngineObject owner && owner.IsDestroyed)
                {
                    toRemove.Add(callback);
                    continue;
                }

                try
                {
                    callback(GetValue());
                }
                catch (Exception e)
                {
                    Log.Exception(e);
                }
            }
        }
        finally
        {
            ArrayPool<ValueChangedCallback>.Shared.Return(pass, clearArray: true);
            foreach (var dead in toRemove)
            {
                _sync.Remove(dead);
            }

            toRemove.Clear();
        }
    }

    public override string ToString()
    {
        switch (type)
        {
            case DosedValueType.Single:
                return Text(data[0].value);
            case DosedValueType.Array:
                return "Array (" + string.Join(", ", data.Select(static e => Text(e.value))) + ")";
            default:
                return "Function (" + string.Join(", ", data.Select(static e => string.Format(CultureInfo.CurrentCulture, "{0}: {1}", e.tick, Text(e.value)))) + ")";
        }
    }

    void IDosedValue.ResetToDefault()
    {
        data = (TickedValue<T>[])m_defaultData.Clone();
        type = m_defaultType;
        interpolate = m_defaultInterpolate;
        _sync.Clear();
        toRemove.Clear();
    }

    /// <summary>
    /// Array position for an index: wraps for x &gt;= 0 and counts from the end for x &lt;= -1. Indices strictly
    /// between -1 and 0 read the last entry, as -1 does, instead of running one past the end.
    /// </summary>
    private static int ArrayIndex(float x, int count)
    {
        var i = (int)x;
        if (x >= 0f)
        {
            return i % count;
        }

        if (x > -1f)
        {
            return count - 1;
        }

        return count - 1 + ((i + 1) % count);
    }

    private static string Text(T value) => value switch
    {
        null => string.Empty,
        IFormattable formattable => formattable.ToString(null, CultureInfo.CurrentCulture),
        _ => value.ToString() ?? string.Empty,
    };
}
