/*
 * Spells a reflection type as C# source would, so that content errors read naturally. Of does the
 * work, calling itself for element types, nullable inner types and generic arguments; Expect and
 * Plural wrap its result in a phrase.
 */
namespace Engine;

/// <summary>Readable type names for content error messages ("float", "List&lt;Vector3&gt;").</summary>
internal static class TypeNames
{
    public static string Of(Type type)
    {
        if (type.IsArray)
        {
            return Of(type.GetElementType()!) + "[]";
        }

        // Tested before the generic case, because Nullable is itself generic and float? would come
        // out as "Nullable<float>".
        if (Nullable.GetUnderlyingType(type) is Type inner)
        {
            return Of(inner) + "?";
        }

        if (type.IsGenericType)
        {
            var name = type.Name;
            // Reflection names List<T> "List`1", so the name is cut at the tick. A type nested in
            // a generic one can be generic without having a tick.
            var tick = name.IndexOf('`');
            var arguments = new List<string>();
            foreach (var argument in type.GetGenericArguments())
            {
                arguments.Add(Of(argument));
            }

            return $"{(tick > 0 ? name[..tick] : name)}<{string.Join(", ", arguments)}>";
        }

        // Must precede the switch: GetTypeCode reports an enum's underlying type, so an int-based
        // enum would print as "int".
        if (type.IsEnum)
        {
            return type.Name;
        }

        return Type.GetTypeCode(type) switch
        {
            TypeCode.Boolean => "bool",
            TypeCode.Byte => "byte",
            TypeCode.SByte => "sbyte",
            TypeCode.Int16 => "short",
            TypeCode.UInt16 => "ushort",
            TypeCode.Int32 => "int",
            TypeCode.UInt32 => "uint",
            TypeCode.Int64 => "long",
            TypeCode.UInt64 => "ulong",
            TypeCode.Single => "float",
            TypeCode.Double => "double",
            TypeCode.Decimal => "decimal",
            TypeCode.String => "string",
            TypeCode.Char => "char",
            _ => type == typeof(object) ? "object" : type.Name,
        };
    }

    /// <summary>"a float", "an int", "a Transform".</summary>
    public static string Expect(Type type)
    {
        var name = Of(type);
        // The article follows the first letter of the spelled name, so int[] gives "an int[]".
        return ("aeiouAEIOU".Contains(name[0]) ? "an " : "a ") + name;
    }

    public static string Plural(Type type) => Of(type) + " values";
}
