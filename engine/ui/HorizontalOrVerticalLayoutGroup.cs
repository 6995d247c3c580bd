/*
 * Holds the measuring and placing shared by row and column groups; a subclass passes the axis and
 * whether it stacks vertically. CalcAlongAxis adds up the children along the stacking axis, or
 * takes the largest across it, and reports the totals. SetChildrenAlongAxis reads those totals
 * back to share out the real size, so measuring has to come first for the same axis. Both get
 * child sizes from GetChildSizes with the same flags, which keeps the reported totals and the
 * shares in agreement.
 */
namespace Engine;

/// <summary>
/// Lays children in a row or column with <see cref="Spacing"/>. With child-control on an axis, children get
/// sizes between their minimum and preferred sizes (then flexible shares of any surplus); without it they keep
/// their own size and are only placed. Force-expand gives every child a flexible share of at least 1.
/// </summary>
public abstract class HorizontalOrVerticalLayoutGroup : LayoutGroup
{
    [Authored] private float m_spacing;
    [Authored] private bool m_childForceExpandWidth = true;
    [Authored] private bool m_childForceExpandHeight = true;
    [Authored] private bool m_childControlWidth = true;
    [Authored] private bool m_childControlHeight = true;

    public float Spacing
    {
        get => m_spacing;
        set => SetProperty(ref m_spacing, value);
    }

    public bool ChildForceExpandWidth
    {
        get => m_childForceExpandWidth;
        set => SetProperty(ref m_childForceExpandWidth, value);
    }

    public bool ChildForceExpandHeight
    {
        get => m_childForceExpandHeight;
        set => SetProperty(ref m_childForceExpandHeight, value);
    }

    public bool ChildControlWidth
    {
        get => m_childControlWidth;
        set => SetProperty(ref m_childControlWidth, value);
    }

    public bool ChildControlHeight
    {
        get => m_childControlHeight;
        set => SetProperty(ref m_childControlHeight, value);
    }

    protected void CalcAlongAxis(int axis, bool isVertical)
    {
        var combinedPadding = axis == 0 ? Padding.Horizontal : Padding.Vertical;
        var controlSize = axis == 0 ? m_childControlWidth : m_childControlHeight;
        var forceExpand = axis == 0 ? m_childForceExpandWidth : m_childForceExpandHeight;
        float totalMin = combinedPadding;
        float totalPreferred = combinedPadding;
        var totalFlexible = 0f;
        // True when the axis runs across the stack: axis 0 of a column or axis 1 of a row. There
        // the children overlap in extent instead of adding up.
        var alongOtherAxis = isVertical ^ (axis == 1);
        var children = RectChildren;
        for (var i = 0; i < children.Count; i++)
        {
            GetChildSizes(children[i], axis, controlSize, forceExpand, out var min, out var preferred, out var flexible);
            if (alongOtherAxis)
            {
                // Padding is added to each child before comparing, because the running total
                // already starts at the padding, which is also the result for an empty group.
                totalMin = MathF.Max(min + combinedPadding, totalMin);
                totalPreferred = MathF.Max(preferred + combinedPadding, totalPreferred);
                totalFlexible = MathF.Max(flexible, totalFlexible);
            }
            else
            {
                totalMin += min + m_spacing;
                totalPreferred += preferred + m_spacing;
                totalFlexible += flexible;
            }
        }

        if (!alongOtherAxis && children.Count > 0)
        {
            // The loop added a gap after each child, so the last one is taken off. Three children
            // of 50 with spacing 10 and padding 20 give 20 + 180 - 10 = 190.
            totalMin -= m_spacing;
            totalPreferred -= m_spacing;
        }

        // A child may report a minimum above its preferred size; raising the total keeps the
        // min-to-preferred range in SetChildrenAlongAxis from turning negative.
        totalPreferred = MathF.Max(totalMin, totalPreferred);
        SetLayoutInputForAxis(totalMin, totalPreferred, totalFlexible, axis);
    }

