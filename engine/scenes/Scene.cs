namespace Engine;

/// <summary>A loaded scene: its root objects in order. The world also keeps one scene for objects kept across loads.</summary>
public sealed class Scene
{
    private readonly List<SceneObject> m_roots = new();

    internal Scene(string name, string path, int buildIndex)
    {
        Name = name;
        Path = path;
        BuildIndex = buildIndex;
    }

    public string Name { get; }

    /// <summary>Content path without extension, e.g. "scenes/Game"; empty for runtime scenes.</summary>
    public string Path { get; }

    /// <summary>Index in the build list, -1 when not in it.</summary>
    public int BuildIndex { get; }

    public bool IsLoaded { get; internal set; }

    public IReadOnlyList<SceneObject> RootObjects => m_roots;

    internal void AddRoot(SceneObject obj)
    {
        if (!m_roots.Contains(obj))
        {
            m_roots.Add(obj);
        }
    }

    internal void RemoveRoot(SceneObject obj) => m_roots.Remove(obj);

    internal int RootIndexOf(SceneObject obj) => m_roots.IndexOf(obj);

    public override string ToString() => Name;
}
