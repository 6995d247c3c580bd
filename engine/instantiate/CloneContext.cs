using System.Collections;
using System.Runtime.CompilerServices;

namespace Engine;

/// <summary>
/// The state of one clone: the copies by the plan's slot numbers (references into the tree resolve through
/// the plan's slot table) and the deep copies made so far, so that a list or record shared by two fields
/// stays shared in the copy. Reused by its plan; cleared after every clone.
/// </summary>
internal sealed class CloneContext
{
    private readonly IReadOnlyDictionary<EngineObject, int> m_slots;
    private Dictionary<object, object>? m_records;

    public CloneContext(IReadOnlyDictionary<EngineObject, int> slots, int slotCount)
    {
        m_slots = slots;
        Copies = new EngineObject[slotCount];
    }

    public EngineObject[] Copies { get; }

    public void Clear()
    {
        System.Array.Clear(Copies);
        m_records?.Clear();
    }

    /// <summary>The copy of an object of the tree; anything else (assets, other objects) as it is.</summary>
    public EngineObject? Map(EngineObject? obj) =>
        obj is not null && m_slots.TryGetValue(obj, out var slot) ? Copies[slot] : obj;

    /// <summary>A value of any type, copied the way its runtime type asks for.</summary>
    public object? Value(object? value)
    {
        switch (value)
        {
            case null:
                return null;
            case EngineObject engineObject:
                return Map(engineObject);
            case string:
                return value;
            case Delegate:
                return null;
        }

        var type = value.GetType();
        if (!type.IsValueType && m_records != null && m_records.TryGetValue(value, out var seen))
        {
            return seen;
        }

        return CloneCompiler.ValueCopier(type)(value, this);
    }

    public void Remember(object source, object copy) => (m_records ??= new(ReferenceEqualityComparer.Instance))[source] = copy;

    public List<T>? List<T>(List<T>? source)
    {
        if (source is null)
        {
            return null;
        }

        if (source.GetType() != typeof(List<T>))
        {
            return (List<T>?)Value(source);
        }

        if (m_records != null && m_records.TryGetValue(source, out var seen))
        {
            return (List<T>)seen;
        }

        var copy = new List<T>(source.Count);
        Remember(source, copy);
        switch (ElementKind<T>.Kind)
        {
            case CloneKind.Plain:
                copy.AddRange(source);
                break;
            case CloneKind.Reference:
                for (var i = 0; i < source.Count; i++)
                {
                    copy.Add((T)(object?)Map((EngineObject?)(object?)source[i])!);
                }

                break;
            default:
                for (var i = 0; i < source.Count; i++)
                {
                    copy.Add((T)Value(source[i])!);
                }

                break;
        }

        return copy;
    }

    public T[]? Array<T>(T[]? source)
    {
        if (source is null)
        {
            return null;
        }

        if (source.GetType() != typeof(T[]))
        {
            return (T[]?)Value(source);
        }

        if (m_records != null && m_records.TryGetValue(source, out var seen))
        {
            return (T[])seen;
        }

        if (ElementKind<T>.Kind == CloneKind.Plain)
        {
            var plain = (T[])source.Clone();
            Remember(source, plain);
            return plain;
        }

        var copy = new T[source.Length];
        Remember(source, copy);
        for (var i = 0; i < source.Length; i++)
        {
            copy[i] = ElementKind<T>.Kind == CloneKind.Reference
                ? (T)(object?)Map((EngineObject?)(object?)source[i])!
                : (T)Value(source[i])!;
        }

        return copy;
    }

    /// <summary>A set or other element collection with nothing authored of its own.</summary>
    public object Collection<T>(object source)
    {
        var copy = (ICollection<T>)CloneKinds.NewCollection(source.GetType(), source, typeof(T));
        Remember(source, copy);
        foreach (var item in (IEnumerable<T>)source)
        {
            copy.Add(ElementKind<T>.Kind switch
            {
                CloneKind.Plain => item,
                CloneKind.Reference => (T)(object?)Map((EngineObject?)(object?)item)!,
                _ => (T)Value(item)!,
            });
        }

        return copy;
    }

    /// <summary>A dictionary: keys kept, values copied.</summary>
    public object Dictionary(object source)
    {
        var copy = (IDictionary)Activator.CreateInstance(source.GetType())!;
        Remember(source, copy);
        foreach (DictionaryEntry entry in (IDictionary)source)
        {
            copy[entry.Key] = Value(entry.Value);
        }

        return copy;
    }

    /// <summary>An array of more than one dimension or with other bounds: copied as a flat array of its length.</summary>
    public object OddArray(Array source)
    {
        var copy = System.Array.CreateInstance(source.GetType().GetElementType()!, source.Length);
        Remember(source, copy);
        for (var i = 0; i < source.Length; i++)
        {
            copy.SetValue(Value(source.GetValue(i)), i);
        }

        return copy;
    }

    public object Record(object source, Func<object> create, Action<object, object, CloneContext> copy)
    {
        var record = create();
        Remember(source, record);
        copy(source, record, this);
        return record;
    }

    public object BoxedStruct(object source, Action<object, object, CloneContext> copy)
    {
        var boxed = RuntimeHelpers.GetUninitializedObject(source.GetType());
        copy(source, boxed, this);
        return boxed;
    }

    private static class ElementKind<T>
    {
        public static readonly CloneKind Kind = CloneKinds.Of(typeof(T));
    }
}
