namespace Engine;

/// <summary>
/// A node of the scene tree: name, tag, layer, active flag, a <see cref="Transform"/> and components.
/// Created with <c>new SceneObject(name)</c> it joins the current world's active scene at once.
/// Objects built by the content loader are detached until the world activates them; templates stay detached.
/// </summary>
public sealed class SceneObject : EngineObject
{
    private readonly List<Component> m_components = new();
    private bool m_activeSelf = true;

    public SceneObject(string name = "SceneObject")
        : this(name, attach: true)
    {
    }

    internal SceneObject(string name, bool attach)
    {
        Name = name;
        Transform = new Transform { SceneObject = this };
        m_components.Add(Transform);
        if (attach)
        {
            World.Require().AttachNew(this);
        }
    }

    public Transform Transform { get; }

    public string Tag { get; set; } = "Untagged";

    /// <summary>Physics and rendering layer, 0 to 31.</summary>
    public int Layer { get; set; }

    public bool ActiveSelf => m_activeSelf;

    /// <summary>Active itself, every ancestor active, and living in a world (templates never are).</summary>
    public bool ActiveInHierarchy { get; internal set; }

    /// <summary>The world it lives in; null for templates and objects not yet activated.</summary>
    public World? World { get; internal set; }

    public Scene? Scene { get; internal set; }

    /// <summary>A template: an object tree loaded from content that is never active itself.</summary>
    public bool IsTemplate { get; internal set; }

    /// <summary>The template this object was instantiated from, if any.</summary>
    public SceneObject? SourceTemplate { get; internal set; }

    public IReadOnlyList<Component> Components => m_components;

    /// <summary>The components as the list itself, for engine loops that run per move (no interface calls).</summary>
    internal List<Component> ComponentList => m_components;

    public void SetActive(bool active)
    {
        if (m_activeSelf == active)
        {
            return;
        }

        m_activeSelf = active;
        World?.RefreshActive(this);
        Transform.LayoutRect?.MarkLayoutDirty();
    }

    public bool CompareTag(string tag) => Tag == tag;

    public T AddComponent<T>()
        where T : Component, new() => (T)AddComponent(typeof(T));

    public Component AddComponent(Type type)
    {
        var component = ConstructComponent(type);
        AttachComponent(component);
        World?.OnComponentAdded(component);
        return component;
    }

    public T? GetComponent<T>()
        where T : class
    {
        for (var i = 0; i < m_components.Count; i++)
        {
            if (m_components[i] is T found && !m_components[i].IsDestroyed)
            {
                return found;
            }
        }

        return null;
    }

    public bool TryGetComponent<T>(out T component)
        where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public Component? GetComponent(Type type)
    {
        for (var i = 0; i < m_components.Count; i++)
        {
            if (type.IsInstanceOfType(m_components[i]) && !m_components[i].IsDestroyed)
            {
                return m_components[i];
            }
        }

        return null;
    }

    public T[] GetComponents<T>()
        where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list.ToArray();
    }

    /// <summary>Fills <paramref name="results"/> (cleared first) without allocating.</summary>
    public void GetComponents<T>(List<T> results)
        where T : class
    {
        results.Clear();
        for (var i = 0; i < m_components.Count; i++)
        {
            if (m_components[i] is T found && !m_components[i].IsDestroyed)
            {
                results.Add(found);
            }
        }
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class
    {
        if (!includeInactive && !IsActiveForSearch())
        {
            return null;
        }

        var own = GetComponent<T>();
        if (own != null)
        {
            return own;
        }

        // By index: the children list's interface enumerator would be boxed at every node.
        for (var i = 0; i < Transform.ChildCount; i++)
        {
            var found = Transform.GetChild(i).SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found != null)
            {
                return found;
            }
        }

        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false)
        where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(list, includeInactive);
        return list.ToArray();
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false)
        where T : class
    {
        results.Clear();
        CollectInChildren(results, includeInactive);
    }

    public T? GetComponentInParent<T>(bool includeInactive = false)
        where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            if (!includeInactive && !t.SceneObject.IsActiveForSearch())
            {
                continue;
            }

            var found = t.SceneObject.GetComponent<T>();
            if (found != null)
            {
                return found;
            }
        }

        return null;
    }

    internal static Component ConstructComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
        {
            throw new ArgumentException($"{type.Name} is not a concrete component type");
        }

        if (type == typeof(Transform))
        {
            throw new ArgumentException("A scene object has exactly one Transform");
        }

        return (Component)Activator.CreateInstance(type, nonPublic: true)!;
    }

    internal void AttachComponent(Component component)
    {
        component.SceneObject = this;
        m_components.Add(component);
        if (component is RectTransform rect)
        {
            Transform.LayoutRect = rect;
        }
    }

    internal void RemoveComponentRaw(Component component)
    {
        m_components.Remove(component);
        if (Transform.LayoutRect == component)
        {
            Transform.LayoutRect = null;
        }
    }

    internal int RootIndex() => Scene?.RootIndexOf(this) ?? 0;

    internal void OnParentChanged() => World?.OnParentChanged(this);

    internal void SetActiveSelfRaw(bool active) => m_activeSelf = active;

    private bool IsActiveForSearch() => World == null ? m_activeSelf : ActiveInHierarchy;

    private void CollectInChildren<T>(List<T> results, bool includeInactive)
        where T : class
    {
        if (!includeInactive && !IsActiveForSearch())
        {
            return;
        }

        for (var i = 0; i < m_components.Count; i++)
        {
            if (m_components[i] is T found && !m_components[i].IsDestroyed)
            {
                results.Add(found);
            }
        }

        for (var i = 0; i < Transform.ChildCount; i++)
        {
            Transform.GetChild(i).SceneObject.CollectInChildren(results, includeInactive);
        }
    }
}
