namespace Engine;

/// <summary>
/// A part of a scene object. Plain components (such as <see cref="Transform"/>) have no life cycle;
/// <see cref="Behaviour"/> adds the enabled flag and the callbacks.
/// </summary>
public abstract class Component : EngineObject
{
    private static long s_nextCreationIndex;
    private SceneObject? m_sceneObject;

    protected Component()
    {
        CreationIndex = Interlocked.Increment(ref s_nextCreationIndex);
    }

    /// <summary>This component as a collider, else null (cheaper than a type test in per-move paths).</summary>
    internal virtual Collider? AsCollider => null;

    /// <summary>Construction sequence number; ties in the callback order go to the older component.</summary>
    public long CreationIndex { get; internal set; }

    public SceneObject SceneObject
    {
        get => m_sceneObject ?? throw new InvalidOperationException($"{GetType().Name} is not attached to a scene object");
        internal set => m_sceneObject = value;
    }

    internal bool IsAttached => m_sceneObject != null;

    public Transform Transform => SceneObject.Transform;

    public override string Name
    {
        get => m_sceneObject?.Name ?? GetType().Name;
        set => SceneObject.Name = value;
    }

    public string Tag
    {
        get => SceneObject.Tag;
        set => SceneObject.Tag = value;
    }

    public bool CompareTag(string tag) => SceneObject.Tag == tag;

    public T? GetComponent<T>()
        where T : class => SceneObject.GetComponent<T>();

    public bool TryGetComponent<T>(out T component)
        where T : class => SceneObject.TryGetComponent(out component);

    public Component? GetComponent(Type type) => SceneObject.GetComponent(type);

    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class => SceneObject.GetComponentInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>(bool includeInactive = false)
        where T : class => SceneObject.GetComponentInParent<T>(includeInactive);

    public T[] GetComponents<T>()
        where T : class => SceneObject.GetComponents<T>();

    public T[] GetComponentsInChildren<T>(bool includeInactive = false)
        where T : class => SceneObject.GetComponentsInChildren<T>(includeInactive);

    public override string ToString() => $"{Name} ({GetType().Name})";
}
