using System.Numerics;

namespace Engine;

/// <summary>
/// The live renderers, cameras and lights of a world (enabled components on active objects), so hosts walk
/// them without searching the scene; renderer groups (a rig's parts as one draw entry); the world's <see cref="EnvironmentSettings"/>; and cameras waiting for a
/// one-off <see cref="Camera.Render"/>. A scene unload resets the environment to defaults.
/// </summary>
public sealed class RenderingSystem : WorldSystem
{
    private readonly IndexedRoster<MeshRenderer> m_renderers = new();
    private readonly List<Camera> m_cameras = new();
    private readonly List<Light> m_lights = new();
    private readonly List<Camera> m_renderRequests = new();
    private readonly IndexedRoster<RendererGroup> m_groups = new();
    private readonly Dictionary<SceneObject, RendererGroup> m_groupsByRoot = new(ReferenceEqualityComparer.Instance);
    private readonly List<MeshRenderer> m_scratch = new();

    /// <summary>Live renderers drawn on their own (not parts of a group), in no particular order.</summary>
    public IReadOnlyList<MeshRenderer> Renderers => m_renderers.Items;

    /// <summary>Live renderer groups, each one draw entry for all its parts, in no particular order.</summary>
    public IReadOnlyList<RendererGroup> Groups => m_groups.Items;

    /// <summary>Draw entries: renderers on their own plus groups.</summary>
    public int EntryCount => m_renderers.Count + m_groups.Count;

    /// <summary>Makes the live renderers under <paramref name="group"/>'s root (outside nested groups) its parts.</summary>
    public void AddGroup(RendererGroup group)
    {
        if (((IRosterMember)group).RosterIndex >= 0 || !m_groupsByRoot.TryAdd(group.Root, group))
        {
            return;
        }

        m_groups.Add(group);
        m_scratch.Clear();
        group.Root.GetComponentsInChildren(m_scratch);
        foreach (var renderer in m_scratch)
        {
            if (((IRosterMember)renderer).RosterIndex >= 0 && renderer.Group != group && FindGroup(renderer) == group)
            {
                Remove(renderer);
                group.Add(renderer);
            }
        }

        m_scratch.Clear();
    }

    /// <summary>Lists the group's parts on their own again (or in an enclosing group).</summary>
    public void RemoveGroup(RendererGroup group)
    {
        if (((IRosterMember)group).RosterIndex < 0)
        {
            return;
        }

        m_groups.Remove(group);
        m_groupsByRoot.Remove(group.Root);
        var parts = group.Parts;
        for (var i = parts.Count - 1; i >= 0; i--)
        {
            var renderer = parts[i];
            group.Remove(renderer);
            Add(renderer);
        }
    }

    /// <summary>Live cameras, in the order they were enabled.</summary>
    public IReadOnlyList<Camera> Cameras => m_cameras;

    /// <summary>Live lights, in the order they were enabled.</summary>
    public IReadOnlyList<Light> Lights => m_lights;

    /// <summary>Cameras that asked to be drawn once into their target texture; the host takes them.</summary>
    public IReadOnlyList<Camera> RenderRequests => m_renderRequests;

    public EnvironmentSettings Environment { get; set; } = new();

    /// <summary>Front and back faces swapped for every camera (<see cref="RenderSettings.InvertCulling"/>).</summary>
    public bool InvertCulling { get; set; }

    /// <summary>The light used as the sun: the environment's own, else the first live directional light.</summary>
    public Light? FindSun()
    {
        var sun = Environment.Sun;
        if (sun != null && sun.IsActiveAndEnabled)
        {
            return sun;
        }

        for (var i = 0; i < m_lights.Count; i++)
        {
            if (m_lights[i].Type == LightType.Directional)
            {
                return m_lights[i];
            }
        }

        return null;
    }

    /// <summary>The sun as drawn: direction of travel, and colour times intensity.</summary>
    public void GetSun(out Vector3 direction, out Color color)
    {
        var light = FindSun();
        if (light != null)
        {
            direction = light.Transform.Forward;
            color = light.Color * light.Intensity;
        }
        else
        {
            direction = MathX.NormalizeSafe(Environment.SunDirection);
            color = Environment.SunColor * Environment.SunIntensity;
        }

        color.a = 1f;
    }

    /// <summary>Removes and returns the pending one-off renders (the host calls this when it draws).</summary>
    public void TakeRenderRequests(List<Camera> into)
    {
        for (var i = 0; i < m_renderRequests.Count; i++)
        {
            m_renderRequests[i].RenderRequested = false;
            into.Add(m_renderRequests[i]);
        }

        m_renderRequests.Clear();
    }

    internal void Add(MeshRenderer renderer)
    {
        if (((IRosterMember)renderer).RosterIndex >= 0)
        {
            return;
        }

        var group = m_groupsByRoot.Count > 0 ? FindGroup(renderer) : null;
        if (group != null)
        {
            group.Add(renderer);
        }
        else
        {
            m_renderers.Add(renderer);
        }
    }

    internal void Remove(MeshRenderer renderer)
    {
        if (renderer.Group != null)
        {
            renderer.Group.Remove(renderer);
        }
        else
        {
            m_renderers.Remove(renderer);
        }
    }

    /// <summary>The nearest live group at or above the renderer's object.</summary>
    private RendererGroup? FindGroup(MeshRenderer renderer)
    {
        for (var t = renderer.Transform; t != null; t = t.Parent)
        {
            if (m_groupsByRoot.TryGetValue(t.SceneObject, out var group))
            {
                return group;
            }
        }

        return null;
    }

    internal void Add(Camera camera)
    {
        if (!m_cameras.Contains(camera))
        {
            m_cameras.Add(camera);
        }
    }

    internal void Remove(Camera camera) => m_cameras.Remove(camera);

    internal void Add(Light light)
    {
        if (!m_lights.Contains(light))
        {
            m_lights.Add(light);
        }
    }

    internal void Remove(Light light) => m_lights.Remove(light);

    internal void RequestRender(Camera camera)
    {
        camera.KeepCullingForRender(InvertCulling);
        if (!camera.RenderRequested)
        {
            camera.RenderRequested = true;
            m_renderRequests.Add(camera);
        }
    }

    protected internal override void OnCreated() => World.SceneUnloaded += OnSceneUnloaded;

    protected internal override void OnObjectDestroying(SceneObject obj)
    {
        // A destroyed camera never draws its pending one-off render.
        for (var i = m_renderRequests.Count - 1; i >= 0; i--)
        {
            if (m_renderRequests[i].SceneObject == obj)
            {
                m_renderRequests[i].RenderRequested = false;
                m_renderRequests.RemoveAt(i);
            }
        }
    }

    protected internal override void OnDispose() => World.SceneUnloaded -= OnSceneUnloaded;

    private void OnSceneUnloaded(Scene scene) => Environment = new EnvironmentSettings();
}
