using System.Numerics;

namespace Engine;

/// <summary>
/// Immediate-mode GUI controls at given rectangles, called from <c>OnGui</c> (several passes per frame: layout,
/// input events, repaint; see <see cref="GuiSystem"/>). Rectangles are in GUI space: origin top left, virtual
/// units scaled to the screen by <see cref="Matrix"/>. Controls return their new value (a button: whether it was
/// clicked in this pass). <see cref="Color"/>, <see cref="BackgroundColor"/> and <see cref="ContentColor"/> tint
/// what follows; <see cref="Enabled"/> off greys controls and ignores their input. All state resets at each pass.
/// </summary>
public static class Gui
{
    public static Matrix4x4 Matrix
    {
        get => System.Matrix;
        set => System.Matrix = value;
    }

    public static Color Color
    {
        get => System.Color;
        set => System.Color = value;
    }

    public static Color BackgroundColor
    {
        get => System.BackgroundColor;
        set => System.BackgroundColor = value;
    }

    public static Color ContentColor
    {
        get => System.ContentColor;
        set => System.ContentColor = value;
    }

    public static bool Enabled
    {
        get => System.Enabled;
        set => System.Enabled = value;
    }

    /// <summary>Whether a control changed its value in this pass.</summary>
    public static bool Changed
    {
        get => System.Changed;
        set => System.Changed = value;
    }

    /// <summary>The skin controls use when no style is given (the engine's default skin at the start of every pass).</summary>
    public static GuiSkin Skin
    {
        get => System.Skin;
        set => System.Skin = value;
    }

    public static int HotControl
    {
        get => System.HotControl;
        set => System.HotControl = value;
    }

    public static int KeyboardControl
    {
        get => System.KeyboardControl;
        set => System.KeyboardControl = value;
    }

    /// <summary>Whether a GUI pass is running (calls are valid only then).</summary>
    public static bool InPass => GuiSystem.Active != null;

    private static GuiSystem System => GuiSystem.Active ?? throw new InvalidOperationException("GUI calls are only valid inside OnGui");

    /// <summary>Reserves the next control id; the hint is only documentation.</summary>
    public static int GetControlId(string hint, FocusType focus) => System.GetControlId(focus);

    public static int GetControlId(FocusType focus) => System.GetControlId(focus);

    /// <summary>Names the next control (for focus by name).</summary>
    public static void SetNextControlName(string name) => System.SetNextControlName(name);

    /// <summary>Name of the control with keyboard focus, or "".</summary>
    public static string GetNameOfFocusedControl() => System.GetNameOfFocusedControl();

    /// <summary>Focuses the named control; null or "" clears keyboard focus.</summary>
    public static void FocusControl(string? name) => System.FocusControl(name);

    public static void Label(Rect rect, string? text, GuiStyle? style = null)
    {
        var s = System;
        s.GetControlId(FocusType.Passive);
        s.DrawStyle(rect, text, style ?? s.Skin.label, on: false, hover: false, pressed: false, focus: false);
    }

    public static void Box(Rect rect, string? text, GuiStyle? style = null)
    {
        var s = System;
        s.GetControlId(FocusType.Passive);
        s.DrawStyle(rect, text, style ?? s.Skin.box, on: false, hover: false, pressed: false, focus: false);
    }

    /// <summary>A picture (a <see cref="Sprite"/> or a host texture) stretched over the rectangle.</summary>
    public static void DrawTexture(Rect rect, object? texture, Color? tint = null)
    {
        var s = System;
        if (texture == null)
        {
            return;
        }

        s.DrawTexture(rect, texture, tint ?? Color.White);
    }

    /// <summary>True in the pass where the pointer is released over the button it went down on.</summary>
    public static bool Button(Rect rect, string? text, GuiStyle? style = null)
    {
        var s = System;
        var id = s.GetControlId(FocusType.Passive);
        style ??= s.Skin.button;
        var clicked = ButtonBehaviour(s, id, rect, out var hover, out var pressed);
        s.DrawStyle(rect, text, style, on: false, hover, pressed, focus: false);
        return clicked;
    }

