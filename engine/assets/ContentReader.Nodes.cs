/*
 * Turns the JSON nodes of a content file into a tree of scene objects, in two passes. The first,
 * BuildNode, recurses depth first: it creates each object or clones a template, applies its node
 * keys, registers its id, and constructs and attaches its components, but only queues their JSON
 * in m_fieldWork and m_overrideWork. The second, SetFields, works through those queues, so it must
 * run after the tree is built, when every object, component and id in it exists. Each step carries
 * the JSON path of its value, and that path goes into the ContentException when something is
 * wrong.
 */
using System.Numerics;
using System.Text.Json;

namespace Engine;

internal sealed partial class ContentReader
{
    private static readonly string[] s_sceneKeys = { "objects" };
    private static readonly string[] s_nodeKeys = { "name", "id", "active", "tag", "layer", "position", "rotation", "scale", "components", "children", "template", "overrides" };
    private static readonly string[] s_overrideKeys = { "path", "name", "active", "tag", "layer", "position", "rotation", "scale", "type", "index", "enabled", "fields" };
    private static readonly HashSet<string> s_assetReserved = new(StringComparer.Ordinal) { "type" };
    /// <summary>
    /// For a Behaviour, "enabled" is read by SetComponentFields itself, so both keys are kept apart
    /// from the component's fields.
    /// </summary>
    private static readonly HashSet<string> s_componentReserved = new(StringComparer.Ordinal) { "type", "enabled" };
    private static readonly HashSet<string> s_componentTypeOnly = new(StringComparer.Ordinal) { "type" };

    /// <summary>First pass: the node, its components (constructed, fields not yet set) and its children.</summary>
    private SceneObject BuildNode(JsonElement node, string path, Transform? parent, string? defaultName)
    {
        ExpectKind(node, JsonValueKind.Object, path, "a node object { \"name\": ..., \"components\": [...] }");
        CheckKeys(node, path, s_nodeKeys, "a node");
        SceneObject obj;
        if (node.TryGetProperty("template", out var templateValue))
        {
            var templatePath = Prop(path, "template");
            ExpectKind(templateValue, JsonValueKind.String, templatePath, "a template path");
            // The instance is a clone, so the keys, components and children applied below land on
            // it and not on the loaded template.
            var template = m_database.LoadNestedTemplate(templateValue.GetString()!, this, templatePath);
            obj = Cloner.CloneTree(template, template.Name);
        }
        else
        {
            // Without a template the overrides would have nothing to change, so they are an error
            // and not silently ignored.
            if (node.TryGetProperty("overrides", out _))
            {
                throw Fail(Prop(path, "overrides"), "overrides need a \"template\" to apply to");
            }

            // Children are built with a null defaultName, so a child with neither "name" nor
            // "template" is called "SceneObject". A template instance starts with the template's
            // name instead.
            obj = new SceneObject(defaultName ?? "SceneObject", attach: false);
        }

        // Runs after the clone so that the node's own keys win over the template's, while absent
        // keys keep what the template set. It also comes before RegisterId, whose duplicate error
        // prints the name.
        ApplyNodeKeys(obj, node, path);
        if (node.TryGetProperty("id", out var idValue))
        {
            RegisterId(obj, idValue, Prop(path, "id"));
        }

        // The root has no parent and is skipped here. Attaching before the recursion below means a
        // node already hangs in its tree when its children are built.
        parent?.AttachChildRaw(obj.Transform);
        if (node.TryGetProperty("components", out var components))
        {
            // Allowed beside "template" too: these components are added to the ones the clone
            // already has.
            var componentsPath = Prop(path, "components");
            ExpectKind(components, JsonValueKind.Array, componentsPath, "an array of components");
            var index = 0;
            foreach (var entry in components.EnumerateArray())
            {
                BuildComponent(obj, entry, Index(componentsPath, index++));
            }
        }

        if (node.TryGetProperty("children", out var children))
        {
            var childrenPath = Prop(path, "children");
            ExpectKind(children, JsonValueKind.Array, childrenPath, "an array of nodes");
            var index = 0;
            foreach (var child in children.EnumerateArray())
            {
                BuildNode(child, Index(childrenPath, index++), obj.Transform, null);
            }
        }

        if (node.TryGetProperty("overrides", out var overrides))
        {
            ExpectKind(overrides, JsonValueKind.Array, Prop(path, "overrides"), "an array of overrides [ { \"path\", \"type\", \"fields\" } ]");
            // Queued after the recursion above, so overrides of nested nodes come earlier in the
            // list than those of the nodes around them. Where both set the same value, the outer
            // one is applied last and wins.
            m_overrideWork.Add(new FieldWork(obj, overrides, Prop(path, "overrides")));
        }

        return obj;
    }

