/*
 * Turns a value type or boxed value into C# source text. Literal picks the form by the value's
 * runtime type and calls itself for both ends of a range, while Float and Quote supply the number
 * and string forms used inside the larger literals. No state is kept, and numbers use the
 * invariant culture, so a decimal comma from the machine's locale cannot split an argument list.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using Engine;

namespace Korvalet.Internal.Dosage;

/// <summary>Source-text forms of value types and values, for declaration lines of tuning-table entries.</summary>
internal static class DosageCode
{
    /// <summary>The type as written in the table: the type map's name, Ranged&lt;X&gt; for ranges, else the short name.</summary>
    public static string TypeName(Type type) => TypeHelper.NameOf(type);

    /// <summary>A literal in the invariant number format; null for a missing value.</summary>
    public static string Literal(object? value)
    {
        switch (value)
        {
            case null:
                return "null";
            case bool b:
                return b ? "true" : "false";
            case int i:
                return i.ToString(CultureInfo.InvariantCulture);
            case float f:
                return Float(f);
            case string s:
                return Quote(s);
            case Vector2 v:
                return $"new Vector2({Float(v.X)}, {Float(v.Y)})";
            case Vector3 v:
                return $"new Vector3({Float(v.X)}, {Float(v.Y)}, {Float(v.Z)})";
            case Vector4 v:
                return $"new Vector4({Float(v.X)}, {Float(v.Y)}, {Float(v.Z)}, {Float(v.W)})";
            case Color c:
                return $"new Color({Float(c.r)}, {Float(c.g)}, {Float(c.b)}, {Float(c.a)})";
            case ObjectReference reference:
                return reference.guid == null ? "null" : "new ObjectReference(" + Quote(reference.guid) + ")";
        }

        var type = value.GetType();
        // The element type is known only at run time, so the ends are read by reflection; nameof
        // yields just the field name, whatever the type argument. A Ranged<float> from 0.5 to 2
        // becomes new Ranged<float>(0.5f, 2f).
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(Ranged<>))
        {
            var min = type.GetField(nameof(Ranged<int>.min))!.GetValue(value);
            var max = type.GetField(nameof(Ranged<int>.max))!.GetValue(value);
            return "new " + TypeName(type) + "(" + Literal(min) + ", " + Literal(max) + ")";
        }

        return Convert.ToString(value, CultureInfo.InvariantCulture) ?? "null";
    }

    private static string Float(float f)
    {
        // NaN and the infinities have no numeric literal, so they are written as the named
        // constants before the suffix is added.
        if (float.IsNaN(f))
        {
            return "float.NaN";
        }

        if (float.IsInfinity(f))
        {
            return f > 0f ? "float.PositiveInfinity" : "float.NegativeInfinity";
        }

        // "R" gives text that parses back to the same float, and the suffix stops C# from reading
        // it as a double: 0.1 becomes 0.1f, 0.00001 becomes 1E-05f.
        return f.ToString("R", CultureInfo.InvariantCulture) + "f";
    }

    private static string Quote(string s)
    {
        var text = new StringBuilder(s.Length + 2).Append('"');
        foreach (var c in s)
        {
            // Quotes and backslashes would end or alter the literal, and a raw line break cannot
            // stand inside one.
            switch (c)
            {
                case '"':
                    text.Append("\\\"");
                    break;
                case '\\':
                    text.Append("\\\\");
                    break;
                case '\n':
                    text.Append("\\n");
                    break;
                case '\r':
                    text.Append("\\r");
                    break;
                case '\t':
                    text.Append("\\t");
                    break;
                default:
                    text.Append(c);
                    break;
            }
        }

        return text.Append('"').ToString();
    }
}
