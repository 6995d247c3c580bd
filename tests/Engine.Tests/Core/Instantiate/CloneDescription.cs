/*
 * Turns a copied object tree into text that can be compared with the text of another copy. Of
 * first numbers the objects in the copy and in the source and collects deep values reachable from
 * the source; a Writer then walks the copy, going from Node to Members to Value, and Value calls
 * Members again for nested data. Fields decides for both the collecting and the writing which
 * fields count. Lookups go by reference, so two equal but separate objects are never taken for
 * one. The ids build up inside a Writer, so each description gets a new one.
 */
using System.Collections;
using System.Globalization;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Text;

namespace Engine.Tests.Core.Instantiate;

/// <summary>
/// A text picture of a copied tree with every field of every component (authored or not), so two copies
/// can be compared whole. Objects of the copy are named by their place in it, objects of the source by
/// theirs with "src:", shared deep values by the order they were first met, anything else by identity.
/// </summary>
internal static class CloneDescription
{
    /// <summary>
    /// Reads the source as it is at the time of the call. If a source field was replaced after
    /// copying, a value that the copy shares with the old state is no longer recognised as shared.
    /// </summary>
    public static string Of(SceneObject copy, SceneObject source)
    {
        var writer = new Writer(Places(copy), Places(source), Reachable(source));
        writer.Node(copy);
        return writer.ToString();
    }

    /// <summary>
    /// Numbers the nodes depth first, parent before children. A root with children A and B, where A
    /// has a child C, gives root n0, A n1, C n2 and B n3. Two copies of the same shape therefore
    /// get the same names.
    /// </summary>
    private static Dictionary<object, string> Places(SceneObject root)
    {
        var places = new Dictionary<object, string>(ReferenceEqualityComparer.Instance);
        var index = 0;
        Walk(root);
        return places;

        void Walk(SceneObject node)
        {
            var name = "n" + index++;
            places[node] = name;
            places[node.Transform] = name + ".t";
            for (var i = 0; i < node.Components.Count; i++)
            {
                // The transform is already named with ".t", and TryAdd keeps that name if it turns
                // up again among the components; a plain assignment would overwrite it.
                places.TryAdd(node.Components[i], name + ".c" + i);
            }

            foreach (var child in node.Transform.Children)
            {
                Walk(child.SceneObject);
            }
        }
    }

    /// <summary>Every deep value the source's components hold, so a copy that shares one is seen to.</summary>
    private static HashSet<object> Reachable(SceneObject root)
    {
        // Serves as the result and also as the guard that stops Collect from running in circles.
        var seen = new HashSet<object>(ReferenceEqualityComparer.Instance);
        Visit(root);
        return seen;

        void Visit(SceneObject node)
        {
            foreach (var component in node.Components)
            {
                foreach (var field in Fields(component.GetType()))
                {
                    Collect(field.GetValue(component));
                }
            }

            foreach (var child in node.Transform.Children)
            {
                Visit(child.SceneObject);
            }
        }

        void Collect(object? value)
        {
            // Engine objects are left out because they are named by their place, and strings,
            // delegates and primitives because Value writes them without looking for sharing. The
            // Add comes last so that none of these enter the set. A struct arrives in a new box
            // each time and so matches nothing later, but it must be entered to reach the
            // references inside it.
            if (value == null || value is EngineObject or string or Delegate || value.GetType().IsPrimitive || !seen.Add(value))
            {
                return;
            }

            if (value is IEnumerable items)
            {
                foreach (var item in items)
                {
                    Collect(item is DictionaryEntry entry ? entry.Value : item);
                }
            }

            // Runs after the items as well, since a collection class such as NamedList can have
            // fields of its own.
            foreach (var field in Fields(value.GetType()))
            {
                Collect(field.GetValue(value));
            }
        }
    }

    /// <summary>
    /// Climbs from the concrete type to its bases, one level at a time, because GetFields does not
    /// return the private fields of a base class. It stops at the engine's own base classes, and at
    /// the first type in a System namespace: NamedList gives title and then ends at
    /// List&lt;int&gt;, whose internals would only add noise such as its capacity.
    /// </summary>
    private static IEnumerable<FieldInfo> Fields(Type type)
    {
        for (var t = type; t != null && t != typeof(object) && t != typeof(EngineObject) && t != typeof(Component) && t != typeof(Behaviour); t = t.BaseType)
        {
            if (t.Namespace?.StartsWith("System", StringComparison.Ordinal) == true)
            {
                yield break;
            }

            foreach (var field in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                yield return field;
            }
        }
    }

    private sealed class Writer(Dictionary<object, string> copy, Dictionary<object, string> source, HashSet<object> sourceValues)
    {
        private readonly StringBuilder m_text = new();
        /// <summary>
        /// Maps each deep value to the number it got when first met, starting from 0. A second
        /// meeting prints "ref#0" instead of the contents, so the text shows whether two fields
        /// share one object.
        /// </summary>
        private readonly Dictionary<object, int> m_ids = new(ReferenceEqualityComparer.Instance);

        public override string ToString() => m_text.ToString();

