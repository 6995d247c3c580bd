/*
 * Runs a world's GUI callbacks several times a frame and turns their calls into control ids,
 * rectangles and draw commands. RunPasses queues input through BuildEvents and calls RunPass per
 * event; a layout pass records controls into a tree of pooled groups, ComputeLayout sizes it, and
 * the following pass walks the same tree with cursors. Ids and rectangles are matched by call
 * order alone, so callbacks must make the same calls in a layout pass and the pass after it. Begin
 * and end calls for clips, groups, areas and scroll views must nest, since they share stacks that
 * RunPass clears. Focus, cursor and scroll drags outlive a pass; colours, matrix and skin do not.
 */
using System.Numerics;

namespace Engine;

/// <summary>
/// The immediate-mode GUI of a world. Each frame it turns touch 0 (or the mouse), editing keys, typed text and
/// the wheel into GUI events and runs the <c>OnGui</c> callbacks once per pass: a layout pass before every event
/// pass, one pass per input event, then a layout and a repaint pass. GUI space has its origin at the top left
/// (touches are converted) and is scaled by <see cref="Gui.Matrix"/>. The repaint pass records
/// <see cref="DrawList"/> in screen pixels (origin top left) for the host to draw and tests to read.
/// </summary>
public sealed class GuiSystem : WorldSystem
{
    /// <summary>
    /// Compared with raw pointer movement, so it is in screen pixels whatever the GUI matrix.
    /// </summary>
    private const float ScrollDragThreshold = 8f;
    /// <summary>
    /// GUI units scrolled per unit of wheel movement.
    /// </summary>
    private const float WheelStep = 20f;

    /// <summary>
    /// Pressed keys outside this list produce no key event; printable input arrives as characters
    /// instead.
    /// </summary>
    private static readonly Key[] s_editingKeys =
    {
        Key.Backspace, Key.Delete, Key.Left, Key.Right, Key.Home, Key.End, Key.Enter, Key.Escape, Key.Tab, Key.Up, Key.Down,
    };

    /// <summary>
    /// Reused between frames: only the first m_eventCount items belong to the current frame.
    /// </summary>
    private readonly List<GuiEvent> m_events = new();
    private readonly GuiEvent m_layoutEvent = new();
    private readonly GuiEvent m_repaintEvent = new();
    private readonly GuiDrawList m_drawList = new();
    private readonly GuiSkin m_defaultSkin = GuiSkin.CreateDefault();
    /// <summary>
    /// Names seen so far in the running pass. It is incomplete until the pass ends, which is why
    /// lookups also try m_lastNames, a copy of the previous pass's names.
    /// </summary>
    private readonly Dictionary<int, string> m_names = new();
    private readonly Dictionary<int, string> m_lastNames = new();
    private readonly List<(Vector2 Origin, Rect Clip)> m_clipStack = new();
    /// <summary>
    /// Entries and groups are recycled from the start of these pools at each layout pass, so a
    /// reference to one must not be kept beyond the next layout pass.
    /// </summary>
    private readonly List<GuiLayoutEntry> m_entryPool = new();
    private readonly List<GuiLayoutGroup> m_groupPool = new();
    /// <summary>
    /// Layout areas in the order they were begun; m_areaCursor walks them in the later passes. They
    /// are laid out as separate roots and are not entries of any group.
    /// </summary>
    private readonly List<GuiLayoutGroup> m_areas = new();
    private readonly List<GuiLayoutGroup> m_groupStack = new();
    private readonly List<ScrollState> m_scrollStack = new();
    /// <summary>
    /// Pushed when an event or repaint pass opens a group that the layout pass did not record. It
    /// has no entries, so controls inside get an empty rectangle.
    /// </summary>
    private readonly GuiLayoutGroup m_dummyGroup = new();
    private readonly TextLayout m_textLayout = new();
    private int m_eventCount;
    private int m_entryCount;
    private int m_groupCount;
    private int m_areaCursor;
    private GuiLayoutGroup m_root = new();
    /// <summary>
    /// The matrix in force when the first root level control was recorded; ComputeLayout derives
    /// the root's size from it.
    /// </summary>
    private Matrix4x4 m_rootMatrix = Matrix4x4.Identity;
    private bool m_rootMatrixSet;
    /// <summary>
    /// Counts controls within one pass and restarts at 0, so an id is a position in the call order
    /// rather than a lasting identity.
    /// </summary>
    private int m_nextId;
    private string? m_nextName;
    /// <summary>
    /// A focus request for a name not yet known, kept across passes until GetControlId meets that
    /// name.
    /// </summary>
    private string? m_pendingFocus;
    /// <summary>
    /// One text cursor serves all fields; m_cursorOwner tells which control it currently belongs
    /// to.
    /// </summary>
    private int m_cursor;
    private int m_cursorOwner;
    private Vector2 m_origin;
    private Rect m_clip;
    private Vector2 m_mouseScreen;
    /// <summary>
    /// The scroll view pressed last, 0 for none. It and the fields below persist between frames
    /// because a drag spans many of them.
    /// </summary>
    private int m_scrollCandidate;
    private bool m_scrollDragging;
    private Vector2 m_scrollStartMouse;
    private Vector2 m_scrollStart;
    private Matrix4x4 m_matrix = Matrix4x4.Identity;
    private GuiSkin? m_skin;

