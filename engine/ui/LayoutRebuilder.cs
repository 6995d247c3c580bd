namespace Engine;

/// <summary>
/// Runs layout over a UI subtree: sizes are gathered bottom-up and set top-down, first horizontally, then
/// vertically (so heights can depend on widths); self controllers (fitters, safe areas) run before an object's
/// layout group places its children. Canvases lay out, once per change, the layout root of each rectangle marked
/// since their last pass (<see cref="MarkLayoutForRebuild"/>): the ancestor whose subtree holds everything the
/// change can move (see <see cref="LayoutRoot"/>), again until nothing moves. Call
/// <see cref="ForceRebuildLayoutImmediate"/> to read laid-out sizes at once.
/// </summary>
public static class LayoutRebuilder
{
    private static int s_building;
    private static bool s_changed;

    /// <summary>True while a layout pass runs: the sizes and positions it sets mark nothing.</summary>
    internal static bool IsBuilding => s_building > 0;

    /// <summary>Has the canvases lay out again what a change to <paramref name="rect"/> can reach.</summary>
    public static void MarkLayoutForRebuild(RectTransform rect) => rect.MarkLayoutDirty();

    /// <summary>Lays out <paramref name="root"/> and everything below it now.</summary>
    public static void ForceRebuildLayoutImmediate(RectTransform root)
    {
        if (!root.SceneObject.ActiveInHierarchy)
        {
            return;
        }

        Rebuild(root.Transform);
    }

    /// <summary>
    /// Lays <paramref name="root"/> out again while a pass still moves something, at most
    /// <paramref name="maxPasses"/> times: a fitted child of a group is placed by its old size in the pass that
    /// resizes it, and in place in the next. Returns the passes run.
    /// </summary>
    internal static int RebuildSettled(Transform root, int maxPasses)
    {
        for (var pass = 1; pass <= maxPasses; pass++)
        {
            s_changed = false;
            Rebuild(root);
            if (!s_changed)
            {
                return pass;
            }
        }

        return maxPasses;
    }

    /// <summary>A layout pass changed a rectangle.</summary>
    internal static void NoteChange() => s_changed = true;

    internal static void Rebuild(Transform root)
    {
        s_building++;
        try
        {
            Sync(root);
            Calculate(root, horizontal: true);
            Set(root, horizontal: true);
            Calculate(root, horizontal: false);
            Set(root, horizontal: false);
            ApplyAll(root);
        }
        finally
        {
            s_building--;
        }
    }

    /// <summary>
    /// The subtree to lay out again after <paramref name="node"/> changed: up through parents that have a layout
    /// group (they read their children's sizes), and up to the group above any ancestor that also sizes itself:
    /// such a rectangle is sized twice in a pass (by its group, then by itself) and a full pass lays out what is
    /// below it against the first size, so only a pass from that group gives the same result. Stops at a root canvas.
    /// </summary>
    internal static Transform LayoutRoot(Transform node)
    {
        var root = node;
        while (root.Parent != null && !IsRootCanvas(root.SceneObject) && HasGroup(root.Parent.SceneObject))
        {
            root = root.Parent;
        }

        Transform? twiceSized = null;
        for (var t = root; t.Parent != null && !IsRootCanvas(t.SceneObject); t = t.Parent)
        {
            if (HasGroup(t.Parent.SceneObject) && HasSelfController(t.SceneObject))
            {
                twiceSized = t.Parent;
            }
        }

        return twiceSized == null ? root : LayoutRoot(twiceSized);
    }

    /// <summary>Whether an enabled layout group (a controller that places children) is on <paramref name="obj"/>.</summary>
    internal static bool HasGroup(SceneObject obj)
    {
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is ILayoutController and not ILayoutSelfController && components[i] is Behaviour { IsActiveAndEnabled: true })
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Whether an enabled controller of its own rectangle (a fitter, a safe area) is on <paramref name="obj"/>.</summary>
    internal static bool HasSelfController(SceneObject obj)
    {
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is ILayoutSelfController && components[i] is Behaviour { IsActiveAndEnabled: true })
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Marks the rectangle of <paramref name="component"/>'s object (a layout input or controller changed).</summary>
    internal static void MarkFor(Component component)
    {
        if (component.IsAttached)
        {
            component.Transform.LayoutRect?.MarkLayoutDirty();
        }
    }

    /// <summary>Sets a field a layout reads and, when it changed, marks <paramref name="owner"/>'s rectangle.</summary>
    internal static void Set<T>(Component owner, ref T field, T value)
    {
        if (!EqualityComparer<T>.Default.Equals(field, value))
        {
            field = value;
            MarkFor(owner);
        }
    }

    private static bool IsRootCanvas(SceneObject obj)
    {
        var canvas = obj.GetComponent<Canvas>();
        return canvas != null && canvas.IsRootCanvas;
    }

    private static void Sync(Transform node)
    {
        node.SceneObject.GetComponent<RectTransform>()?.SyncFromTransform();
        for (var i = 0; i < node.ChildCount; i++)
        {
            var child = node.GetChild(i);
            if (child.SceneObject.ActiveInHierarchy)
            {
                Sync(child);
            }
        }
    }

    private static void Calculate(Transform node, bool horizontal)
    {
        for (var i = 0; i < node.ChildCount; i++)
        {
            var child = node.GetChild(i);
            if (child.SceneObject.ActiveInHierarchy)
            {
                Calculate(child, horizontal);
            }
        }

        var components = node.SceneObject.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is ILayoutElement element && components[i] is Behaviour { IsActiveAndEnabled: true })
            {
                if (horizontal)
                {
                    element.CalculateLayoutInputHorizontal();
                }
                else
                {
                    element.CalculateLayoutInputVertical();
                }
            }
        }
    }

    private static void Set(Transform node, bool horizontal)
    {
        var components = node.SceneObject.Components;
        for (var pass = 0; pass < 2; pass++)
        {
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is not ILayoutController controller || components[i] is not Behaviour { IsActiveAndEnabled: true })
                {
                    continue;
                }

                if ((controller is ILayoutSelfController) != (pass == 0))
                {
                    continue;
                }

                if (horizontal)
                {
                    controller.SetLayoutHorizontal();
                }
                else
                {
                    controller.SetLayoutVertical();
                }
            }
        }

        for (var i = 0; i < node.ChildCount; i++)
        {
            var child = node.GetChild(i);
            if (child.SceneObject.ActiveInHierarchy)
            {
                Set(child, horizontal);
            }
        }
    }

    private static void ApplyAll(Transform node)
    {
        node.SceneObject.GetComponent<RectTransform>()?.Apply();
        for (var i = 0; i < node.ChildCount; i++)
        {
            var child = node.GetChild(i);
            if (child.SceneObject.ActiveInHierarchy)
            {
                ApplyAll(child);
            }
        }
    }
}
