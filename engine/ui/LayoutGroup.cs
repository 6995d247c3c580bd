using System.Numerics;

namespace Engine;

/// <summary>
/// Base of the layout groups: they place their active children (those not ignoring layout) inside their own
/// rectangle less <see cref="Padding"/>, aligned by <see cref="ChildAlignment"/>, and report the total sizes
/// as a layout element. Children are anchored to the parent's top left while driven. Child size control and force expand are on by default.
/// </summary>
public abstract class LayoutGroup : Behaviour, ILayoutElement, ILayoutController
{
    [Authored] private RectOffset m_padding = new();
    [Authored] private TextAnchor m_childAlignment = TextAnchor.UpperLeft;

    private readonly List<RectTransform> m_children = new();
    private Vector2 m_totalMin;
    private Vector2 m_totalPreferred;
    private Vector2 m_totalFlexible;

    /// <summary>Space kept inside the edges; assign a new offset to have a change laid out (edits in place are not seen).</summary>
    public RectOffset Padding
    {
        get => m_padding;
        set => SetProperty(ref m_padding, value ?? new RectOffset());
    }

    public TextAnchor ChildAlignment
    {
        get => m_childAlignment;
        set => SetProperty(ref m_childAlignment, value);
    }

    public RectTransform RectTransform => GetComponent<RectTransform>() ?? SceneObject.AddComponent<RectTransform>();

    public virtual float MinWidth => m_totalMin.X;

    public virtual float PreferredWidth => m_totalPreferred.X;

    public virtual float FlexibleWidth => m_totalFlexible.X;

    public virtual float MinHeight => m_totalMin.Y;

    public virtual float PreferredHeight => m_totalPreferred.Y;

    public virtual float FlexibleHeight => m_totalFlexible.Y;

    public virtual int LayoutPriority => 0;

    /// <summary>The children laid out, as gathered by the last horizontal pass.</summary>
    protected List<RectTransform> RectChildren => m_children;

    /// <summary>Collects the children; subclasses then compute their horizontal totals.</summary>
    public virtual void CalculateLayoutInputHorizontal()
    {
        m_children.Clear();
        var transform = Transform;
        for (var i = 0; i < transform.ChildCount; i++)
        {
            var child = transform.GetChild(i).SceneObject;
            if (!child.ActiveInHierarchy)
            {
                continue;
            }

            var rect = child.GetComponent<RectTransform>();
            if (rect == null || LayoutUtility.IsIgnored(rect))
            {
                continue;
            }

            m_children.Add(rect);
        }
    }

    public abstract void CalculateLayoutInputVertical();

    public abstract void SetLayoutHorizontal();

    public abstract void SetLayoutVertical();

    protected override void OnEnable() => LayoutRebuilder.MarkFor(this);

    protected override void OnDisable() => LayoutRebuilder.MarkFor(this);

    /// <summary>Sets a field the layout reads and has the canvas lay this group out again when it changed.</summary>
    protected void SetProperty<T>(ref T field, T value) => LayoutRebuilder.Set(this, ref field, value);

    protected float GetTotalMinSize(int axis) => axis == 0 ? m_totalMin.X : m_totalMin.Y;

    protected float GetTotalPreferredSize(int axis) => axis == 0 ? m_totalPreferred.X : m_totalPreferred.Y;

    protected float GetTotalFlexibleSize(int axis) => axis == 0 ? m_totalFlexible.X : m_totalFlexible.Y;

    protected void SetLayoutInputForAxis(float min, float preferred, float flexible, int axis)
    {
        if (axis == 0)
        {
            m_totalMin.X = min;
            m_totalPreferred.X = preferred;
            m_totalFlexible.X = flexible;
        }
        else
        {
            m_totalMin.Y = min;
            m_totalPreferred.Y = preferred;
            m_totalFlexible.Y = flexible;
        }
    }

    /// <summary>Alignment along an axis: 0 left/top, 0.5 centre, 1 right/bottom.</summary>
    protected float GetAlignmentOnAxis(int axis)
    {
        return axis == 0 ? (int)m_childAlignment % 3 * 0.5f : (int)m_childAlignment / 3 * 0.5f;
    }

    /// <summary>Offset from the top left where content of <paramref name="requiredSpaceWithoutPadding"/> starts.</summary>
    protected float GetStartOffset(int axis, float requiredSpaceWithoutPadding)
    {
        var required = requiredSpaceWithoutPadding + (axis == 0 ? m_padding.Horizontal : m_padding.Vertical);
        var available = axis == 0 ? RectTransform.Rect.width : RectTransform.Rect.height;
        var surplus = available - required;
        return (axis == 0 ? m_padding.left : m_padding.top) + surplus * GetAlignmentOnAxis(axis);
    }

    /// <summary>Places a child <paramref name="pos"/> units from the top left along an axis, with a size.</summary>
    protected static void SetChildAlongAxis(RectTransform child, int axis, float pos, float size)
    {
        var anchorMin = child.AnchorMin;
        var anchorMax = child.AnchorMax;
        var anchored = child.AnchoredPosition;
        var sizeDelta = child.SizeDelta;
        var pivot = child.Pivot;
        if (axis == 0)
        {
            anchorMin.X = 0f;
            anchorMax.X = 0f;
            sizeDelta.X = size;
            anchored.X = pos + size * pivot.X;
        }
        else
        {
            anchorMin.Y = 1f;
            anchorMax.Y = 1f;
            sizeDelta.Y = size;
            anchored.Y = -pos - size * (1f - pivot.Y);
        }

        child.SetDriven(anchorMin, anchorMax, anchored, sizeDelta);
    }

    /// <summary>Places a child along an axis, keeping its size.</summary>
    protected static void SetChildAlongAxis(RectTransform child, int axis, float pos)
    {
        SetChildAlongAxis(child, axis, pos, axis == 0 ? child.SizeDelta.X : child.SizeDelta.Y);
    }
}