    /// <summary>
    /// Ids share one namespace per m_ids, whatever the node's depth. The '#' is the mark of a
    /// reference, not part of the id: "#door" is refused, and the message trims it and suggests
    /// "#door" as the way to refer to "door".
    /// </summary>
    private void RegisterId(SceneObject obj, JsonElement idValue, string path)
    {
        ExpectKind(idValue, JsonValueKind.String, path, "an id string");
        var id = idValue.GetString()!;
        if (id.Length == 0 || id.StartsWith('#') || id.Contains('/'))
        {
            throw Fail(path, $"id \"{id}\" is not valid: use a plain name without '#' or '/' (references write it as \"#{id.TrimStart('#')}\")");
        }

        // TryAdd leaves the first entry in place when the id is taken, so the message can look up
        // and name its holder.
        if (!m_ids.TryAdd(id, obj))
        {
            throw Fail(path, $"id \"{id}\" is used twice in this file (first by '{m_ids[id].Name}')");
        }
    }

    /// <summary>Name, active, tag, layer and local pose, from a node or an override entry.</summary>
    private void ApplyNodeKeys(SceneObject obj, JsonElement node, string path)
    {
        // Every key is optional, and an absent one leaves the object's current value alone. That
        // is what lets an override entry change just the tag, say, of a template's child.
        if (node.TryGetProperty("name", out var name))
        {
            ExpectKind(name, JsonValueKind.String, Prop(path, "name"), "a name string");
            obj.Name = name.GetString()!;
        }

        if (node.TryGetProperty("active", out var active))
        {
            obj.SetActiveSelfRaw(ReadBool(active, Prop(path, "active")));
        }

        if (node.TryGetProperty("tag", out var tag))
        {
            ExpectKind(tag, JsonValueKind.String, Prop(path, "tag"), "a tag string");
            obj.Tag = tag.GetString()!;
        }

        if (node.TryGetProperty("layer", out var layer))
        {
            var layerPath = Prop(path, "layer");
            var value = (int)ReadValue(layer, typeof(int), layerPath, null)!;
            if (value < 0 || value > 31)
            {
                throw Fail(layerPath, $"layer {value} is out of range; expected 0 to 31");
            }

            obj.Layer = value;
        }

        var transform = obj.Transform;
        // Starts from the current pose so that a partial one works: an override with only
        // "position" keeps the template's rotation and scale.
        var position = transform.LocalPosition;
        var rotation = transform.LocalRotation;
        var scale = transform.LocalScale;
        if (node.TryGetProperty("position", out var positionValue))
        {
            position = (Vector3)ReadValue(positionValue, typeof(Vector3), Prop(path, "position"), null)!;
        }

        if (node.TryGetProperty("rotation", out var rotationValue))
        {
            rotation = (Quaternion)ReadValue(rotationValue, typeof(Quaternion), Prop(path, "rotation"), null)!;
        }

        if (node.TryGetProperty("scale", out var scaleValue))
        {
            // A single number scales uniformly: 2 becomes (2, 2, 2). Anything else must read as a
            // vector.
            scale = scaleValue.ValueKind == JsonValueKind.Number
                ? new Vector3((float)ReadValue(scaleValue, typeof(float), Prop(path, "scale"), null)!)
                : (Vector3)ReadValue(scaleValue, typeof(Vector3), Prop(path, "scale"), null)!;
        }

        transform.SetLocal(position, rotation, scale);
    }

