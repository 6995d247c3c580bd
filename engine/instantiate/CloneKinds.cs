using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Engine;

/// <summary>How a value of a declared type is copied by a clone.</summary>
internal enum CloneKind
{
    /// <summary>Copied as it is: primitives, enums, strings, structs without authored references.</summary>
    Plain,

    /// <summary>A scene object, component or asset: remapped when it is part of the copied tree.</summary>
    Reference,

    /// <summary>Anything else: lists, arrays, records, boxed values, decided by the value's own type.</summary>
    Deep,
}

/// <summary>Type questions both clone paths ask, answered once per type.</summary>
internal static class CloneKinds
{
    private static readonly ConcurrentDictionary<Type, bool> s_hasReferences = new();
    private static readonly ConcurrentDictionary<Type, Type?> s_collections = new();

    public static CloneKind Of(Type type)
    {
        if (type.IsPrimitive || type.IsEnum || type == typeof(decimal) || type == typeof(string))
        {
            return CloneKind.Plain;
        }

        if (typeof(EngineObject).IsAssignableFrom(type))
        {
            return CloneKind.Reference;
        }

        if (Nullable.GetUnderlyingType(type) is { } underlying)
        {
            return Of(underlying) == CloneKind.Plain ? CloneKind.Plain : CloneKind.Deep;
        }

        return type.IsValueType && !HasReferenceFields(type) ? CloneKind.Plain : CloneKind.Deep;
    }

    /// <summary>A struct whose authored fields (or theirs) hold references, which a copy has to remap.</summary>
    public static bool HasReferenceFields(Type type) => s_hasReferences.GetOrAdd(type, Scan);

    /// <summary>
    /// A collection class with nothing authored of its own (a set, a linked list): copied element by element,
    /// so that a copy keeps the items instead of coming out empty.
    /// </summary>
    public static bool IsPlainCollection(Type type, out Type element)
    {
        var found = s_collections.GetOrAdd(type, CollectionElement);
        element = found ?? typeof(object);
        return found != null;
    }

    /// <summary>An empty collection of <paramref name="type"/>; a set keeps its comparer.</summary>
    public static object NewCollection(Type type, object source, Type element)
    {
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(HashSet<>))
        {
            var comparer = type.GetProperty(nameof(HashSet<int>.Comparer))!.GetValue(source);
            return Activator.CreateInstance(type, comparer)!;
        }

        return Activator.CreateInstance(type)!;
    }

    private static Type? CollectionElement(Type type)
    {
        if (!type.IsClass || type.IsAbstract || type.IsArray || typeof(IDictionary).IsAssignableFrom(type)
            || (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
            || AuthoredFields.Of(type).Count > 0 || type.GetConstructor(Type.EmptyTypes) == null)
        {
            return null;
        }

        Type? element = null;
        foreach (var candidate in type.GetInterfaces())
        {
            if (candidate.IsGenericType && candidate.GetGenericTypeDefinition() == typeof(ICollection<>))
            {
                if (element != null)
                {
                    return null;
                }

                element = candidate.GetGenericArguments()[0];
            }
        }

        return element;
    }

    private static bool Scan(Type type)
    {
        foreach (var field in AuthoredFields.Of(type))
        {
            if (!field.FieldType.IsValueType || (!field.FieldType.IsPrimitive && !field.FieldType.IsEnum && HasReferenceFields(field.FieldType)))
            {
                if (field.FieldType != type)
                {
                    return true;
                }
            }
        }

        return false;
    }
}
