/*
 * Turns remote override text into names and typed entry arrays. ParseSetup cuts a list into pairs
 * and wraps each value text in a DosageMireloValue. Parse handles one value text: SplitElements
 * cuts it at unescaped bars, ParseValue reads each piece as a string, scalar or range, and
 * MakeArray builds the typed array by reflection. Unreadable text is logged and gives null, while
 * some errors throw FormatException. Parse works in two static buffers, so it must not run on two
 * threads at once.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.RegularExpressions;
using Engine;

namespace Korvalet.Internal.Dosage.TarnBolt;

/// <summary>
/// Reads remote override texts: lists "name=value;name=value" (backslash escapes) and value texts
/// ("$5" int, "$5.0" float, "$true", "$#RRGGBB", "$1,2,3", "$1.0->2.5" range, "$\$1|$2" array, "$$0:$1|$10:$2" function).
/// </summary>
public static class DosageMireloParser
{
    /// <summary>
    /// Splits "10:$2" into tick "10" and value "$2". The first group has no plus sign or exponent,
    /// so "1e3:$2" does not match and the whole element is then taken as the value text.
    /// </summary>
    private static readonly Regex functionTypeChecker = new(@"^([0-9\-\.]+)\:(.+)$", RegexOptions.CultureInvariant);
    private static readonly StringBuilder charBuffer = new();
    private static readonly List<string> stringBuffer = new();

    /// <summary>The pairs of an override list, lazily; a format error yields one pair with neither name nor value and ends.</summary>
    public static IEnumerable<KeyValuePair<string?, DosageMireloValue?>> ParseSetup(string source)
    {
        // Local builders, not the shared buffers: this iterator pauses at each yield while the
        // consumer runs other code.
        var name = new StringBuilder();
        var value = new StringBuilder();
        var inValue = false;
        var escaped = false;
        foreach (var c in source)
        {
            if (escaped)
            {
                // One level of backslashes is used up here, so a value that needs its own must
                // double them: "a=$\\$1|$2" hands on "$\$1|$2".
                escaped = false;
                (inValue ? value : name).Append(c);
                continue;
            }

            switch (c)
            {
                case '\\':
                    escaped = true;
                    break;
                case '=':
                    // A second bare equals sign is an error: "a=b=c" fails, "a=b\=c" gives the
                    // value "b=c".
                    if (inValue || name.Length == 0)
                    {
                        yield return FormatError();
                        yield break;
                    }

                    inValue = true;
                    break;
                case ';':
                    if (!inValue || value.Length == 0)
                    {
                        yield return FormatError();
                        yield break;
                    }

                    var pairName = name.ToString();
                    var pairValue = value.ToString();
                    name.Clear();
                    value.Clear();
                    inValue = false;
                    yield return new KeyValuePair<string?, DosageMireloValue?>(pairName, new DosageMireloValue(pairValue));
                    break;
                default:
                    (inValue ? value : name).Append(c);
                    break;
            }
        }

        // Both are empty for an empty text or after a closing semicolon, so "a=1;" is one pair and
        // no error.
        if (name.Length == 0 && value.Length == 0)
        {
            yield break;
        }

        if (value.Length == 0)
        {
            yield return FormatError();
            yield break;
        }

        yield return new KeyValuePair<string?, DosageMireloValue?>(name.ToString(), new DosageMireloValue(value.ToString()));
    }

    /// <summary>
    /// The entries (TickedValue&lt;X&gt;[]) and kind of one value text; null after logging when unreadable.
    /// Throws <see cref="FormatException"/> for the errors that end reading the remote layer
    /// (mixed element types, an empty function element, "$" with nothing after it).
    /// </summary>
    public static Array? Parse(string source, out DosedValueType valueType)
    {
        valueType = DosedValueType.Single;
        // Text without the marker, the empty text included, is a string as it stands, with bars
        // and backslashes kept.
        if (source.Length == 0 || source[0] != '$')
        {
            return new[] { new TickedValue<string>(0f, source) };
        }

        var rest = source[1..];
        try
        {
            SplitElements(rest);
            // A lone element is read from the raw text, not from the buffer, so backslashes in it
            // are not removed.
            if (stringBuffer.Count == 1)
            {
                var single = ParseValue("$" + rest);
                if (single == null)
                {
                    return CannotParse(source);
                }

                return MakeArray(single.GetType(), new List<(float, object)> { (0f, single) });
            }

            // The character after the marker decides: a bare "$" means function, so an array whose
            // first element is typed must escape it. "$\$1|$2" is an array of 1 and 2, "$$1|$2" a
            // function with ticks 0 and 1.
            valueType = rest.StartsWith('$') ? DosedValueType.Function : DosedValueType.Array;
            var entries = new List<(float Tick, object Value)>(stringBuffer.Count);
            Type? elementType = null;
            for (var i = 0; i < stringBuffer.Count; i++)
            {
                var element = stringBuffer[i];
                // The element's index is the tick for arrays and for function elements without a
                // "tick:" part.
                float tick = i;
                var valueText = element;
                if (valueType == DosedValueType.Function)
                {
                    if (element.Length == 0)
                    {
                        throw new FormatException($"Empty function element in \"{source}\"");
                    }

                    var match = functionTypeChecker.Match(element[1..]);
                    if (match.Success)
                    {
                        // The pattern lets through text such as "1.2.3" that is no number.
                        if (!float.TryParse(match.Groups[1].Value, NumberStyles.Float, CultureInfo.InvariantCulture, out tick))
                        {
                            return CannotParse(source);
                        }

                        valueText = match.Groups[2].Value;
                    }
                }

                // Elements without "$" stay strings, so "$a|b" is an array of "a" and "b".
                var value = ParseValue(valueText);
                if (value == null)
                {
                    return CannotParse(source);
                }

                // The first element fixes the type, so order matters: "$\$1.5|$2" gives floats 1.5
                // and 2, "$\$2|$1.5" throws.
                if (elementType == null)
                {
                    elementType = value.GetType();
                }
                else if (value.GetType() != elementType)
                {
                    // An int after float elements reads as a float; any other mix is an error.
                    if (elementType == typeof(float) && value is int whole)
                    {
                        value = (float)whole;
                    }
                    else
                    {
                        throw new FormatException($"Mixed value types {TypeHelper.NameOf(elementType)} and {TypeHelper.NameOf(value.GetType())} in \"{source}\"");
                    }
                }

                entries.Add((tick, value));
            }

            return MakeArray(elementType!, entries);
        }
        finally
        {
            // Runs on throws and early returns too, leaving the buffers empty for the next call.
            charBuffer.Clear();
            stringBuffer.Clear();
        }
    }

    /// <summary>One value: a string unless the text starts with "$"; null when the typed text reads as nothing.</summary>
    internal static object? ParseValue(string source)
    {
        if (source.Length == 0 || source[0] != '$')
        {
            return source;
        }

        var text = source[1..];
        // Looked for first, since either end of a range may be any scalar, colours and vectors
        // included.
        var arrow = text.IndexOf("->", StringComparison.Ordinal);
        if (arrow >= 0)
        {
            return ParseRange(text, arrow);
        }

        return ParseScalar(text);
    }

    /// <summary>
    /// A range "a->b", cut once at the first arrow. A further arrow makes the upper end a range itself, which never
    /// has the type of the lower end: no value, but an empty piece anywhere still ends the layer, as reading the
    /// upper end as a nested range would.
    /// </summary>
    private static object? ParseRange(string text, int arrow)
    {
        // For "1.0->2.5" the arrow is at 3, so the lower end is "1.0" and the upper starts at 5.
        var a = ParseScalar(text[..arrow]);
        var start = arrow + 2;
        var next = text.IndexOf("->", start, StringComparison.Ordinal);
        if (next < 0)
        {
            var b = ParseScalar(text[start..]);
            // Unlike array elements, an int end is not widened: "1->2.5" has no value.
            if (a == null || b == null || a.GetType() != b.GetType())
            {
                return null;
            }

            return Activator.CreateInstance(typeof(Ranged<>).MakeGenericType(a.GetType()), a, b);
        }

        while (next >= 0)
        {
            if (next == start)
            {
                throw NothingAfterDollar();
            }

            start = next + 2;
            next = text.IndexOf("->", start, StringComparison.Ordinal);
        }

        if (start == text.Length)
        {
            throw NothingAfterDollar();
        }

        return null;
    }

    private static FormatException NothingAfterDollar() => new("Nothing after \"$\" in \"$\"");

    /// <summary>A typed value without an arrow; <paramref name="text"/> is the text after its "$".</summary>
    private static object? ParseScalar(string text)
    {
        if (text.Length == 0)
        {
            throw NothingAfterDollar();
        }

        if (text[0] == '#')
        {
            return ParseHtmlColor(text[1..]);
        }

        if (text.Equals("true", StringComparison.OrdinalIgnoreCase))
        {
            return true;
        }

        if (text.Equals("false", StringComparison.OrdinalIgnoreCase))
        {
            return false;
        }

        const NumberStyles IntStyle = NumberStyles.AllowLeadingSign | NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite;
        // Tried before float, so "5" is an int; "5.0" and whole numbers beyond the int range fall
        // through to float.
        if (int.TryParse(text, IntStyle, CultureInfo.InvariantCulture, out var integer))
        {
            return integer;
        }

        // This style has no thousands separator, so "1,2,3" fails here instead of reading as 123
        // and goes on to the split.
        if (float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var number))
        {
            return number;
        }

        var parts = text.Split(',');
        var values = new float[parts.Length];
        for (var i = 0; i < parts.Length; i++)
        {
            if (!float.TryParse(parts[i], NumberStyles.Float, CultureInfo.InvariantCulture, out values[i]))
            {
                return null;
            }
        }

        // Four numbers make a Color, not a Vector4. One part cannot get here, as the same text has
        // already failed as a float.
        return parts.Length switch
        {
            4 => new Color(values[0], values[1], values[2], values[3]),
            3 => new Vector3(values[0], values[1], values[2]),
            2 => new Vector2(values[0], values[1]),
            _ => null,
        };
    }

    private static KeyValuePair<string?, DosageMireloValue?> FormatError() => new(null, null);

    private static Array? CannotParse(string source)
    {
        Log.Error("Cannot parse Splitrun value \"" + source + "\". Please check your format.");
        return null;
    }

    /// <summary>
    /// Fills stringBuffer with at least one element; empty ones are kept, so "1|" gives "1" and "".
    /// An escaped bar is plain text.
    /// </summary>
    private static void SplitElements(string text)
    {
        charBuffer.Clear();
        stringBuffer.Clear();
        var escaped = false;
        foreach (var c in text)
        {
            if (escaped)
            {
                escaped = false;
                charBuffer.Append(c);
            }
            else if (c == '\\')
            {
                escaped = true;
            }
            else if (c == '|')
            {
                stringBuffer.Add(charBuffer.ToString());
                charBuffer.Clear();
            }
            else
            {
                charBuffer.Append(c);
            }
        }

        stringBuffer.Add(charBuffer.ToString());
        charBuffer.Clear();
    }

    /// <summary>
    /// Reflection is needed because the value type is known only at run time. Each value must
    /// already have exactly that type, which Parse ensures before adding it.
    /// </summary>
    private static Array MakeArray(Type valueType, List<(float Tick, object Value)> entries)
    {
        var entryType = typeof(TickedValue<>).MakeGenericType(valueType);
        var array = Array.CreateInstance(entryType, entries.Count);
        for (var i = 0; i < entries.Count; i++)
        {
            array.SetValue(Activator.CreateInstance(entryType, entries[i].Tick, entries[i].Value), i);
        }

        return array;
    }

    /// <summary>
    /// Gives null for a non-hex character or a wrong length; checking the digits first keeps
    /// Convert.ToInt32 from throwing.
    /// </summary>
    private static Color? ParseHtmlColor(string hex)
    {
        foreach (var c in hex)
        {
            if (!Uri.IsHexDigit(c))
            {
                return null;
            }
        }

        // Short forms double each digit: "f80" becomes "ff8800".
        if (hex.Length is 3 or 4)
        {
            var expanded = new StringBuilder();
            foreach (var c in hex)
            {
                expanded.Append(c).Append(c);
            }

            hex = expanded.ToString();
        }

        if (hex.Length is not (6 or 8))
        {
            return null;
        }

        // Two hex digits per channel, scaled to 0..1: in "ff8800", Channel(1) reads "88", which is
        // 136, and gives about 0.533.
        float Channel(int index) => Convert.ToInt32(hex.Substring(index * 2, 2), 16) / 255f;
        return new Color(Channel(0), Channel(1), Channel(2), hex.Length == 8 ? Channel(3) : 1f);
    }
}
