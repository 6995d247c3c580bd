/*
 * Sizes and places nested GUI entries with two sweeps per axis. CalcWidth gathers smallest and
 * largest widths from the children upwards, then SetHorizontal hands real widths back down;
 * CalcHeight and SetVertical do the same for heights. Widths must be settled first, because a
 * scroll view measures its content's height at the width it was given. A group with ScrollContent
 * ignores its own Entries and lays that content out in a separate space starting at 0, 0.
 * Distribute shares out room along the group's axis, while the loops in the two setters handle the
 * axis across it.
 */
namespace Engine;

/// <summary>
/// A horizontal or vertical run of layout entries. Along its axis children get their largest size when there is
/// room (stretching ones share what is left), else sizes between their smallest and largest; across it stretching
/// children fill the group. Adjacent margins overlap (the larger one counts).
/// </summary>
internal sealed class GuiLayoutGroup : GuiLayoutEntry
{
    /// <summary>
    /// Filled in call order by the layout pass; later passes match controls to entries purely by
    /// this order.
    /// </summary>
    public readonly List<GuiLayoutEntry> Entries = new();
    public bool Vertical = true;
    public RectOffset Padding = new();
    /// <summary>
    /// Index of the next entry to hand out after the layout pass; GuiSystem puts it back to 0 when
    /// the group is opened again.
    /// </summary>
    public int Cursor;

    /// <summary>For scroll views: the content group laid out after this entry, in the view's space.</summary>
    public GuiLayoutGroup? ScrollContent;

    /// <summary>For scroll view contents: the view entry that holds them.</summary>
    public GuiLayoutGroup? ScrollOwner;

    /// <summary>
    /// Decided in SetVertical: true when the content is more than half a unit taller than the view.
    /// </summary>
    public bool NeedsScrollbar;

    /// <summary>
    /// Held back from the content while measuring, then given to it in SetVertical if no scrollbar
    /// is needed.
    /// </summary>
    public float ScrollbarWidth;

    /// <summary>Natural height of a scroll view's content.</summary>
    public float ContentHeight;

    public override void Reset()
    {
        base.Reset();
        Entries.Clear();
        Vertical = true;
        // Reset groups share this one RectOffset, so replace Padding rather than writing into it.
        Padding = s_none;
        Cursor = 0;
        ScrollContent = null;
        ScrollOwner = null;
        NeedsScrollbar = false;
        ScrollbarWidth = 0f;
        ContentHeight = 0f;
    }

    public override void CalcWidth()
    {
        if (ScrollContent != null)
        {
            ScrollContent.CalcWidth();
            if (!FixedWidth)
            {
                // Caps the content's smallest width at 40, so wide content cannot force the view
                // wide: a content minimum of 300 with an 8 wide bar lets the view shrink to 48.
                MinWidth = MathF.Max(OptionMinWidth, MathF.Min(ScrollContent.MinWidth, 40f) + ScrollbarWidth);
                MaxWidth = MathF.Max(MinWidth, ScrollContent.MaxWidth + ScrollbarWidth);
            }

            return;
        }

        var min = 0f;
        var max = 0f;
        var previousMargin = 0;
        var first = true;
        var anyStretch = false;
        foreach (var e in Entries)
        {
            e.CalcWidth();
            anyStretch |= e.StretchWidth;
            if (Vertical)
            {
                min = MathF.Max(min, e.MinWidth + e.Margin.Horizontal);
                max = MathF.Max(max, e.MaxWidth + e.Margin.Horizontal);
            }
            else
            {
                // A right margin of 4 followed by a left margin of 6 gives a gap of 6, not 10.
                var gap = first ? e.Margin.left : Math.Max(previousMargin, e.Margin.left);
                min += e.MinWidth + gap;
                max += e.MaxWidth + gap;
                previousMargin = e.Margin.right;
                first = false;
            }
        }

        // The loop adds only the gap before an entry, so the last entry's trailing margin is still
        // missing; an empty group has none.
        if (!Vertical && !first)
        {
            min += previousMargin;
            max += previousMargin;
        }

        if (!FixedWidth)
        {
            MinWidth = MathF.Max(OptionMinWidth, min + Padding.Horizontal);
            MaxWidth = MathF.Max(MinWidth, max + Padding.Horizontal);
            // A stretching child makes a horizontal group stretch too, otherwise spare width would
            // not reach it. The flag is only turned on here, so a stretch set by style or option
            // stays.
            if (!Vertical && anyStretch)
            {
                StretchWidth = true;
            }
        }
    }

    public override void SetHorizontal(float x, float width)
    {
        base.SetHorizontal(x, width);
        var inner = width - Padding.Horizontal;
        var left = x + Padding.left;
        if (Vertical)
        {
            foreach (var e in Entries)
            {
                var available = inner - e.Margin.Horizontal;
                var w = e.StretchWidth ? available : MathF.Min(e.MaxWidth, available);
                // The smallest width is applied last and wins: with 92 available, an entry of at
                // least 120 gets 120 and sticks out of the group.
                w = MathF.Max(w, e.MinWidth);
                e.SetHorizontal(left + e.Margin.left, w);
            }

            return;
        }

        Distribute(inner, left, horizontal: true);
    }

