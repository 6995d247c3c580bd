namespace Engine;

/// <summary>
/// Runs layout over a UI subtree: sizes are gathered bottom-up and set top-down, first horizontally, then
/// vertically (so heights can depend on widths); self controllers (fitters, safe areas) run before an object's
/// layout group places its children. Canvases run this every frame; call it to read laid-out sizes at once.
/// </summary>
public static class LayoutRebuilder
{
    /// <summary>Lays out <paramref name="root"/> and everything below it now.</summary>
    public static void ForceRebuildLayoutImmediate(RectTransform root)
    {
        if (!root.SceneObject.ActiveInHierarchy)
        {
            return;
        }

        Rebuild(root.Transform);
    }

    internal static void Rebuild(Transform root)
    {
        Sync(root);
        Calculate(root, horizontal: true);
        Set(root, horizontal: true);
        Calculate(root, horizontal: false);
        Set(root, horizontal: false);
        ApplyAll(root);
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
