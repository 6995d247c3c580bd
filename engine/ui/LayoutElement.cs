/*
 * Holds authored sizes that LayoutUtility reads when a parent group measures this object. Each
 * setter goes through LayoutRebuilder.Set, which stores the value and marks the rectangle for
 * layout only if it differs from the old one.
 */
namespace Engine;

/// <summary>Overrides the sizes an object reports to layouts (values below 0 are unset), or removes it from its parent's layout.</summary>
public sealed class LayoutElement : Behaviour, ILayoutElement, ILayoutIgnorer
{
    [Authored] private bool m_ignoreLayout;
    /// <summary>
    /// Negative means unset because LayoutUtility skips values below 0; 0 is a real value and can
    /// override another component's size.
    /// </summary>
    [Authored] private float m_minWidth = -1f;
    [Authored] private float m_minHeight = -1f;
    [Authored] private float m_preferredWidth = -1f;
    [Authored] private float m_preferredHeight = -1f;
    [Authored] private float m_flexibleWidth = -1f;
    [Authored] private float m_flexibleHeight = -1f;
    /// <summary>
    /// At 1 this outranks a LayoutGroup on the same object, whose priority is 0 unless overridden.
    /// </summary>
    [Authored] private int m_layoutPriority = 1;

    public bool IgnoreLayout
    {
        get => m_ignoreLayout;
        set => LayoutRebuilder.Set(this, ref m_ignoreLayout, value);
    }

    public float MinWidth
    {
        get => m_minWidth;
        set => LayoutRebuilder.Set(this, ref m_minWidth, value);
    }

    public float MinHeight
    {
        get => m_minHeight;
        set => LayoutRebuilder.Set(this, ref m_minHeight, value);
    }

    public float PreferredWidth
    {
        get => m_preferredWidth;
        set => LayoutRebuilder.Set(this, ref m_preferredWidth, value);
    }

    public float PreferredHeight
    {
        get => m_preferredHeight;
        set => LayoutRebuilder.Set(this, ref m_preferredHeight, value);
    }

    public float FlexibleWidth
    {
        get => m_flexibleWidth;
        set => LayoutRebuilder.Set(this, ref m_flexibleWidth, value);
    }

    public float FlexibleHeight
    {
        get => m_flexibleHeight;
        set => LayoutRebuilder.Set(this, ref m_flexibleHeight, value);
    }

    public int LayoutPriority
    {
        get => m_layoutPriority;
        set => LayoutRebuilder.Set(this, ref m_layoutPriority, value);
    }

    /// <summary>
    /// Nothing to gather: the sizes are plain fields, ready before any pass.
    /// </summary>
    public void CalculateLayoutInputHorizontal()
    {
    }

    public void CalculateLayoutInputVertical()
    {
    }

    /// <summary>
    /// LayoutUtility ignores disabled components, so switching this one changes the reported sizes
    /// and needs a new layout.
    /// </summary>
    protected override void OnEnable() => LayoutRebuilder.MarkFor(this);

    protected override void OnDisable() => LayoutRebuilder.MarkFor(this);
}