    protected void SetChildrenAlongAxis(int axis, bool isVertical)
    {
        var rect = RectTransform.Rect;
        var size = axis == 0 ? rect.width : rect.height;
        var controlSize = axis == 0 ? m_childControlWidth : m_childControlHeight;
        var forceExpand = axis == 0 ? m_childForceExpandWidth : m_childForceExpandHeight;
        var alignmentOnAxis = GetAlignmentOnAxis(axis);
        var alongOtherAxis = isVertical ^ (axis == 1);
        var children = RectChildren;
        if (alongOtherAxis)
        {
            var innerSize = size - (axis == 0 ? Padding.Horizontal : Padding.Vertical);
            for (var i = 0; i < children.Count; i++)
            {
                var child = children[i];
                GetChildSizes(child, axis, controlSize, forceExpand, out var min, out var preferred, out var flexible);
                // A child wider than a (still) empty group keeps its minimum instead of failing the whole layout.
                var required = MathX.Clamp(innerSize, min, flexible > 0f ? size : MathF.Max(min, preferred));
                // A child with no flexible share stops at its preferred size and is aligned in the
                // space left: with 180 inside, minimum 50 and preferred 100 it gets 100. Any
                // flexible share lets it take the full 180.
                var start = GetStartOffset(axis, required);
                if (controlSize)
                {
                    SetChildAlongAxis(child, axis, start, required);
                }
                else
                {
                    var own = axis == 0 ? child.SizeDelta.X : child.SizeDelta.Y;
                    // The child keeps its size and is moved inside its slot. A child of 50 in a
                    // slot of 180 with alignment 0.5 shifts by 65.
                    SetChildAlongAxis(child, axis, start + (required - own) * alignmentOnAxis);
                }
            }

            return;
        }

        float pos = axis == 0 ? Padding.left : Padding.top;
        var flexibleMultiplier = 0f;
        var surplus = size - GetTotalPreferredSize(axis);
        if (surplus > 0f)
        {
            if (GetTotalFlexibleSize(axis) == 0f)
            {
                // Nothing can absorb the surplus, so the whole block is aligned instead. Padding
                // is taken off because GetStartOffset is given content size alone, as in the
                // branch above.
                pos = GetStartOffset(axis, GetTotalPreferredSize(axis) - (axis == 0 ? Padding.Horizontal : Padding.Vertical));
            }
            else
            {
                // Space per unit of flexible size: a surplus of 120 over shares 1 and 2 gives 40
                // per unit, so the children grow by 40 and 80.
                flexibleMultiplier = surplus / GetTotalFlexibleSize(axis);
            }
        }

        var minMaxLerp = 0f;
        // Equal totals would divide by zero. Otherwise all children move the same fraction from
        // minimum to preferred: totals 100 and 300 in a size of 200 give 0.5. Below the total
        // minimum the fraction is 0 and the children run past the group's end.
        if (GetTotalMinSize(axis) != GetTotalPreferredSize(axis))
        {
            minMaxLerp = MathX.Clamp01((size - GetTotalMinSize(axis)) / (GetTotalPreferredSize(axis) - GetTotalMinSize(axis)));
        }

        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            GetChildSizes(child, axis, controlSize, forceExpand, out var min, out var preferred, out var flexible);
            var childSize = MathX.Lerp(min, preferred, minMaxLerp) + flexible * flexibleMultiplier;
            if (controlSize)
            {
                SetChildAlongAxis(child, axis, pos, childSize);
            }
            else
            {
                var own = axis == 0 ? child.SizeDelta.X : child.SizeDelta.Y;
                SetChildAlongAxis(child, axis, pos + (childSize - own) * alignmentOnAxis);
            }

            // Advances by the slot, not by the child's own size, so children that are only placed
            // still keep their expanded slots.
            pos += childSize + m_spacing;
        }
    }

    private static void GetChildSizes(RectTransform child, int axis, bool controlSize, bool forceExpand, out float min, out float preferred, out float flexible)
    {
        if (!controlSize)
        {
            // Equal minimum and preferred sizes make the interpolation return the child's own
            // size, so without force-expand its slot fits it exactly.
            min = axis == 0 ? child.SizeDelta.X : child.SizeDelta.Y;
            preferred = min;
            flexible = 0f;
        }
        else
        {
            min = LayoutUtility.GetMinSize(child, axis);
            preferred = LayoutUtility.GetPreferredSize(child, axis);
            flexible = LayoutUtility.GetFlexibleSize(child, axis);
        }

        if (forceExpand)
        {
            // Applies to uncontrolled children too: their slot grows while their size stays. A
            // larger share, such as 3, is kept.
            flexible = MathF.Max(flexible, 1f);
        }
    }
}