    /// <summary>True once per frame (in the repaint pass) while the button is held.</summary>
    public static bool RepeatButton(Rect rect, string? text, GuiStyle? style = null)
    {
        var s = System;
        var id = s.GetControlId(FocusType.Passive);
        style ??= s.Skin.button;
        ButtonBehaviour(s, id, rect, out var hover, out var pressed);
        s.DrawStyle(rect, text, style, on: false, hover, pressed, focus: false);
        return s.Event.Type == GuiEventType.Repaint && s.HotControl == id && pressed;
    }

    /// <summary>A check box with a label; a click returns the flipped value.</summary>
    public static bool Toggle(Rect rect, bool value, string? text, GuiStyle? style = null)
    {
        var s = System;
        var id = s.GetControlId(FocusType.Passive);
        style ??= s.Skin.toggle;
        if (ButtonBehaviour(s, id, rect, out var hover, out var pressed))
        {
            value = !value;
            s.Changed = true;
        }

        if (s.Event.Type == GuiEventType.Repaint)
        {
            var state = style.StateFor(value, hover, pressed, false);
            var side = MathF.Min(14f, MathF.Max(4f, rect.height - 4f));
            var box = new Rect(rect.x + 2f, rect.y + (rect.height - side) * 0.5f, side, side);
            s.DrawBackground(box, state);
            if (value)
            {
                s.DrawFill(new Rect(box.x + 3f, box.y + 3f, side - 6f, side - 6f), state.textColor);
            }

            if (!string.IsNullOrEmpty(text))
            {
                s.DrawText(rect, text, style, state.textColor);
            }
        }

        return value;
    }

    /// <summary>A one-line text field; clicking focuses it, typed characters insert at the cursor, Backspace and Delete remove.</summary>
    public static string TextField(Rect rect, string? text, int maxLength = -1, GuiStyle? style = null)
    {
        var s = System;
        var id = s.GetControlId(FocusType.Keyboard);
        style ??= s.Skin.textField;
        text ??= string.Empty;
        var e = s.Event;
        var focused = s.KeyboardControl == id;
        var inside = s.MouseInside(rect);
        switch (e.Type)
        {
            case GuiEventType.MouseDown when inside && s.Enabled:
                s.KeyboardControl = id;
                s.HotControl = id;
                s.CursorFor(id, text);
                s.SetCursor(text.Length);
                e.Use();
                break;
            case GuiEventType.MouseUp when s.HotControl == id:
                s.HotControl = 0;
                e.Use();
                break;
            case GuiEventType.KeyDown when focused && s.Enabled:
                text = Edit(s, id, text, maxLength, e);
                break;
        }

        if (e.Type == GuiEventType.Repaint)
        {
            focused = s.KeyboardControl == id;
            s.DrawStyle(rect, text, style, on: false, hover: inside && s.Enabled, pressed: false, focus: focused);
            if (focused && s.Enabled)
            {
                s.DrawCaret(rect, text, style, s.CursorFor(id, text));
            }
        }

        return text;
    }

    /// <summary>A slider from <paramref name="left"/> to <paramref name="right"/>; pressing or dragging sets the value.</summary>
    public static float HorizontalSlider(Rect rect, float value, float left, float right, GuiStyle? slider = null, GuiStyle? thumb = null)
    {
        var s = System;
        var id = s.GetControlId(FocusType.Passive);
        slider ??= s.Skin.horizontalSlider;
        thumb ??= s.Skin.horizontalSliderThumb;
        var thumbWidth = thumb.fixedWidth > 0f ? thumb.fixedWidth : rect.height;
        var e = s.Event;
        var inside = s.MouseInside(rect);
        switch (e.Type)
        {
            case GuiEventType.MouseDown when inside && s.Enabled:
                s.HotControl = id;
                value = FromMouse(s, e, rect, thumbWidth, left, right);
                s.Changed = true;
                e.Use();
                break;
            case GuiEventType.MouseDrag when s.HotControl == id:
                value = FromMouse(s, e, rect, thumbWidth, left, right);
                s.Changed = true;
                e.Use();
                break;
            case GuiEventType.MouseUp when s.HotControl == id:
                s.HotControl = 0;
                e.Use();
                break;
        }

        if (e.Type == GuiEventType.Repaint)
        {
            s.DrawBackground(rect, slider.normal);
            var t = MathF.Abs(right - left) < 1e-9f ? 0f : MathX.InverseLerp(left, right, value);
            var thumbHeight = thumb.fixedHeight > 0f ? thumb.fixedHeight : rect.height;
            var thumbRect = new Rect(rect.x + (rect.width - thumbWidth) * t, rect.y + (rect.height - thumbHeight) * 0.5f, thumbWidth, thumbHeight);
            var held = s.HotControl == id;
            s.DrawBackground(thumbRect, thumb.StateFor(false, inside && s.Enabled, held, false));
        }

        return value;
    }

