using System.Runtime.CompilerServices;

namespace Engine;

/// <summary>
/// How to copy one object tree, worked out once: its nodes in creation order, each component's compiled
/// constructor and field copier, and a slot number for every object of the tree so references into it are
/// remapped by table. A clone reads the source's names, flags, poses and field values as they are at that
/// moment; the plan holds only the tree's shape, and is rebuilt when that shape changes (a component or
/// child added, removed or destroyed).
/// </summary>
internal sealed class ClonePlan
{
    private static readonly ConditionalWeakTable<SceneObject, ClonePlan> s_plans = new();

    private readonly SceneObject[] m_nodes;
    private readonly int[] m_parents;

    // Per node: its components as seen when the plan was made (the transform included), with their
    // destroyed flags, and its children's node numbers; for checking the shape is unchanged.
    private readonly int[] m_seenStart;
    private readonly Component[] m_seen;
    private readonly bool[] m_seenDestroyed;
    private readonly int[] m_childStart;
    private readonly int[] m_children;

    // The components copied, in creation order, with the node each belongs to.
    private readonly int[] m_componentStart;
    private readonly Component[] m_components;
    private readonly Func<object>[] m_factories;
    private readonly Action<object, object, CloneContext>[] m_copiers;

    // Slots: nodes [0, n), their transforms [n, 2n), components [2n, 2n + c).
    private readonly Dictionary<EngineObject, int> m_slots = new(ReferenceEqualityComparer.Instance);
    private CloneContext? m_spare;

    private ClonePlan(SceneObject root)
    {
        var nodes = new List<SceneObject>();
        var parents = new List<int>();
        Collect(root, -1, nodes, parents);
        m_nodes = nodes.ToArray();
        m_parents = parents.ToArray();
        var n = m_nodes.Length;
        m_seenStart = new int[n + 1];
        m_childStart = new int[n + 1];
        m_componentStart = new int[n + 1];
        var seen = new List<Component>();
        var children = new List<int>();
        var components = new List<Component>();
        for (var i = 0; i < n; i++)
        {
            var node = m_nodes[i];
            m_seenStart[i] = seen.Count;
            m_componentStart[i] = components.Count;
            foreach (var component in node.Components)
            {
                seen.Add(component);
                if (component is not Transform && !component.IsDestroyed)
                {
                    components.Add(component);
                }
            }

            // Pre-order: a node's children are the later nodes naming it as parent, in child order.
            m_childStart[i] = children.Count;
            for (var j = i + 1; j < n && m_parents[j] >= i; j++)
            {
                if (m_parents[j] == i)
                {
                    children.Add(j);
                }
            }
        }

        m_seenStart[n] = seen.Count;
        m_childStart[n] = children.Count;
        m_componentStart[n] = components.Count;
        m_seen = seen.ToArray();
        m_seenDestroyed = new bool[m_seen.Length];
        for (var i = 0; i < m_seen.Length; i++)
        {
            m_seenDestroyed[i] = m_seen[i].IsDestroyed;
        }

        m_children = children.ToArray();
        m_components = components.ToArray();
        m_factories = new Func<object>[m_components.Length];
        m_copiers = new Action<object, object, CloneContext>[m_components.Length];
        for (var k = 0; k < m_components.Length; k++)
        {
            var type = m_components[k].GetType();
            m_factories[k] = CloneCompiler.Factory(type);
            m_copiers[k] = CloneCompiler.Copier(type);
        }

        for (var i = 0; i < n; i++)
        {
            m_slots[m_nodes[i]] = i;
            m_slots[m_nodes[i].Transform] = n + i;
        }

        for (var k = 0; k < m_components.Length; k++)
        {
            m_slots[m_components[k]] = 2 * n + k;
        }
    }

    public int NodeCount => m_nodes.Length;

    public int ComponentCount => m_components.Length;

    /// <summary>The plan for <paramref name="root"/>'s tree: the cached one while the tree keeps its shape.</summary>
    public static ClonePlan For(SceneObject root)
    {
        if (s_plans.TryGetValue(root, out var plan) && plan.Fits())
        {
            return plan;
        }

        plan = new ClonePlan(root);
        s_plans.AddOrUpdate(root, plan);
        return plan;
    }

    /// <summary>
    /// A detached copy: fresh components (constructors and field initialisers run) in the source's order,
    /// then the authored fields copied in that order, then each behaviour's enabled flag.
    /// </summary>
    public SceneObject Clone(string? rootName)
    {
        var context = Interlocked.Exchange(ref m_spare, null) ?? new CloneContext(m_slots, 2 * m_nodes.Length + m_components.Length);
        try
        {
            var copies = context.Copies;
            var n = m_nodes.Length;
            for (var i = 0; i < n; i++)
            {
                var source = m_nodes[i];
                var copy = new SceneObject(source.Name, attach: false)
                {
                    Tag = source.Tag,
                    Layer = source.Layer,
                    SourceTemplate = source.IsTemplate ? source : source.SourceTemplate,
                };
                copy.SetActiveSelfRaw(source.ActiveSelf);
                var pose = source.Transform;
                copy.Transform.SetLocal(pose.LocalPosition, pose.LocalRotation, pose.LocalScale);
                copies[i] = copy;
                copies[n + i] = copy.Transform;
                for (var k = m_componentStart[i]; k < m_componentStart[i + 1]; k++)
                {
                    var fresh = (Component)m_factories[k]();
                    copy.AttachComponent(fresh);
                    copies[2 * n + k] = fresh;
                }

                if (m_parents[i] >= 0)
                {
                    ((SceneObject)copies[m_parents[i]]).Transform.AttachChildRaw(copy.Transform);
                }
            }

            var root = (SceneObject)copies[0];
            root.Name = rootName ?? m_nodes[0].Name;
            for (var k = 0; k < m_components.Length; k++)
            {
                var copy = copies[2 * n + k];
                m_copiers[k](m_components[k], copy, context);
                if (m_components[k] is Behaviour source)
                {
                    ((Behaviour)copy).Enabled = source.Enabled;
                }
            }

            return root;
        }
        finally
        {
            context.Clear();
            m_spare = context;
        }
    }

    private static void Collect(SceneObject node, int parent, List<SceneObject> nodes, List<int> parents)
    {
        var index = nodes.Count;
        nodes.Add(node);
        parents.Add(parent);
        foreach (var child in node.Transform.Children)
        {
            Collect(child.SceneObject, index, nodes, parents);
        }
    }

    /// <summary>The tree still has the shape the plan was made for.</summary>
    private bool Fits()
    {
        for (var i = 0; i < m_nodes.Length; i++)
        {
            var node = m_nodes[i];
            var components = node.Components;
            var start = m_seenStart[i];
            if (components.Count != m_seenStart[i + 1] - start)
            {
                return false;
            }

            for (var j = 0; j < components.Count; j++)
            {
                var component = components[j];
                if (!ReferenceEquals(component, m_seen[start + j]) || component.IsDestroyed != m_seenDestroyed[start + j])
                {
                    return false;
                }
            }

            var transform = node.Transform;
            start = m_childStart[i];
            if (transform.ChildCount != m_childStart[i + 1] - start)
            {
                return false;
            }

            for (var j = 0; j < transform.ChildCount; j++)
            {
                if (!ReferenceEquals(transform.GetChild(j).SceneObject, m_nodes[m_children[start + j]]))
                {
                    return false;
                }
            }
        }

        return true;
    }
}