    /// <summary>
    /// Only "type" is read here. The other keys wait in m_fieldWork for the second pass, with the
    /// path kept so that late errors still point at this entry.
    /// </summary>
    private void BuildComponent(SceneObject obj, JsonElement entry, string path)
    {
        ExpectKind(entry, JsonValueKind.Object, path, "a component object { \"type\": \"TypeName\", ...fields }");
        if (!entry.TryGetProperty("type", out var typeName))
        {
            throw Fail(path, "missing \"type\": the component's type name");
        }

        // A skipped type gets neither a component nor queued fields, but the entry still counts in
        // the paths of those after it.
        if (ResolveComponentType(typeName, Prop(path, "type"), obj) is not Type type)
        {
            return;
        }

        if (type == typeof(Transform))
        {
            throw Fail(Prop(path, "type"), "the Transform is set by the node's \"position\", \"rotation\" and \"scale\"");
        }

        if (type.IsAbstract)
        {
            throw Fail(Prop(path, "type"), $"{type.Name} is abstract; expected a concrete component type");
        }

        Component component;
        try
        {
            component = SceneObject.ConstructComponent(type);
        }
        catch (System.Reflection.TargetInvocationException e)
        {
            // Reflection wraps whatever a constructor throws, so the inner exception is the one
            // worth reporting.
            var cause = e.InnerException ?? e;
            throw Fail(path, $"constructing {type.Name} failed: {cause.Message}", inner: cause);
        }

        obj.AttachComponent(component);
        m_fieldWork.Add(new FieldWork(component, entry, path));
    }

    /// <summary>Second pass: component fields in file order, then the template overrides.</summary>
    private void SetFields()
    {
        foreach (var work in m_fieldWork)
        {
            SetComponentFields((Component)work.Target, work.Json, work.Path);
        }

        // Runs after all component fields, so an override wins over a value set in the first loop.
        // Within one array, a later entry wins over an earlier one.
        foreach (var work in m_overrideWork)
        {
            var index = 0;
            foreach (var entry in work.Json.EnumerateArray())
            {
                ApplyOverride((SceneObject)work.Target, entry, Index(work.Path, index++));
            }
        }
    }

    /// <summary>
    /// Here the fields stand beside "type" in the entry itself, whereas an override keeps them in a
    /// separate "fields" object.
    /// </summary>
    private void SetComponentFields(Component component, JsonElement entry, string path)
    {
        if (component is Behaviour behaviour)
        {
            if (entry.TryGetProperty("enabled", out var enabled))
            {
                behaviour.Enabled = ReadBool(enabled, Prop(path, "enabled"));
            }

            ApplyFields(component, component.GetType(), entry, path, s_componentReserved);
        }
        else
        {
            // Plain components have no enabled flag of their own: "enabled" can only be one of their fields.
            ApplyFields(component, component.GetType(), entry, path, s_componentTypeOnly);
        }
    }