    /// <summary>The GUI system of the pass that is running, or null outside <c>OnGui</c>.</summary>
    public static GuiSystem? Active { get; private set; }

    public GuiEvent Event { get; private set; } = new();

    /// <summary>What the last repaint pass drew.</summary>
    public GuiDrawList DrawList => m_drawList;

    /// <summary>The control that holds the mouse (pressed and not yet released), 0 for none.</summary>
    public int HotControl { get; set; }

    /// <summary>The control with keyboard focus, 0 for none.</summary>
    public int KeyboardControl { get; set; }

    public Matrix4x4 Matrix
    {
        get => m_matrix;
        set => m_matrix = value;
    }

    public Color Color { get; set; } = Color.White;

    public Color BackgroundColor { get; set; } = Color.White;

    public Color ContentColor { get; set; } = Color.White;

    public bool Enabled { get; set; } = true;

    public bool Changed { get; set; }

    public GuiSkin Skin
    {
        get => m_skin ?? m_defaultSkin;
        set => m_skin = value;
    }

    /// <summary>The engine's skin (what <see cref="Skin"/> is at the start of every pass).</summary>
    public GuiSkin DefaultSkin => m_defaultSkin;

    /// <summary>Pointer position in screen pixels, origin top left.</summary>
    public Vector2 MouseScreenPosition => m_mouseScreen;

    /// <summary>Installs the GUI driver in every new world.</summary>
    [EngineStart(EngineStartPhase.Reset)]
    internal static void InstallDriver()
    {
        // Clears the static reference, which could otherwise still point at an earlier world's
        // system.
        Active = null;
        var world = World.Current;
        if (world != null)
        {
            world.GuiDriver = Drive;
        }
    }

    /// <summary>The world's GUI driver: runs this frame's passes.</summary>
    public static void Drive(World world) => world.GetSystem<GuiSystem>().RunPasses();

    public int GetControlId(FocusType focus)
    {
        // Increments first, so ids start at 1 and 0 stays free to mean no control.
        var id = ++m_nextId;
        // A name set by SetNextControlName is used up by the next id taken. If focus was requested
        // for that name, this is where it is finally granted.
        if (m_nextName != null)
        {
            m_names[id] = m_nextName;
            if (m_pendingFocus != null && m_pendingFocus == m_nextName)
            {
                KeyboardControl = id;
                m_pendingFocus = null;
            }

            m_nextName = null;
        }

        return id;
    }

    public void SetNextControlName(string name) => m_nextName = name;

    public string GetNameOfFocusedControl()
    {
        if (KeyboardControl == 0)
        {
            return string.Empty;
        }

        // The running pass is asked first. The previous pass covers a focused control that has not
        // been reached yet in this one.
        if (m_names.TryGetValue(KeyboardControl, out var name) || m_lastNames.TryGetValue(KeyboardControl, out name))
        {
            return name;
        }

        return string.Empty;
    }

    /// <summary>Gives keyboard focus to the control named <paramref name="name"/> (now or when it is next drawn); null or empty clears focus.</summary>
    public void FocusControl(string? name)
    {
        m_pendingFocus = null;
        if (string.IsNullOrEmpty(name))
        {
            KeyboardControl = 0;
            return;
        }

        // An id from the previous pass is good enough here because ids repeat while the call order
        // stays the same.
        if (TryFindNamed(m_names, name, out var id) || TryFindNamed(m_lastNames, name, out id))
        {
            KeyboardControl = id;
            return;
        }

        m_pendingFocus = name;
    }

    /// <summary>Converts a screen point (pixels, origin top left) into the current GUI space.</summary>
    public Vector2 ScreenToLocal(Vector2 screen)
    {
        // Undoes ToScreen in reverse: the matrix first, then the origin. The matrix must be
        // invertible, so a scale of 0 will not do.
        Matrix4x4.Invert(m_matrix, out var inverse);
        return Vector2.Transform(screen, inverse) - m_origin;
    }

