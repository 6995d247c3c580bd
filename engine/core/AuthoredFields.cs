using System.Collections.Concurrent;
using System.Reflection;

namespace Engine;

/// <summary>
/// The fields content files set and instantiate copies: public instance fields and fields marked
/// <see cref="AuthoredAttribute"/>, without <see cref="NonSerializedAttribute"/>, static or read-only ones,
/// declared anywhere below the engine's own base classes.
/// </summary>
public static class AuthoredFields
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> s_cache = new();

    public static IReadOnlyList<FieldInfo> Of(Type type) => s_cache.GetOrAdd(type, Scan);

    public static FieldInfo? Find(Type type, string name)
    {
        foreach (var field in Of(type))
        {
            if (field.Name == name)
            {
                return field;
            }
        }

        return null;
    }

    private static FieldInfo[] Scan(Type type)
    {
        var chain = new List<Type>();
        for (var t = type; t != null && t != typeof(object) && t != typeof(EngineObject) && t != typeof(Component) && t != typeof(Behaviour); t = t.BaseType)
        {
            chain.Add(t);
        }

        chain.Reverse();
        var fields = new List<FieldInfo>();
        var names = new HashSet<string>();
        foreach (var t in chain)
        {
            foreach (var field in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (field.IsInitOnly || field.IsLiteral || field.IsDefined(typeof(NonSerializedAttribute), inherit: false))
                {
                    continue;
                }

                if (!field.IsPublic && !field.IsDefined(typeof(AuthoredAttribute), inherit: false))
                {
                    continue;
                }

                if (typeof(Delegate).IsAssignableFrom(field.FieldType) || field.Name.Contains('<'))
                {
                    continue;
                }

                // A derived field hides a base field of the same name.
                if (names.Add(field.Name))
                {
                    fields.Add(field);
                }
                else
                {
                    fields.RemoveAll(f => f.Name == field.Name);
                    fields.Add(field);
                }
            }
        }

        return fields.ToArray();
    }
}