    /// <summary>
    /// One override of a nested template: <c>{ "path": "Child/Grandchild", name/active/tag/layer/position/rotation/scale,
    /// "type": "Component", "index": 0, "enabled": bool, "fields": { ... } }</c>. "path" is relative to the
    /// instance root (missing or "" is the root); "type" picks the n-th ("index") component of that type there.
    /// </summary>
    private void ApplyOverride(SceneObject instance, JsonElement entry, string path)
    {
        ExpectKind(entry, JsonValueKind.Object, path, "an override object { \"path\", \"type\", \"fields\" }");
        CheckKeys(entry, path, s_overrideKeys, "an override");
        var target = instance;
        if (entry.TryGetProperty("path", out var childPath))
        {
            ExpectKind(childPath, JsonValueKind.String, Prop(path, "path"), "a child path such as \"Body/Head\"");
            var relative = childPath.GetString()!;
            if (relative.Length > 0)
            {
                var found = instance.Transform.Find(relative);
                if (found == null)
                {
                    throw Fail(Prop(path, "path"), $"'{instance.Name}' has no child '{relative}'; its children are: {ChildNames(instance)}");
                }

                target = found.SceneObject;
            }
        }

        // Applied whether or not a "type" follows, so one entry can move an object and also set
        // fields on one of its components.
        ApplyNodeKeys(target, entry, path);
        if (!entry.TryGetProperty("type", out var typeName))
        {
            // These keys mean nothing without a component, so a forgotten "type" fails here
            // instead of being passed over.
            foreach (var key in new[] { "index", "enabled", "fields" })
            {
                if (entry.TryGetProperty(key, out _))
                {
                    throw Fail(Prop(path, key), $"\"{key}\" needs \"type\": the component to override");
                }
            }

            return;
        }

        // No owner is passed, so a skipped type is noted but not recorded against the object. The
        // node keys applied above stay in effect.
        if (ResolveComponentType(typeName, Prop(path, "type")) is not Type type)
        {
            return;
        }

        // Counts from zero among matching components only, so a missing "index" means the first
        // match.
        var wanted = 0;
        if (entry.TryGetProperty("index", out var indexValue))
        {
            wanted = (int)ReadValue(indexValue, typeof(int), Prop(path, "index"), null)!;
        }

        var component = FindComponent(target, type, wanted)
            ?? throw Fail(Prop(path, "type"), $"'{target.Name}' has no {(wanted > 0 ? $"component #{wanted} of type" : "component")} {type.Name}; its components are: {ComponentNames(target)}");
        if (entry.TryGetProperty("enabled", out var enabled))
        {
            // Unlike in a component entry, "enabled" can only be the flag here, because field
            // values have their own "fields" object.
            if (component is not Behaviour behaviour)
            {
                throw Fail(Prop(path, "enabled"), $"{type.Name} is not a behaviour and has no enabled flag");
            }

            behaviour.Enabled = ReadBool(enabled, Prop(path, "enabled"));
        }

        if (entry.TryGetProperty("fields", out var fields))
        {
            var fieldsPath = Prop(path, "fields");
            ExpectKind(fields, JsonValueKind.Object, fieldsPath, "an object of field values");
            // Uses the component's actual class, since "type" may name a base class of it. No
            // names are reserved, as "fields" holds nothing but fields.
            ApplyFields(component, component.GetType(), fields, fieldsPath, null);
        }
    }

    /// <summary>A component type name; null when it names a type of an assembly not loaded and such types are skipped.</summary>
    private Type? ResolveComponentType(JsonElement typeName, string path, SceneObject? owner = null)
    {
        try
        {
            return ResolveType(typeName, path, typeof(Component), "a component type");
        }
        catch (ContentException e) when (e.MissingType != null && (m_database.TolerateMissingTypes || m_database.SkipsMissingComponentTypes))
        {
            m_database.NoteSkipped(e);
            m_skippedComponentTypes.Add(e.MissingType);
            // Only BuildComponent passes an owner, the object that ends up without this component.
            if (owner != null)
            {
                m_database.NoteSkippedComponent(owner, e.MissingType);
            }

            return null;
        }
    }

    /// <summary>
    /// Derived types match too. For components A, B, A and type A with index 1, the first A lowers
    /// index to 0, B is passed over and the second A is returned. Too few matches, or a negative
    /// index, give null, which ApplyOverride reports as an error.
    /// </summary>
    private static Component? FindComponent(SceneObject obj, Type type, int index)
    {
        foreach (var component in obj.Components)
        {
            if (type.IsInstanceOfType(component))
            {
                if (index == 0)
                {
                    return component;
                }

                index--;
            }
        }

        return null;
    }

    /// <summary>
    /// Lists direct children only, though the path that failed may go deeper.
    /// </summary>
    private static string ChildNames(SceneObject obj)
    {
        var names = new List<string>();
        foreach (var child in obj.Transform.Children)
        {
            names.Add(child.SceneObject.Name);
        }

        return names.Count == 0 ? "(none)" : string.Join(", ", names);
    }

    /// <summary>
    /// Keeps the order FindComponent searches in and repeats duplicates, so the list in the error
    /// helps in choosing an "index".
    /// </summary>
    private static string ComponentNames(SceneObject obj)
    {
        var names = new List<string>();
        foreach (var component in obj.Components)
        {
            names.Add(component.GetType().Name);
        }

        return string.Join(", ", names);
    }

    private bool ReadBool(JsonElement value, string path) => (bool)ReadValue(value, typeof(bool), path, null)!;
}