        public void Node(SceneObject node)
        {
            var t = node.Transform;
            // The invariant culture keeps decimal separators the same whatever the machine's
            // settings are.
            m_text.Append(CultureInfo.InvariantCulture, $"node {node.Name} tag={node.Tag} layer={node.Layer} active={node.ActiveSelf} template=");
            Value(node.SourceTemplate);
            m_text.Append(CultureInfo.InvariantCulture, $" pose={t.LocalPosition} {t.LocalRotation} {t.LocalScale}\n");
            foreach (var component in node.Components)
            {
                // The pose is already in the node line above, so the transform is not described
                // again.
                if (component is Transform)
                {
                    continue;
                }

                m_text.Append("  ").Append(component.GetType().Name);
                if (component is Behaviour behaviour)
                {
                    // Has to be written here because Fields stops before Behaviour and would not
                    // deliver this state.
                    m_text.Append(behaviour.Enabled ? " enabled" : " disabled");
                }

                Members(component);
                m_text.Append('\n');
            }

            foreach (var child in t.Children)
            {
                Node(child.SceneObject);
            }
        }

        private void Members(object owner)
        {
            m_text.Append('{');
            foreach (var field in Fields(owner.GetType()))
            {
                m_text.Append(field.Name).Append('=');
                Value(field.GetValue(owner));
                m_text.Append(';');
            }

            m_text.Append('}');
        }

        private void Value(object? value)
        {
            switch (value)
            {
                case null:
                    m_text.Append("null");
                    return;
                case EngineObject engineObject:
                    // The copy's own places are tried first. A reference that still points into
                    // the source prints as "src:n2", so a missed remapping shows up in the text.
                    // For outside objects the identity hash tells apart two with the same name; it
                    // holds only within one process, so texts from separate runs should not be
                    // compared.
                    m_text.Append(copy.TryGetValue(engineObject, out var place) ? place
                        : source.TryGetValue(engineObject, out var original) ? "src:" + original
                        : "ext:" + engineObject.Name + "@" + RuntimeHelpers.GetHashCode(engineObject));
                    return;
                case string text:
                    // The quotes keep a string that reads null apart from a real null.
                    m_text.Append('"').Append(text).Append('"');
                    return;
                case Delegate:
                    m_text.Append("delegate");
                    return;
                // The type name is part of the text, so a boxed int 7 (Int32:7) differs from a
                // long 7 (Int64:7). Decimal is listed separately because it does not count as
                // primitive.
                case IFormattable formattable when value.GetType().IsPrimitive || value.GetType().IsEnum || value is decimal:
                    m_text.Append(value.GetType().Name).Append(':').Append(formattable.ToString(null, CultureInfo.InvariantCulture));
                    return;
            }

            var type = value.GetType();
            // Reached by bool, which is primitive but not IFormattable.
            if (type.IsPrimitive)
            {
                m_text.Append(value);
                return;
            }

            // Fields yields nothing for System types, so structs such as Vector3 would come out
            // empty through Members; their ToString is used instead.
            if (type.IsValueType && type.Namespace?.StartsWith("System", StringComparison.Ordinal) == true)
            {
                m_text.Append(type.Name).Append(':').Append(value);
                return;
            }

            // Structs have no identity, so they get no id and are written out in full each time.
            if (type.IsValueType)
            {
                m_text.Append(type.Name);
                Members(value);
                return;
            }

            // Must follow the struct cases and precede the ids: a shared object is only marked as
            // such and not entered, and it uses up no number.
            if (sourceValues.Contains(value))
            {
                m_text.Append("shared-with-source:").Append(type.Name);
                return;
            }

            if (m_ids.TryGetValue(value, out var id))
            {
                m_text.Append("ref#").Append(id);
                return;
            }

            id = m_ids.Count;
            // The id has to be stored before the contents are written. A record whose next is
            // itself then prints next=ref#0 inside CloneRecord#0; otherwise the recursion would
            // not end.
            m_ids[value] = id;
            m_text.Append(type.Name).Append('#').Append(id);
            switch (value)
            {
                // Must stand before the IEnumerable case, which a dictionary would also match.
                // Sorting the keys makes the text independent of insertion order.
                case IDictionary dictionary:
                    m_text.Append('{');
                    foreach (var key in dictionary.Keys.Cast<object>().OrderBy(k => k.ToString(), StringComparer.Ordinal))
                    {
                        m_text.Append(key).Append(':');
                        Value(dictionary[key]);
                        m_text.Append(',');
                    }

                    m_text.Append('}');
                    return;
                case IEnumerable items:
                    // Found by reflection because the element type is unknown here. It makes a set
                    // that ignores case differ from an ordinary one with the same items; a list
                    // has no such property and adds nothing.
                    var comparer = type.GetProperty("Comparer")?.GetValue(value);
                    m_text.Append(comparer == null ? "" : "(" + comparer.GetType().Name + ")").Append('[');
                    var texts = new List<string>();
                    foreach (var item in items)
                    {
                        // Each item is written to the end of the shared buffer, cut out as a
                        // string, and the buffer is shortened again. That gives separate texts
                        // that can be sorted before they are joined.
                        var mark = m_text.Length;
                        Value(item);
                        texts.Add(m_text.ToString(mark, m_text.Length - mark));
                        m_text.Length = mark;
                    }

                    // Sets have no order worth comparing.
                    if (value is not IList)
                    {
                        texts.Sort(StringComparer.Ordinal);
                    }

                    m_text.AppendJoin(',', texts).Append(']');
                    // Adds the fields of a derived collection, such as NamedList's title; a plain
                    // list just gets an empty pair of braces.
                    Members(value);
                    return;
                default:
                    Members(value);
                    return;
            }
        }
    }
}
