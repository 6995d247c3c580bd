/*
 * Keeps one fit mode per axis and applies it in Fit, which the two SetLayout methods call with
 * axis 0 for horizontal and 1 for vertical. Mode changes, enabling and disabling go through
 * LayoutRebuilder; the rectangle is resized only in Fit.
 */
namespace Engine;

/// <summary>Sizes its own rectangle to the minimum or preferred size of what is on it (a text, a layout group), per axis.</summary>
public sealed class ContentSizeFitter : Behaviour, ILayoutSelfController
{
    [Authored] private FitMode m_horizontalFit = FitMode.Unconstrained;
    [Authored] private FitMode m_verticalFit = FitMode.Unconstrained;

    public enum FitMode
    {
        Unconstrained = 0,
        MinSize = 1,
        PreferredSize = 2,
    }

    public FitMode HorizontalFit
    {
        get => m_horizontalFit;
        set => LayoutRebuilder.Set(this, ref m_horizontalFit, value);
    }

    public FitMode VerticalFit
    {
        get => m_verticalFit;
        set => LayoutRebuilder.Set(this, ref m_verticalFit, value);
    }

    public void SetLayoutHorizontal() => Fit(0, m_horizontalFit);

    public void SetLayoutVertical() => Fit(1, m_verticalFit);

    protected override void OnEnable() => LayoutRebuilder.MarkFor(this);

    protected override void OnDisable() => LayoutRebuilder.MarkFor(this);

    private void Fit(int axis, FitMode mode)
    {
        // Returning before any write leaves this axis at its current size, so one axis can be
        // fitted while the other is set by hand.
        if (mode == FitMode.Unconstrained)
        {
            return;
        }

        var rect = GetComponent<RectTransform>();
        if (rect == null)
        {
            return;
        }

        // The axis number also becomes a RectTransform.Axis below, so that enum must keep
        // horizontal at 0 and vertical at 1.
        var size = mode == FitMode.MinSize ? LayoutUtility.GetMinSize(rect, axis) : LayoutUtility.GetPreferredSize(rect, axis);
        rect.SetSizeWithCurrentAnchors((RectTransform.Axis)axis, size);
    }
}
