/*
 * Decides which values can be saved and under which tag. TagOf tests a type against the built-in
 * table first, then against enums, assets and the supported collections, and treats what is left
 * as a record unless a refusal applies. The reader calls it on the type it has chosen and compares
 * the result with the stored tag, so both directions depend on the same mapping. The tables are
 * filled once at type initialization and only read afterwards.
 */
using System.Collections;
using System.Numerics;
using System.Reflection;

namespace Engine;

/// <summary>The type tags of save files and how a CLR type maps onto them.</summary>
internal static class SaveTypes
{
    /// <summary>
    /// These strings are compared with the text in stored saves, so changing one makes values saved
    /// under the old text unreadable.
    /// </summary>
    public const string Null = "null";
    public const string EnumTag = "enum";
    public const string AssetTag = "asset";
    public const string ArrayTag = "array";
    public const string ListTag = "list";
    public const string DictionaryTag = "dictionary";
    public const string RecordTag = "record";

    /// <summary>Built-in value tags, each naming exactly one CLR type.</summary>
    private static readonly Dictionary<string, Type> s_builtinByTag = new(StringComparer.Ordinal)
    {
        ["bool"] = typeof(bool),
        ["byte"] = typeof(byte),
        ["sbyte"] = typeof(sbyte),
        ["short"] = typeof(short),
        ["ushort"] = typeof(ushort),
        ["int"] = typeof(int),
        ["uint"] = typeof(uint),
        ["long"] = typeof(long),
        ["ulong"] = typeof(ulong),
        ["float"] = typeof(float),
        ["double"] = typeof(double),
        ["decimal"] = typeof(decimal),
        ["char"] = typeof(char),
        ["string"] = typeof(string),
        ["DateTime"] = typeof(DateTime),
        ["TimeSpan"] = typeof(TimeSpan),
        ["Guid"] = typeof(Guid),
        ["Vector2"] = typeof(Vector2),
        ["Vector3"] = typeof(Vector3),
        ["Vector4"] = typeof(Vector4),
        ["Quaternion"] = typeof(Quaternion),
        ["Color"] = typeof(Color),
        ["Color32"] = typeof(Color32),
    };

    /// <summary>
    /// Must stay below s_builtinByTag, because static initializers run in textual order.
    /// ToDictionary throws on a repeated key, so listing one CLR type under two tags would fail
    /// type initialization.
    /// </summary>
    private static readonly Dictionary<Type, string> s_tagByBuiltin = s_builtinByTag.ToDictionary(p => p.Value, p => p.Key);

    /// <summary>
    /// Leaves out bool, char and enums, so the reader does not convert between them and numbers.
    /// </summary>
    private static readonly HashSet<Type> s_integers = new()
    {
        typeof(byte), typeof(sbyte), typeof(short), typeof(ushort), typeof(int), typeof(uint), typeof(long), typeof(ulong),
    };

    public static bool TryBuiltin(string tag, out Type type) => s_builtinByTag.TryGetValue(tag, out type!);

    public static bool IsBuiltin(Type type) => s_tagByBuiltin.ContainsKey(type);

    public static bool IsInteger(Type type) => s_integers.Contains(type);

    public static bool IsNumber(Type type) => s_integers.Contains(type) || type == typeof(float) || type == typeof(double) || type == typeof(decimal);

    /// <summary>
    /// A closed static type cannot hold a value of another runtime type (value types and sealed classes), so
    /// its elements are stored without a per-element tag.
    /// </summary>
    public static bool IsClosed(Type type) => type.IsValueType || type.IsSealed;

    /// <summary>
    /// Turns int? into int and leaves other types as they are, so a nullable value shares the tag
    /// of its underlying type.
    /// </summary>
    public static Type Unwrap(Type type) => Nullable.GetUnderlyingType(type) ?? type;

    /// <summary>The tag of a concrete type, or null when it cannot be saved (with the reason).</summary>
    public static string? TagOf(Type type, out string? unsupported)
    {
        unsupported = null;
        type = Unwrap(type);
        // Has to precede the IEnumerable refusal below, which would otherwise reject string.
        if (s_tagByBuiltin.TryGetValue(type, out var tag))
        {
            return tag;
        }

        if (type.IsEnum)
        {
            return EnumTag;
        }

        // Comes before the abstract check, so a field declared as an abstract asset type still
        // gets the asset tag.
        if (typeof(EngineObject).IsAssignableFrom(type))
        {
            return AssetTag;
        }

        if (type.IsArray)
        {
            if (type.GetArrayRank() != 1)
            {
                unsupported = "multi-dimensional arrays are not supported";
                return null;
            }

            return ArrayTag;
        }

        // Matches List<> itself; a class derived from it falls through to the unsupported
        // collections.
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            return ListTag;
        }

        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(Dictionary<,>))
        {
            return DictionaryTag;
        }

        if (type == typeof(object) || type.IsAbstract || type.IsInterface || type.IsPointer || type.IsByRef
            || type.ContainsGenericParameters || type == typeof(IntPtr) || type == typeof(UIntPtr)
            || typeof(Delegate).IsAssignableFrom(type) || typeof(MemberInfo).IsAssignableFrom(type))
        {
            unsupported = $"values of type {Name(type)} cannot be saved";
            return null;
        }

        if (typeof(IEnumerable).IsAssignableFrom(type))
        {
            unsupported = $"the collection type {Name(type)} is not supported (use a List, an array or a Dictionary)";
            return null;
        }

        // Structs pass without a declared constructor because they can be created zeroed; a class
        // needs a parameterless one, which may be private.
        if (!type.IsValueType && type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) == null)
        {
            unsupported = $"the record type {Name(type)} has no parameterless constructor";
            return null;
        }

        return RecordTag;
    }

    /// <summary>The element type of an array or List&lt;T&gt;.</summary>
    public static Type ElementOf(Type collection) => collection.IsArray ? collection.GetElementType()! : collection.GetGenericArguments()[0];

    public static string Name(Type type) => type.FullName ?? type.Name;
}
