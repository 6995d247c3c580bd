/*
 * Keeps one control's size range and, later, its placed rectangle, with virtual steps that a
 * derived entry can replace. Sizes must be in place before ApplyOptions, which adjusts them. Width
 * is settled before height: SetHorizontal stores the final width, CalcHeight wraps text at that
 * width, and SetVertical then stores the final height.
 */
namespace Engine;

/// <summary>One control of a GUI layout pass: its size range, stretch and margins; its rectangle once laid out (in its group's space).</summary>
internal class GuiLayoutEntry
{
    public float MinWidth;
    public float MaxWidth;
    public float MinHeight;
    public float MaxHeight;
    public bool StretchWidth;
    public bool StretchHeight;
    public bool FixedWidth;
    public bool FixedHeight;
    public Rect Rect;
    public RectOffset Margin = new();
    public GuiStyle? Style;
    public string? WrapText;
    public float OptionMinWidth;
    public float OptionMinHeight;

    public virtual void Reset()
    {
        MinWidth = MaxWidth = MinHeight = MaxHeight = 0f;
        StretchWidth = StretchHeight = FixedWidth = FixedHeight = false;
        Rect = default;
        // Every reset entry shares this one instance, so give an entry its own margins by
        // assigning a new object, not by changing this one's values.
        Margin = s_noMargin;
        Style = null;
        WrapText = null;
        OptionMinWidth = OptionMinHeight = 0f;
    }

    /// <summary>
    /// Options apply in order, so a later one overrides an earlier one. From a measured width of
    /// 80, MinWidth 120 lifts both bounds to 120; a following MaxWidth 100 lowers both to 100,
    /// while OptionMinWidth stays 120.
    /// </summary>
    public void ApplyOptions(ReadOnlySpan<GuiLayoutOption> options)
    {
        foreach (var option in options)
        {
            var v = option.Value;
            switch (option.Type)
            {
                case GuiLayoutOption.Kind.Width:
                    MinWidth = MaxWidth = v;
                    StretchWidth = false;
                    FixedWidth = true;
                    break;
                case GuiLayoutOption.Kind.Height:
                    MinHeight = MaxHeight = v;
                    StretchHeight = false;
                    FixedHeight = true;
                    break;
                case GuiLayoutOption.Kind.MinWidth:
                    MinWidth = v;
                    OptionMinWidth = v;
                    MaxWidth = MathF.Max(MaxWidth, v);
                    break;
                case GuiLayoutOption.Kind.MaxWidth:
                    MaxWidth = v;
                    MinWidth = MathF.Min(MinWidth, v);
                    StretchWidth = false;
                    break;
                case GuiLayoutOption.Kind.MinHeight:
                    MinHeight = v;
                    OptionMinHeight = v;
                    MaxHeight = MathF.Max(MaxHeight, v);
                    break;
                case GuiLayoutOption.Kind.MaxHeight:
                    MaxHeight = v;
                    MinHeight = MathF.Min(MinHeight, v);
                    StretchHeight = false;
                    break;
                case GuiLayoutOption.Kind.ExpandWidth:
                    // Changes only the stretch flag, so after Width the bounds and FixedWidth stay
                    // as they were.
                    StretchWidth = v != 0f;
                    break;
                case GuiLayoutOption.Kind.ExpandHeight:
                    StretchHeight = v != 0f;
                    break;
            }
        }
    }

    public virtual void CalcWidth()
    {
    }

    public virtual void SetHorizontal(float x, float width)
    {
        Rect.x = x;
        Rect.width = width;
    }

    /// <summary>Word-wrapped content measures its height at the width it was given.</summary>
    public virtual void CalcHeight()
    {
        // Needs Rect.width from SetHorizontal. An explicit Height option wins over the wrapped
        // height; otherwise the measurement replaces both bounds, leaving no range between them.
        if (WrapText != null && Style != null && Style.wordWrap && !FixedHeight)
        {
            var h = Style.CalcHeight(WrapText, Rect.width);
            MinHeight = MaxHeight = h;
        }
    }

    public virtual void SetVertical(float y, float height)
    {
        Rect.y = y;
        Rect.height = height;
    }

    private static readonly RectOffset s_noMargin = new();
}