    public override void CalcHeight()
    {
        if (ScrollContent != null)
        {
            // A provisional width that allows for a scrollbar; it must be set before CalcHeight,
            // since heights can depend on it.
            ScrollContent.SetHorizontal(0f, MathF.Max(0f, Rect.width - ScrollbarWidth));
            ScrollContent.CalcHeight();
            ContentHeight = ScrollContent.MaxHeight;
            if (!FixedHeight)
            {
                MinHeight = MathF.Max(OptionMinHeight, MathF.Min(ContentHeight, 40f));
                MaxHeight = MathF.Max(MinHeight, ContentHeight);
            }

            return;
        }

        var min = 0f;
        var max = 0f;
        var previousMargin = 0;
        var first = true;
        var anyStretch = false;
        foreach (var e in Entries)
        {
            e.CalcHeight();
            anyStretch |= e.StretchHeight;
            if (!Vertical)
            {
                min = MathF.Max(min, e.MinHeight + e.Margin.Vertical);
                max = MathF.Max(max, e.MaxHeight + e.Margin.Vertical);
            }
            else
            {
                var gap = first ? e.Margin.top : Math.Max(previousMargin, e.Margin.top);
                min += e.MinHeight + gap;
                max += e.MaxHeight + gap;
                previousMargin = e.Margin.bottom;
                first = false;
            }
        }

        if (Vertical && !first)
        {
            min += previousMargin;
            max += previousMargin;
        }

        if (!FixedHeight)
        {
            MinHeight = MathF.Max(OptionMinHeight, min + Padding.Vertical);
            MaxHeight = MathF.Max(MinHeight, max + Padding.Vertical);
            if (Vertical && anyStretch)
            {
                StretchHeight = true;
            }
        }
    }

    public override void SetVertical(float y, float height)
    {
        base.SetVertical(y, height);
        if (ScrollContent != null)
        {
            NeedsScrollbar = ContentHeight > height + 0.5f;
            var width = MathF.Max(0f, Rect.width - (NeedsScrollbar ? ScrollbarWidth : 0f));
            // The final width can be larger than the one used for measuring, which may change the
            // content's height, so it is measured again before being placed.
            ScrollContent.SetHorizontal(0f, width);
            ScrollContent.CalcHeight();
            ContentHeight = ScrollContent.MaxHeight;
            // Uses at least the view's height, so stretching entries can fill a view taller than
            // its content.
            ScrollContent.SetVertical(0f, MathF.Max(ContentHeight, height));
            return;
        }

        var inner = height - Padding.Vertical;
        var top = y + Padding.top;
        if (!Vertical)
        {
            foreach (var e in Entries)
            {
                var available = inner - e.Margin.Vertical;
                var h = e.StretchHeight ? available : MathF.Min(e.MaxHeight, available);
                h = MathF.Max(h, e.MinHeight);
                e.SetVertical(top + e.Margin.top, h);
            }

            return;
        }

        Distribute(inner, top, horizontal: false);
    }

    /// <summary>
    /// Places the entries along the group's axis. With room for all largest sizes, stretching
    /// entries split the surplus; with less, sizes are interpolated by a common factor t. Two
    /// entries of 20 to 100 without margins in 120 units give t = (120 - 40) / (200 - 40) = 0.5, so
    /// each gets 60.
    /// </summary>
    private void Distribute(float inner, float start, bool horizontal)
    {
        var totalMin = 0f;
        var totalMax = 0f;
        var margins = 0f;
        var stretchers = 0;
        var previous = 0;
        for (var i = 0; i < Entries.Count; i++)
        {
            var e = Entries[i];
            totalMin += horizontal ? e.MinWidth : e.MinHeight;
            totalMax += horizontal ? e.MaxWidth : e.MaxHeight;
            var lead = horizontal ? e.Margin.left : e.Margin.top;
            margins += i == 0 ? lead : Math.Max(previous, lead);
            previous = horizontal ? e.Margin.right : e.Margin.bottom;
            if (horizontal ? e.StretchWidth : e.StretchHeight)
            {
                stretchers++;
            }
        }

        if (Entries.Count > 0)
        {
            margins += previous;
        }

        var available = inner - margins;
        var extra = 0f;
        var t = 1f;
        if (available >= totalMax)
        {
            extra = stretchers > 0 ? (available - totalMax) / stretchers : 0f;
        }
        else if (totalMax > totalMin)
        {
            // Below the total minimum t is clamped to 0, so entries keep their smallest size and
            // run past the end.
            t = MathX.Clamp01((available - totalMin) / (totalMax - totalMin));
        }
        else
        {
            // Smallest and largest totals are equal here, so there is no range to divide by.
            t = 0f;
        }

        var pos = start;
        previous = 0;
        for (var i = 0; i < Entries.Count; i++)
        {
            var e = Entries[i];
            var lead = horizontal ? e.Margin.left : e.Margin.top;
            pos += i == 0 ? lead : Math.Max(previous, lead);
            var min = horizontal ? e.MinWidth : e.MinHeight;
            var max = horizontal ? e.MaxWidth : e.MaxHeight;
            var size = MathX.Lerp(min, max, t);
            if (horizontal ? e.StretchWidth : e.StretchHeight)
            {
                size += extra;
            }

            if (horizontal)
            {
                e.SetHorizontal(pos, size);
            }
            else
            {
                e.SetVertical(pos, size);
            }

            pos += size;
            previous = horizontal ? e.Margin.right : e.Margin.bottom;
        }
    }

    private static readonly RectOffset s_none = new();
}
