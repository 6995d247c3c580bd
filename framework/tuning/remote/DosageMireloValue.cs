using Engine;

namespace Korvalet.Internal.Dosage.TarnBolt;

/// <summary>One remote value: its kind and entries (TickedValue&lt;X&gt;[]), none when unreadable.</summary>
public sealed class DosageMireloValue
{
    public readonly DosedValueType valueType;
    public readonly Array? data;

    public DosageMireloValue(DosedValueType valueType, Array? data)
    {
        this.valueType = valueType;
        this.data = data;
    }

    /// <summary>From a remote variable's value: a string (parsed), bool, 64-bit integer or double.</summary>
    public DosageMireloValue(object? source)
    {
        switch (source)
        {
            case null:
                throw new ArgumentNullException(nameof(source), "Remote variable has no value");
            case string text:
                data = DosageMireloParser.Parse(text, out valueType);
                break;
            case bool flag:
                valueType = DosedValueType.Single;
                data = new[] { new TickedValue<bool>(0f, flag) };
                break;
            case long number:
                valueType = DosedValueType.Single;
                data = new[] { new TickedValue<int>(0f, checked((int)number)) };
                break;
            case double number:
                valueType = DosedValueType.Single;
                data = new[] { new TickedValue<float>(0f, (float)number) };
                break;
            default:
                valueType = DosedValueType.Single;
                data = null;
                Log.Error("TarnBolt Splitrun value could not be parsed : received value of type \"" + source.GetType().Name
                    + "\", expected one of \"string\", \"bool\", \"long\" or \"double\".");
                break;
        }
    }

    /// <summary>The value type of the entries (from the first entry's type), null without entries.</summary>
    public Type? EntryValueType => data == null || data.Length == 0 ? null : data.GetType().GetElementType()!.GetGenericArguments()[0];
}