    /// <summary>Clips what follows to <paramref name="rect"/> and makes its top left the origin, until <see cref="EndGroup"/>.</summary>
    public static void BeginGroup(Rect rect) => System.PushClip(rect, rect.Position);

    public static void EndGroup() => System.PopClip();

    /// <summary>
    /// Shows <paramref name="viewRect"/>-sized content through <paramref name="position"/>, scrolled by the wheel or by
    /// dragging; controls until <see cref="EndScrollView"/> are placed in the content's space.
    /// </summary>
    public static Vector2 BeginScrollView(Rect position, Vector2 scrollPosition, Rect viewRect)
    {
        var s = System;
        var id = s.GetControlId(FocusType.Passive);
        return s.BeginScroll(id, position, scrollPosition, new Vector2(viewRect.XMax, viewRect.YMax), null);
    }

    public static void EndScrollView() => System.EndScroll(layout: false);

    /// <summary>Press and release handling shared by buttons and toggles; true when clicked.</summary>
    private static bool ButtonBehaviour(GuiSystem s, int id, Rect rect, out bool hover, out bool pressed)
    {
        var e = s.Event;
        var inside = s.MouseInside(rect);
        var clicked = false;
        switch (e.Type)
        {
            case GuiEventType.MouseDown when inside && s.Enabled:
                s.HotControl = id;
                e.Use();
                break;
            case GuiEventType.MouseDrag when s.HotControl == id:
                e.Use();
                break;
            case GuiEventType.MouseUp when s.HotControl == id:
                s.HotControl = 0;
                e.Use();
                clicked = inside && s.Enabled;
                if (clicked)
                {
                    s.Changed = true;
                }

                break;
        }

        hover = inside && s.Enabled && (s.HotControl == 0 || s.HotControl == id);
        pressed = inside && s.HotControl == id;
        return clicked;
    }

    private static float FromMouse(GuiSystem s, GuiEvent e, Rect rect, float thumbWidth, float left, float right)
    {
        var x = e.MousePosition.X;
        var span = rect.width - thumbWidth;
        var t = span <= 0f ? 0f : MathX.Clamp01((x - rect.x - thumbWidth * 0.5f) / span);
        return MathX.LerpUnclamped(left, right, t);
    }

    private static string Edit(GuiSystem s, int id, string text, int maxLength, GuiEvent e)
    {
        var cursor = s.CursorFor(id, text);
        if (e.Character != '\0')
        {
            var c = e.Character;
            if (c >= ' ' && c != (char)127 && (maxLength < 0 || text.Length < maxLength))
            {
                text = text.Insert(cursor, c.ToString());
                s.SetCursor(cursor + 1);
                s.Changed = true;
            }

            e.Use();
            return text;
        }

        switch (e.KeyCode)
        {
            case Key.Backspace when cursor > 0:
                text = text.Remove(cursor - 1, 1);
                s.SetCursor(cursor - 1);
                s.Changed = true;
                break;
            case Key.Delete when cursor < text.Length:
                text = text.Remove(cursor, 1);
                s.Changed = true;
                break;
            case Key.Left:
                s.SetCursor(Math.Max(0, cursor - 1));
                break;
            case Key.Right:
                s.SetCursor(Math.Min(text.Length, cursor + 1));
                break;
            case Key.Home:
                s.SetCursor(0);
                break;
            case Key.End:
                s.SetCursor(text.Length);
                break;
            case Key.Escape:
                s.KeyboardControl = 0;
                break;
            default:
                return text;
        }

        e.Use();
        return text;
    }
}
