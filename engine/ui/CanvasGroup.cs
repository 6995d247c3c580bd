namespace Engine;

/// <summary>
/// Fades and gates a UI subtree: <see cref="Alpha"/> multiplies the drawn colours, <see cref="Interactable"/>
/// off makes the selectables below it non-interactable, <see cref="BlocksRaycasts"/> off lets touches pass
/// through its graphics. <see cref="IgnoreParentGroups"/> starts a fresh group here.
/// </summary>
public sealed class CanvasGroup : Behaviour
{
    [Authored] private float m_alpha = 1f;
    [Authored] private bool m_interactable = true;
    [Authored] private bool m_blocksRaycasts = true;
    [Authored] private bool m_ignoreParentGroups;

    public float Alpha
    {
        get => m_alpha;
        set => m_alpha = MathX.Clamp01(value);
    }

    public bool Interactable
    {
        get => m_interactable;
        set => m_interactable = value;
    }

    public bool BlocksRaycasts
    {
        get => m_blocksRaycasts;
        set => m_blocksRaycasts = value;
    }

    public bool IgnoreParentGroups
    {
        get => m_ignoreParentGroups;
        set => m_ignoreParentGroups = value;
    }

    /// <summary>Whether the groups on <paramref name="obj"/> and above allow interaction.</summary>
    public static bool AllowsInteraction(SceneObject obj)
    {
        for (var t = obj.Transform; t != null; t = t.Parent)
        {
            var components = t.SceneObject.Components;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is CanvasGroup group && group.IsActiveAndEnabled)
                {
                    if (!group.m_interactable)
                    {
                        return false;
                    }

                    if (group.m_ignoreParentGroups)
                    {
                        return true;
                    }
                }
            }
        }

        return true;
    }
}