    /// <summary>Converts a rectangle of the current GUI space into screen pixels (origin top left).</summary>
    public Rect ToScreen(Rect local)
    {
        // The origin is added before the matrix is applied. With origin (10, 5) and scale 2, a 20
        // by 10 rectangle at (1, 1) becomes 40 by 20 at (22, 12). Taking minimum and maximum keeps
        // sizes positive when the matrix mirrors an axis.
        var a = Vector2.Transform(new Vector2(local.x + m_origin.X, local.y + m_origin.Y), m_matrix);
        var b = Vector2.Transform(new Vector2(local.XMax + m_origin.X, local.YMax + m_origin.Y), m_matrix);
        return Rect.MinMaxRect(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y));
    }

    /// <summary>Whether the pointer is inside <paramref name="local"/> and the current clip.</summary>
    public bool MouseInside(Rect local)
    {
        // Mouse events carry their own position; other events use the frame's pointer. The clip is
        // already in screen pixels, so only the rectangle needs converting.
        var p = Event.IsMouse ? Event.ScreenPosition : m_mouseScreen;
        return Inside(m_clip, p) && Inside(ToScreen(local), p);
    }

    /// <summary>Scale of the GUI matrix along x (virtual units to pixels).</summary>
    public float MatrixScale => MathF.Sqrt(m_matrix.M11 * m_matrix.M11 + m_matrix.M12 * m_matrix.M12);

    internal void RunPasses()
    {
        // A suspended world keeps last frame's input: replaying it would repeat its clicks and keys.
        if (World.IsSuspended)
        {
            // With no events only the closing layout and repaint passes run, so the GUI stays
            // visible.
            m_eventCount = 0;
        }
        else
        {
            BuildEvents();
        }

        for (var i = 0; i < m_eventCount; i++)
        {
            var e = m_events[i];
            var wasDown = e.Type == GuiEventType.MouseDown;
            // The previous event may have changed what the callbacks show, so the tree is rebuilt
            // before this event is matched against it.
            RunPass(GuiEventType.Layout, m_layoutEvent);
            RunPass(e.Type, e);
            // A press that is still a MouseDown after its pass was not taken by a control, so
            // clicking an empty spot drops keyboard focus.
            if (wasDown && e.Type == GuiEventType.MouseDown)
            {
                KeyboardControl = 0;
            }
        }

        RunPass(GuiEventType.Layout, m_layoutEvent);
        // Cleared only now, right before the repaint pass refills it, so DrawList keeps the last
        // picture while events are handled.
        m_drawList.Clear();
        m_repaintEvent.Set(GuiEventType.Repaint, m_mouseScreen, Vector2.Zero, Key.None, '\0');
        RunPass(GuiEventType.Repaint, m_repaintEvent);
    }

    // ---- drawing -------------------------------------------------------------------------------------------

    internal void DrawStyle(Rect local, string? text, GuiStyle style, bool on, bool hover, bool pressed, bool focus)
    {
        if (Event.Type != GuiEventType.Repaint)
        {
            return;
        }

        var state = style.StateFor(on, hover, pressed, focus);
        // Commands are listed in drawing order, so the background has to come before the text.
        DrawBackground(local, state);
        if (!string.IsNullOrEmpty(text))
        {
            DrawText(local, text, style, state.textColor);
        }
    }

    internal void DrawBackground(Rect local, GuiStyleState state)
    {
        var screen = ToScreen(local);
        if (state.image != null)
        {
            // For a picture the background colour acts as a tint. A fully transparent one counts
            // as white, so a style that sets only an image still shows it.
            var tint = (state.background.a > 0f ? state.background : Color.White) * Color * BackgroundColor;
            AddCommand(GuiDrawKind.Texture, screen, Dim(tint), state.image, null, 0, 0);
        }
        else if (state.background.a > 0f)
        {
            AddCommand(GuiDrawKind.Rect, screen, Dim(state.background * Color * BackgroundColor), null, null, 0, 0);
        }
    }

    internal void DrawFill(Rect local, Color color)
    {
        if (Event.Type == GuiEventType.Repaint && color.a > 0f)
        {
            AddCommand(GuiDrawKind.Rect, ToScreen(local), Dim(color * Color), null, null, 0, 0);
        }
    }

    internal void DrawTexture(Rect local, object texture, Color tint)
    {
        if (Event.Type == GuiEventType.Repaint)
        {
            AddCommand(GuiDrawKind.Texture, ToScreen(local), Dim(tint * Color), texture, null, 0, 0);
        }
    }

    internal void DrawText(Rect local, string text, GuiStyle style, Color textColor)
    {
        var inner = Inner(local, style);
        var settings = style.Settings(inner.width);
        settings.Wrap = style.wordWrap;
        // Settings starts with the normal state's text colour; the colour of the state being drawn
        // has to replace it before layout.
        settings.Color = textColor;
        TextGenerator.Layout(text, settings, new Rect(0f, 0f, inner.width, inner.height), m_textLayout);
        var tint = Dim(Color * ContentColor);
        // Glyphs of all texts share one list, so the command remembers where its own run starts
        // and how long it is.
        var start = m_drawList.Glyphs.Count;
        foreach (var g in m_textLayout.Glyphs)
        {
            // Glyph boxes have y growing upwards from the bottom of the text area, so they are
            // flipped. With inner.y 10 and height 20, a glyph from 5 to 15 lands between 15 and
            // 25.
            var box = ToScreen(Rect.MinMaxRect(inner.x + g.Min.X, inner.y + inner.height - g.Max.Y, inner.x + g.Max.X, inner.y + inner.height - g.Min.Y));
            var color = (Color)g.Color * tint;
            m_drawList.Glyphs.Add(new GuiGlyph(g.Char, box, color, g.Bold));
        }

        AddCommand(GuiDrawKind.Text, ToScreen(inner), tint * textColor, null, text, start, m_drawList.Glyphs.Count - start);
    }

    internal void DrawCaret(Rect local, string text, GuiStyle style, int cursor)
    {
        if (Event.Type != GuiEventType.Repaint)
        {
            return;
        }

        var inner = Inner(local, style);
        var settings = style.Settings(float.PositiveInfinity);
        var bold = style.Bold;
        var x = 0f;
        // Adds up the advances of the characters before the cursor; a cursor past the end stops at
        // the last character.
        for (var i = 0; i < cursor && i < text.Length; i++)
        {
            x += Font.Default.GetAdvance(text[i], settings.FontSize, bold ? FontStyle.Bold : FontStyle.Normal);
        }

        var lineHeight = Font.Default.LineHeight(settings.FontSize);
        // Integer division turns the alignment into a row: 0 puts the caret at the top, 1 in the
        // middle, 2 at the bottom. With 20 units of height, a 12 unit line and row 1 it starts 4
        // units down.
        var y = inner.y + (inner.height - lineHeight) * ((int)style.alignment / 3) * 0.5f;
        DrawFill(new Rect(inner.x + x, y, 1f, lineHeight), style.focused.textColor);
    }

    // ---- clipping --------------------------------------------------------------------------------------------

    /// <summary>Clips to <paramref name="local"/> and moves the origin by <paramref name="originShift"/> (both in the current space).</summary>
    internal void PushClip(Rect local, Vector2 originShift)
    {
        m_clipStack.Add((m_origin, m_clip));
        // The clip can only shrink, and it must be computed before the origin moves because local
        // is given in the old space.
        m_clip = UiRects.Intersect(m_clip, ToScreen(local));
        m_origin += originShift;
    }

    internal void PopClip()
    {
        // An extra pop is ignored instead of throwing.
        if (m_clipStack.Count == 0)
        {
            return;
        }

        (m_origin, m_clip) = m_clipStack[^1];
        m_clipStack.RemoveAt(m_clipStack.Count - 1);
    }

    // ---- text editing ----------------------------------------------------------------------------------------

    internal int CursorFor(int id, string text)
    {
        // A field that takes over the cursor starts with it behind the last character.
        if (m_cursorOwner != id)
        {
            m_cursorOwner = id;
            m_cursor = text.Length;
        }

        // The text may have become shorter since the last call: a cursor at 8 in a text of 5
        // characters moves to 5.
        m_cursor = Math.Clamp(m_cursor, 0, text.Length);
        return m_cursor;
    }

    /// <summary>
    /// Stores the value unchecked; the next CursorFor brings it into the range of the text.
    /// </summary>
    internal void SetCursor(int value) => m_cursor = value;

    // ---- scroll views ----------------------------------------------------------------------------------------

    internal Vector2 BeginScroll(int id, Rect view, Vector2 scroll, Vector2 content, GuiLayoutGroup? group)
    {
        // The furthest scroll per axis: content 500 high in a view of 200 can scroll by 300, and
        // content that fits by 0.
        var range = new Vector2(MathF.Max(0f, content.X - view.width), MathF.Max(0f, content.Y - view.height));
        var e = Event;
        switch (e.Type)
        {
            case GuiEventType.ScrollWheel when MouseInside(view):
                scroll.Y += e.Delta.Y * WheelStep;
                e.Use();
                Changed = true;
                break;
            // The press is only remembered, not used, so a button inside the view can still react
            // to it. A nested view begins later and so replaces the outer one as candidate.
            case GuiEventType.MouseDown when Enabled && MouseInside(view):
                m_scrollCandidate = id;
                m_scrollDragging = false;
                m_scrollStartMouse = e.ScreenPosition;
                m_scrollStart = scroll;
                break;
            case GuiEventType.MouseDrag when m_scrollCandidate == id:
            {
                var moved = e.ScreenPosition - m_scrollStartMouse;
                // A drag starts only after more than 8 pixels and when there is something to
                // scroll. Taking HotControl then withdraws the press from the control that held
                // it.
                if (!m_scrollDragging && moved.Length() > ScrollDragThreshold && (range.X > 0f || range.Y > 0f))
                {
                    m_scrollDragging = true;
                    HotControl = id;
                }

                if (m_scrollDragging)
                {
                    var scale = MathF.Max(0.0001f, MatrixScale);
                    // Works from the values at the press, so errors do not add up over many
                    // events. Starting at 50, a drag of 40 pixels upwards at scale 2 gives 50 + 20
                    // = 70.
                    scroll = m_scrollStart - moved / scale;
                    e.Use();
                    Changed = true;
                }

                break;
            }

            case GuiEventType.MouseUp when m_scrollCandidate == id:
                m_scrollCandidate = 0;
                // Only the end of a real drag uses up the release; after a plain click the
                // controls inside still get it.
                if (m_scrollDragging)
                {
                    m_scrollDragging = false;
                    // Another control may have taken HotControl meanwhile, and its hold must not
                    // be cleared.
                    if (HotControl == id)
                    {
                        HotControl = 0;
                    }

                    e.Use();
                }

                break;
        }

        // Runs in every pass that gets here, so content that shrank pulls the scroll back. The
        // caller must keep the returned value, as the system does not store it.
        scroll = new Vector2(Math.Clamp(scroll.X, 0f, range.X), Math.Clamp(scroll.Y, 0f, range.Y));
        m_scrollStack.Add(new ScrollState(view, scroll, content));
        // Shifts the content so that its scrolled part lines up with the view: with the view at y
        // 20 and scroll 100, content at y 130 appears at 50.
        PushClip(view, new Vector2(view.x - scroll.X, view.y - scroll.Y));
        if (group != null)
        {
            PushGroup(group);
        }

        return scroll;
    }

    internal void EndScroll(bool layout)
    {
        // The flag must be true exactly when the matching begin call pushed a group, otherwise the
        // group stack gets out of step.
        if (layout)
        {
            PopGroup();
        }

        // The clip is popped before the bar is drawn, because the view's rectangle is in the
        // surrounding space.
        PopClip();
        if (m_scrollStack.Count == 0)
        {
            return;
        }

        var state = m_scrollStack[^1];
        m_scrollStack.RemoveAt(m_scrollStack.Count - 1);
        LastRect = state.View;
        // The half unit of slack is the same as for NeedsScrollbar, so the bar is drawn under the
        // condition by which its room was reserved.
        if (Event.Type != GuiEventType.Repaint || state.Content.Y <= state.View.height + 0.5f)
        {
            return;
        }

        var bar = Skin.verticalScrollbar;
        var thumb = Skin.verticalScrollbarThumb;
        var width = bar.fixedWidth > 0f ? bar.fixedWidth : 8f;
        var view = state.View;
        var track = new Rect(view.XMax - width, view.y, width, view.height);
        DrawBackground(track, bar.normal);
        // The thumb takes the visible share of the track but at least 10 units. A view of 200 over
        // content of 800 gives 50; scrolled by 300 of 600 it sits (200 - 50) * 0.5 = 75 down.
        var thumbHeight = MathF.Max(10f, view.height * view.height / state.Content.Y);
        var range = state.Content.Y - view.height;
        var y = view.y + (view.height - thumbHeight) * (range > 0f ? state.Scroll.Y / range : 0f);
        DrawBackground(new Rect(track.x, y, width, thumbHeight), thumb.normal);
    }

    // ---- layout ----------------------------------------------------------------------------------------------

    internal bool IsLayoutPass => Event.Type == GuiEventType.Layout;

    /// <summary>
    /// The rectangle most recently handed out, or that of the group or scroll view most recently
    /// closed after layout.
    /// </summary>
    internal Rect LastRect { get; set; }

    internal GuiLayoutGroup CurrentGroup => m_groupStack.Count > 0 ? m_groupStack[^1] : m_root;

    /// <summary>Adds a control to the current group (layout pass) or takes its rectangle (other passes).</summary>
    internal Rect LayoutRect(GuiStyle style, Vector2 size, string? wrapText, ReadOnlySpan<GuiLayoutOption> options)
    {
        if (IsLayoutPass)
        {
            NoteRootMatrix();
            var e = NewEntry();
            e.Style = style;
            e.Margin = style.margin;
            // Smallest and largest start equal, so without wrapping, options or stretch the entry
            // keeps its natural size.
            e.MinWidth = e.MaxWidth = size.X;
            e.MinHeight = e.MaxHeight = size.Y;
            e.StretchWidth = style.stretchWidth;
            e.StretchHeight = style.stretchHeight;
            if (style.fixedWidth > 0f)
            {
                e.MinWidth = e.MaxWidth = style.fixedWidth;
                e.StretchWidth = false;
                e.FixedWidth = true;
            }

            if (style.fixedHeight > 0f)
            {
                e.MinHeight = e.MaxHeight = style.fixedHeight;
                e.StretchHeight = false;
                e.FixedHeight = true;
            }

            if (wrapText != null && style.wordWrap)
            {
                e.WrapText = wrapText;
                // Wrapping text may be squeezed down to 32 units, or to its natural width if that
                // is less; the layout then makes up for it in height.
                e.MinWidth = MathF.Min(e.MinWidth, 32f);
            }

            // Applied last so that the caller's options override what the style set.
            e.ApplyOptions(options);
            CurrentGroup.Entries.Add(e);
            // Real positions exist only after ComputeLayout, so a layout pass returns a
            // placeholder that must not be used for drawing or hit tests.
            return new Rect(0f, 0f, 1f, 1f);
        }

        var group = CurrentGroup;
        if (group.Cursor < group.Entries.Count)
        {
            var rect = group.Entries[group.Cursor++].Rect;
            LastRect = rect;
            return rect;
        }

        // More controls were asked for than the layout pass recorded. An empty rectangle contains
        // no point, so such a control cannot be hit.
        LastRect = default;
        return default;
    }

    /// <summary>Space along the current group's axis: fixed (<paramref name="pixels"/> ≥ 0) or flexible.</summary>
    internal void LayoutSpace(float pixels, bool flexible)
    {
        if (IsLayoutPass)
        {
            NoteRootMatrix();
            var group = CurrentGroup;
            var e = NewEntry();
            if (group.Vertical)
            {
                // The size goes along the group's axis only; a flexible space stretches and so
                // shares the surplus with other stretching entries.
                e.MinHeight = e.MaxHeight = pixels;
                e.StretchHeight = flexible;
                e.FixedWidth = true;
            }
            else
            {
                e.MinWidth = e.MaxWidth = pixels;
                e.StretchWidth = flexible;
                e.FixedHeight = true;
            }

            group.Entries.Add(e);
            return;
        }

        var current = CurrentGroup;
        if (current.Cursor < current.Entries.Count)
        {
            // A space draws nothing but still owns an entry, and skipping it keeps the following
            // controls on their own entries.
            current.Cursor++;
        }
    }

    internal Rect BeginLayoutGroup(bool vertical, GuiStyle style, ReadOnlySpan<GuiLayoutOption> options)
    {
        if (IsLayoutPass)
        {
            NoteRootMatrix();
            var g = NewGroup();
            g.Vertical = vertical;
            g.Style = style;
            g.Margin = style.margin;
            g.Padding = style.padding;
            g.StretchWidth = style.stretchWidth;
            g.StretchHeight = style.stretchHeight;
            g.ApplyOptions(options);
            // The group must join its parent before it is pushed, since CurrentGroup would
            // otherwise be the new group itself.
            CurrentGroup.Entries.Add(g);
            m_groupStack.Add(g);
            return new Rect(0f, 0f, 1f, 1f);
        }

        var parent = CurrentGroup;
        // The next entry must be a plain group. Anything else means the calls differ from the
        // layout pass; the cursor then stays put and the dummy gives EndLayoutGroup something to
        // pop.
        if (parent.Cursor < parent.Entries.Count && parent.Entries[parent.Cursor] is GuiLayoutGroup group && group.ScrollContent == null)
        {
            parent.Cursor++;
            group.Cursor = 0;
            m_groupStack.Add(group);
            DrawBackground(group.Rect, style.normal);
            return group.Rect;
        }

        PushDummy();
        return default;
    }

    internal void EndLayoutGroup()
    {
        // Read before popping, because afterwards CurrentGroup is the parent.
        var group = CurrentGroup;
        PopGroup();
        LastRect = group.Rect;
    }

    internal Rect BeginLayoutArea(Rect rect, GuiStyle? style)
    {
        if (style != null)
        {
            DrawBackground(rect, style.normal);
        }

        // Done in layout passes as well, so that EndLayoutArea can pop in either case. The origin
        // moves to the area's corner, which is why areas are laid out from 0, 0.
        PushClip(rect, rect.Position);
        if (IsLayoutPass)
        {
            var g = NewGroup();
            g.Vertical = true;
            // Marking both axes fixed keeps CalcWidth and CalcHeight from replacing the given size
            // by that of the content.
            g.FixedWidth = g.FixedHeight = true;
            g.MinWidth = g.MaxWidth = rect.width;
            g.MinHeight = g.MaxHeight = rect.height;
            g.Padding = style?.padding ?? g.Padding;
            m_areas.Add(g);
            m_groupStack.Add(g);
            return rect;
        }

        if (m_areaCursor < m_areas.Count)
        {
            var area = m_areas[m_areaCursor++];
            area.Cursor = 0;
            m_groupStack.Add(area);
        }
        else
        {
            PushDummy();
        }

        return rect;
    }

    internal void EndLayoutArea()
    {
        PopGroup();
        PopClip();
    }

    /// <summary>Starts a layout scroll view: the view entry in the current group, its content as the new current group.</summary>
    internal Vector2 BeginLayoutScroll(int id, Vector2 scroll, GuiStyle style, ReadOnlySpan<GuiLayoutOption> options)
    {
        if (IsLayoutPass)
        {
            NoteRootMatrix();
            var view = NewGroup();
            view.Style = style;
            view.Margin = style.margin;
            view.StretchWidth = true;
            view.StretchHeight = true;
            view.ScrollbarWidth = Skin.verticalScrollbar.fixedWidth > 0f ? Skin.verticalScrollbar.fixedWidth : 8f;
            view.ApplyOptions(options);
            // A second group holds the controls, so the view can be sized by its parent while the
            // content is sized on its own.
            var content = NewGroup();
            content.Vertical = true;
            content.Padding = style.padding;
            content.ScrollOwner = view;
            view.ScrollContent = content;
            CurrentGroup.Entries.Add(view);
            // Placeholders for the scroll state and clip that EndLayoutScroll pops. Origin and
            // clip stay unchanged, as nothing is drawn or hit in a layout pass.
            m_scrollStack.Add(new ScrollState(default, scroll, default));
            m_clipStack.Add((m_origin, m_clip));
            m_groupStack.Add(content);
            return scroll;
        }

        var parent = CurrentGroup;
        if (parent.Cursor < parent.Entries.Count && parent.Entries[parent.Cursor] is GuiLayoutGroup { ScrollContent: not null } entry)
        {
            parent.Cursor++;
            entry.ScrollContent.Cursor = 0;
            DrawBackground(entry.Rect, style.normal);
            var contentSize = new Vector2(entry.ScrollContent.Rect.width, entry.ContentHeight);
            return BeginScroll(id, entry.Rect, scroll, contentSize, entry.ScrollContent);
        }

        m_scrollStack.Add(new ScrollState(default, scroll, default));
        m_clipStack.Add((m_origin, m_clip));
        PushDummy();
        return scroll;
    }

    internal void EndLayoutScroll() => EndScroll(layout: true);

    /// <summary>
    /// Compares names with case and walks the whole dictionary in the worst case; id is 0 on a
    /// miss.
    /// </summary>
    private static bool TryFindNamed(Dictionary<int, string> names, string name, out int id)
    {
        foreach (var pair in names)
        {
            if (pair.Value == name)
            {
                id = pair.Key;
                return true;
            }
        }

        id = 0;
        return false;
    }

    /// <summary>
    /// The right and bottom edges are excluded, so a point on the border of two touching rectangles
    /// belongs to only one.
    /// </summary>
    private static bool Inside(Rect r, Vector2 p) => p.X >= r.XMin && p.X < r.XMax && p.Y >= r.YMin && p.Y < r.YMax;

    private static Rect Inner(Rect local, GuiStyle style)
    {
        var p = style.padding;
        return new Rect(
            local.x + p.left + style.contentOffset.X,
            local.y + p.top + style.contentOffset.Y,
            MathF.Max(0f, local.width - p.Horizontal),
            MathF.Max(0f, local.height - p.Vertical));
    }

    private Color Dim(Color c)
    {
        // Halves the opacity of whatever is drawn while the GUI is disabled.
        if (!Enabled)
        {
            c.a *= 0.5f;
        }

        return c;
    }

    private void AddCommand(GuiDrawKind kind, Rect screen, Color color, object? texture, string? text, int glyphStart, int glyphCount)
    {
        if (Event.Type != GuiEventType.Repaint)
        {
            return;
        }

        // Stores the clip as it is now, so later pushes and pops do not affect this command.
        m_drawList.Commands.Add(new GuiDrawCommand(kind, screen, color, texture, m_clip, text, glyphStart, glyphCount));
    }

    private void BuildEvents()
    {
        m_eventCount = 0;
        var input = World.Input;
        var height = World.Screen.Height;
        var touches = input.Touches;
        Touch? pointer = null;
        for (var i = 0; i < touches.Count; i++)
        {
            if (touches[i].FingerId == 0)
            {
                pointer = touches[i];
                break;
            }
        }

        // Finger 0 is preferred; without it the first touch in the list acts as the pointer, and
        // without touches the mouse gives the position.
        if (pointer == null && touches.Count > 0)
        {
            pointer = touches[0];
        }

        var mouse = pointer?.Position ?? input.MousePosition;
        // Input has y growing upwards and the GUI downwards: on a 1080 high screen, 100 becomes
        // 980.
        m_mouseScreen = new Vector2(mouse.X, height - mouse.Y);
        if (pointer is { } touch)
        {
            var type = touch.Phase switch
            {
                TouchPhase.Began => GuiEventType.MouseDown,
                TouchPhase.Moved => GuiEventType.MouseDrag,
                TouchPhase.Ended or TouchPhase.Canceled => GuiEventType.MouseUp,
                _ => GuiEventType.Layout,
            };
            if (type != GuiEventType.Layout)
            {
                var delta = new Vector2(touch.DeltaPosition.X, -touch.DeltaPosition.Y);
                NextEvent().Set(type, m_mouseScreen, delta, Key.None, '\0');
            }
        }

        // The press queue keeps quick presses and the system's key repeats, so held arrows and backspace repeat.
        var presses = input.KeyPresses;
        for (var i = 0; i < presses.Count; i++)
        {
            if (Array.IndexOf(s_editingKeys, presses[i]) >= 0)
            {
                NextEvent().Set(GuiEventType.KeyDown, m_mouseScreen, Vector2.Zero, presses[i], '\0');
            }
        }

        var text = input.TextInput;
        for (var i = 0; i < text.Count; i++)
        {
            // One event per character with Key.None, which tells typed text apart from the editing
            // keys queued before it.
            NextEvent().Set(GuiEventType.KeyDown, m_mouseScreen, Vector2.Zero, Key.None, text[i]);
        }

        if (input.ScrollDelta != 0f)
        {
            // Negated so that a positive ScrollDelta moves the view towards the top of the
            // content.
            NextEvent().Set(GuiEventType.ScrollWheel, m_mouseScreen, new Vector2(0f, -input.ScrollDelta), Key.None, '\0');
        }
    }

    private GuiEvent NextEvent()
    {
        if (m_eventCount == m_events.Count)
        {
            m_events.Add(new GuiEvent());
        }

        return m_events[m_eventCount++];
    }

    private void RunPass(GuiEventType type, GuiEvent e)
    {
        if (type == GuiEventType.Layout)
        {
            e.Set(GuiEventType.Layout, m_mouseScreen, Vector2.Zero, Key.None, '\0');
        }

        Active = this;
        Event = e;
        // Restarting ids and resetting the drawing state gives every pass the same start, so
        // changes by one callback run do not leak into the next.
        m_nextId = 0;
        m_nextName = null;
        m_names.Clear();
        m_matrix = Matrix4x4.Identity;
        Color = Color.White;
        BackgroundColor = Color.White;
        ContentColor = Color.White;
        Enabled = true;
        Changed = false;
        m_skin = null;
        m_origin = Vector2.Zero;
        m_clip = new Rect(0f, 0f, World.Screen.Width, World.Screen.Height);
        m_clipStack.Clear();
        m_scrollStack.Clear();
        m_groupStack.Clear();
        LastRect = default;
        if (type == GuiEventType.Layout)
        {
            // Recycles the pools and starts a new tree. Other passes keep the tree and only rewind
            // the cursors.
            m_entryCount = 0;
            m_groupCount = 0;
            m_areas.Clear();
            m_root = NewGroup();
            m_root.Vertical = true;
            m_rootMatrixSet = false;
        }
        else
        {
            m_root.Cursor = 0;
            m_areaCursor = 0;
        }

        try
        {
            World.RunGuiPass();
        }
        finally
        {
            // In the finally block, so the layout is computed and Active is cleared even when a
            // callback throws.
            if (type == GuiEventType.Layout)
            {
                ComputeLayout();
            }

            m_lastNames.Clear();
            foreach (var pair in m_names)
            {
                m_lastNames[pair.Key] = pair.Value;
            }

            m_matrix = Matrix4x4.Identity;
            Active = null;
        }
    }

    private void ComputeLayout()
    {
        // The root fills the screen in GUI units, so the scale is divided out: 1920 pixels at
        // scale 2 give a width of 960. The lower bound avoids dividing by 0.
        var scale = m_rootMatrixSet ? MathF.Max(0.0001f, MathF.Sqrt(m_rootMatrix.M11 * m_rootMatrix.M11 + m_rootMatrix.M12 * m_rootMatrix.M12)) : 1f;
        var width = World.Screen.Width / scale;
        var height = World.Screen.Height / scale;
        m_root.FixedWidth = m_root.FixedHeight = true;
        m_root.MinWidth = m_root.MaxWidth = width;
        m_root.MinHeight = m_root.MaxHeight = height;
        LayoutRoot(m_root, width, height);
        foreach (var area in m_areas)
        {
            LayoutRoot(area, area.MinWidth, area.MinHeight);
        }
    }

    private static void LayoutRoot(GuiLayoutGroup root, float width, float height)
    {
        // The order matters: heights are calculated from the widths SetHorizontal has just
        // assigned.
        root.CalcWidth();
        root.SetHorizontal(0f, width);
        root.CalcHeight();
        root.SetVertical(0f, height);
    }

    private void NoteRootMatrix()
    {
        // Only the first control outside any group or area counts. The matrix is kept here because
        // callbacks may have changed it by the time ComputeLayout runs.
        if (!m_rootMatrixSet && m_groupStack.Count == 0)
        {
            m_rootMatrix = m_matrix;
            m_rootMatrixSet = true;
        }
    }

    private GuiLayoutEntry NewEntry()
    {
        if (m_entryCount == m_entryPool.Count)
        {
            m_entryPool.Add(new GuiLayoutEntry());
        }

        var e = m_entryPool[m_entryCount++];
        // Pooled objects still hold values from an earlier pass, so they are reset before use.
        e.Reset();
        return e;
    }

    private GuiLayoutGroup NewGroup()
    {
        if (m_groupCount == m_groupPool.Count)
        {
            m_groupPool.Add(new GuiLayoutGroup());
        }

        var g = m_groupPool[m_groupCount++];
        g.Reset();
        return g;
    }

    private void PushGroup(GuiLayoutGroup group) => m_groupStack.Add(group);

    private void PushDummy()
    {
        // The one dummy may be on the stack several times for nested mismatches, which works
        // because nothing is added to it outside layout passes.
        m_dummyGroup.Reset();
        m_groupStack.Add(m_dummyGroup);
    }

    private void PopGroup()
    {
        if (m_groupStack.Count > 0)
        {
            m_groupStack.RemoveAt(m_groupStack.Count - 1);
        }
    }

    private readonly record struct ScrollState(Rect View, Vector2 Scroll, Vector2 Content);
}
