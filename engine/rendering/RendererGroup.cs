namespace Engine;

/// <summary>
/// The renderers under one object drawn as a single entry (a rig's parts): the host reads each part's own
/// transform, material and property block, whatever moves them. A group takes the live renderers below its
/// root when added to the <see cref="RenderingSystem"/>, and any enabled there later; renderers under a
/// nested group belong to that one. Removing the group lists its parts on their own again.
/// </summary>
public sealed class RendererGroup : IRosterMember
{
    private readonly IndexedRoster<MeshRenderer> m_parts = new();

    public RendererGroup(SceneObject root)
    {
        Root = root;
    }

    public SceneObject Root { get; }

    /// <summary>The live part renderers, in no particular order.</summary>
    public IReadOnlyList<MeshRenderer> Parts => m_parts.Items;

    int IRosterMember.RosterIndex { get; set; } = -1;

    internal void Add(MeshRenderer renderer)
    {
        renderer.Group = this;
        m_parts.Add(renderer);
    }

    internal void Remove(MeshRenderer renderer)
    {
        m_parts.Remove(renderer);
        renderer.Group = null;
    }
}
