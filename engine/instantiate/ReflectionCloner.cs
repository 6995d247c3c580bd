/*
 * Copies a scene tree in two passes. CloneNode first builds the whole hierarchy with fresh
 * components and records each original and its copy in the map; CopyFields then fills the
 * components, sending each field through CloneValue. The order matters because a field may refer
 * to an object later in the tree, and its copy must already be in the map. One records dictionary
 * serves the whole second pass, so a list or record shared by two components is still shared
 * between their copies.
 */
using System.Collections;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Engine;

/// <summary>
/// The field-by-field reflection form of <see cref="Cloner"/>: the same copy, with no plan and no compiled
/// copiers. Kept as the reference the plan is checked against (tests) and measured against (bench).
/// </summary>
internal static class ReflectionCloner
{
    public static SceneObject CloneTree(SceneObject original, string? rootName)
    {
        // Keys compare by reference, so two distinct objects that count as equal under their own
        // Equals still get separate copies.
        var map = new Dictionary<EngineObject, EngineObject>(ReferenceEqualityComparer.Instance);
        var pairs = new List<(Component Source, Component Copy)>();
        var root = CloneNode(original, null, map, pairs);
        // CloneNode has already given the root its source's name; a non-null rootName replaces it,
        // and an empty string counts as a name.
        root.Name = rootName ?? original.Name;
        var records = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        foreach (var (source, copy) in pairs)
        {
            CopyFields(source, copy, map, records);
            if (source is Behaviour sb && copy is Behaviour cb)
            {
                cb.Enabled = sb.Enabled;
            }
        }

        return root;
    }

    /// <summary>Copies the authored fields of <paramref name="source"/> onto <paramref name="target"/> (same type).</summary>
    public static void CopyFields(object source, object target, IReadOnlyDictionary<EngineObject, EngineObject> map, Dictionary<object, object> records)
    {
        // The field list comes from the source's type and is applied to the target, which is why
        // both must be of the same type.
        foreach (var field in AuthoredFields.Of(source.GetType()))
        {
            field.SetValue(target, CloneValue(field.GetValue(source), map, records));
        }
    }

    private static SceneObject CloneNode(SceneObject source, Transform? parent, Dictionary<EngineObject, EngineObject> map, List<(Component, Component)> pairs)
    {
        // A copy of a template points at that template, while a copy of an ordinary object
        // inherits its source's link, so copying a copy still leads back to the first template.
        var copy = new SceneObject(source.Name, attach: false)
        {
            Tag = source.Tag,
            Layer = source.Layer,
            SourceTemplate = source.IsTemplate ? source : source.SourceTemplate,
        };
        copy.SetActiveSelfRaw(source.ActiveSelf);
        copy.Transform.SetLocal(source.Transform.LocalPosition, source.Transform.LocalRotation, source.Transform.LocalScale);
        map[source] = copy;
        // The loop below skips the Transform, so it is mapped here; otherwise references to it
        // would still lead to the original tree.
        map[source.Transform] = copy.Transform;
        foreach (var component in source.Components)
        {
            // A destroyed component gets neither a copy nor a map entry.
            if (component is Transform || component.IsDestroyed)
            {
                continue;
            }

            var fresh = SceneObject.ConstructComponent(component.GetType());
            copy.AttachComponent(fresh);
            map[component] = fresh;
            pairs.Add((component, fresh));
        }

        // The root has no parent to attach to. Each child attaches itself here, so the recursive
        // call's result can be ignored.
        parent?.AttachChildRaw(copy.Transform);
        foreach (var child in source.Transform.Children)
        {
            CloneNode(child.SceneObject, copy.Transform, map, pairs);
        }

        return copy;
    }

    /// <summary>
    /// The order of the tests matters: engine objects are remapped before any deep copying, so a
    /// component is never cloned as if it were a plain record.
    /// </summary>
    private static object? CloneValue(object? value, IReadOnlyDictionary<EngineObject, EngineObject> map, Dictionary<object, object> records)
    {
        switch (value)
        {
            case null:
                return null;
            case EngineObject engineObject:
                // An object missing from the map lies outside the tree, and the copy shares it
                // with the original.
                return map.TryGetValue(engineObject, out var mapped) ? mapped : engineObject;
            case string:
                return value;
            // Delegates are not carried over, since their targets could be objects of the original
            // tree.
            case Delegate:
                return null;
        }

        var type = value.GetType();
        if (type.IsPrimitive || type.IsEnum || type == typeof(decimal))
        {
            return value;
        }

        // A second visit to the same object returns the first copy. This keeps shared references
        // shared and ends the recursion on cycles.
        if (records.TryGetValue(value, out var seen))
        {
            return seen;
        }

        if (value is Array array)
        {
            var copy = Array.CreateInstance(type.GetElementType()!, array.Length);
            // Registered before it is filled, so an element that leads back to this array finds
            // the copy.
            records[value] = copy;
            for (var i = 0; i < array.Length; i++)
            {
                copy.SetValue(CloneValue(array.GetValue(i), map, records), i);
            }

            return copy;
        }

        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var source = (IList)value;
            var copy = (IList)Activator.CreateInstance(type, source.Count)!;
            records[value] = copy;
            foreach (var item in source)
            {
                copy.Add(CloneValue(item, map, records));
            }

            return copy;
        }

        if (value is IDictionary dictionary)
        {
            var copy = (IDictionary)Activator.CreateInstance(type)!;
            records[value] = copy;
            foreach (DictionaryEntry entry in dictionary)
            {
                copy[entry.Key] = CloneValue(entry.Value, map, records);
            }

            return copy;
        }

        if (CloneKinds.IsPlainCollection(type, out var element))
        {
            var copy = CloneKinds.NewCollection(type, value, element);
            records[value] = copy;
            // Add is looked up on the interface, which finds it even where the collection
            // implements it explicitly.
            var add = typeof(ICollection<>).MakeGenericType(element).GetMethod("Add")!;
            foreach (var item in (IEnumerable)value)
            {
                add.Invoke(copy, new[] { CloneValue(item, map, records) });
            }

            return copy;
        }

        if (type.IsValueType)
        {
            // Structs copy by value; their authored reference fields are remapped too.
            if (!CloneKinds.HasReferenceFields(type))
            {
                return value;
            }

            // The struct stays boxed while it is filled: SetValue writes into the box, whereas a
            // typed struct variable would be boxed anew and lose the writes.
            var boxed = RuntimeHelpers.GetUninitializedObject(type);
            CopyAllAuthored(value, boxed, map, records);
            return boxed;
        }

        if (type.IsDefined(typeof(SerializableAttribute), inherit: false) || type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) != null)
        {
            object record;
            try
            {
                record = Activator.CreateInstance(type, nonPublic: true)!;
            }
            catch (MissingMethodException)
            {
                // Reached for serializable classes without a parameterless constructor; no
                // constructor or field initialiser runs for these.
                record = RuntimeHelpers.GetUninitializedObject(type);
            }

            records[value] = record;
            CopyAllAuthored(value, record, map, records);
            return record;
        }

        // Classes that are neither serializable nor default-constructible are shared, not copied.
        return value;
    }

    private static void CopyAllAuthored(object source, object target, IReadOnlyDictionary<EngineObject, EngineObject> map, Dictionary<object, object> records)
    {
        foreach (var field in AuthoredFields.Of(source.GetType()))
        {
            field.SetValue(target, CloneValue(field.GetValue(source), map, records));
        }
    }
}
