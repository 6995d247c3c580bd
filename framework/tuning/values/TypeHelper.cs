using System.Numerics;
using Engine;

namespace Korvalet.Internal.Dosage;

/// <summary>Names of the eight value types a tunable can hold; interpolation rules and editors are picked by them.</summary>
public static class TypeHelper
{
    public static readonly IReadOnlyDictionary<Type, string> typeToString = new Dictionary<Type, string>
    {
        [typeof(bool)] = "bool",
        [typeof(int)] = "int",
        [typeof(float)] = "float",
        [typeof(string)] = "string",
        [typeof(Vector2)] = "Vector2",
        [typeof(Vector3)] = "Vector3",
        [typeof(Color)] = "Color",
        [typeof(ObjectReference)] = "ObjectReference",
    };

    /// <summary>The name of a value type, "Ranged&lt;X&gt;" for ranges, else the type's short name.</summary>
    public static string NameOf(Type type)
    {
        if (typeToString.TryGetValue(type, out var name))
        {
            return name;
        }

        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(Ranged<>))
        {
            return "Ranged<" + NameOf(type.GetGenericArguments()[0]) + ">";
        }

        return type.Name;
    }
}
