using System.Numerics;

namespace Engine;

/// <summary>
/// Immediate-mode controls placed by automatic layout: in the layout pass every call reports its size, then
/// later passes give each call its rectangle, so the same calls must be made in the same order in every pass of
/// a frame. Controls stack top to bottom at the top level and inside vertical groups, left to right inside
/// horizontal groups; areas place a layout at a fixed rectangle; scroll views scroll their content. Options
/// (<see cref="Width"/>, <see cref="ExpandWidth"/>, ...) override a control's size rules.
/// </summary>
public static class GuiLayout
{
    private static readonly GuiStyle s_none = GuiStyle.None;

    private static GuiSystem System => GuiSystem.Active ?? throw new InvalidOperationException("GUI calls are only valid inside OnGui");

    public static GuiLayoutOption Width(float width) => new(GuiLayoutOption.Kind.Width, width);

    public static GuiLayoutOption Height(float height) => new(GuiLayoutOption.Kind.Height, height);

    public static GuiLayoutOption MinWidth(float width) => new(GuiLayoutOption.Kind.MinWidth, width);

    public static GuiLayoutOption MaxWidth(float width) => new(GuiLayoutOption.Kind.MaxWidth, width);

    public static GuiLayoutOption MinHeight(float height) => new(GuiLayoutOption.Kind.MinHeight, height);

    public static GuiLayoutOption MaxHeight(float height) => new(GuiLayoutOption.Kind.MaxHeight, height);

    public static GuiLayoutOption ExpandWidth(bool expand) => new(GuiLayoutOption.Kind.ExpandWidth, expand ? 1f : 0f);

    public static GuiLayoutOption ExpandHeight(bool expand) => new(GuiLayoutOption.Kind.ExpandHeight, expand ? 1f : 0f);

    public static void Label(string? text, params ReadOnlySpan<GuiLayoutOption> options) => Label(text, null, options);

    public static void Label(string? text, GuiStyle? style, params ReadOnlySpan<GuiLayoutOption> options)
    {
        var s = System;
        style ??= s.Skin.label;
        Gui.Label(s.LayoutRect(style, style.CalcSize(text), text, options), text, style);
    }

    public static void Box(string? text, params ReadOnlySpan<GuiLayoutOption> options) => Box(text, null, options);

    public static void Box(string? text, GuiStyle? style, params ReadOnlySpan<GuiLayoutOption> options)
    {
        var s = System;
        style ??= s.Skin.box;
        Gui.Box(s.LayoutRect(style, style.CalcSize(text), text, options), text, style);
    }

    public static bool Button(string? text, params ReadOnlySpan<GuiLayoutOption> options) => Button(text, null, options);

    public static bool Button(string? text, GuiStyle? style, params ReadOnlySpan<GuiLayoutOption> options)
    {
        var s = System;
        style ??= s.Skin.button;
        return Gui.Button(s.LayoutRect(style, style.CalcSize(text), null, options), text, style);
    }

    public static bool RepeatButton(string? text, params ReadOnlySpan<GuiLayoutOption> options)
    {
        var s = System;
        var style = s.Skin.button;
        return Gui.RepeatButton(s.LayoutRect(style, style.CalcSize(text), null, options), text, style);
    }

    public static bool Toggle(bool value, string? text, params ReadOnlySpan<GuiLayoutOption> options) => Toggle(value, text, null, options);

    public static bool Toggle(bool value, string? text, GuiStyle? style, params ReadOnlySpan<GuiLayoutOption> options)
    {
        var s = System;
        style ??= s.Skin.toggle;
        return Gui.Toggle(s.LayoutRect(style, style.CalcSize(text), null, options), value, text, style);
    }

    public static string TextField(string? text, params ReadOnlySpan<GuiLayoutOption> options) => TextField(text, -1, null, options);

    public static string TextField(string? text, GuiStyle? style, params ReadOnlySpan<GuiLayoutOption> options) => TextField(text, -1, style, options);

    public static string TextField(string? text, int maxLength, GuiStyle? style, params ReadOnlySpan<GuiLayoutOption> options)
    {
        var s = System;
        style ??= s.Skin.textField;
        var size = style.CalcSize(string.IsNullOrEmpty(text) ? " " : text);
        return Gui.TextField(s.LayoutRect(style, size, null, options), text, maxLength, style);
    }

    public static float HorizontalSlider(float value, float left, float right, params ReadOnlySpan<GuiLayoutOption> options) =>
        HorizontalSlider(value, left, right, null, null, options);

    public static float HorizontalSlider(float value, float left, float right, GuiStyle? slider, GuiStyle? thumb, params ReadOnlySpan<GuiLayoutOption> options)
    {
        var s = System;
        slider ??= s.Skin.horizontalSlider;
        thumb ??= s.Skin.horizontalSliderThumb;
        var height = MathF.Max(slider.fixedHeight, thumb.fixedHeight);
        var size = new Vector2(50f, height > 0f ? height : 12f);
        return Gui.HorizontalSlider(s.LayoutRect(slider, size, null, options), value, left, right, slider, thumb);
    }

    /// <summary>Fixed space along the current group's direction.</summary>
    public static void Space(float pixels) => System.LayoutSpace(pixels, flexible: false);

    /// <summary>Space that takes what is left along the current group's direction.</summary>
    public static void FlexibleSpace() => System.LayoutSpace(0f, flexible: true);

    public static void BeginHorizontal(params ReadOnlySpan<GuiLayoutOption> options) => BeginHorizontal(null, options);

    public static void BeginHorizontal(GuiStyle? style, params ReadOnlySpan<GuiLayoutOption> options) =>
        System.BeginLayoutGroup(vertical: false, style ?? s_none, options);

    public static void EndHorizontal() => System.EndLayoutGroup();

    public static void BeginVertical(params ReadOnlySpan<GuiLayoutOption> options) => BeginVertical(null, options);

    public static void BeginVertical(GuiStyle? style, params ReadOnlySpan<GuiLayoutOption> options) =>
        System.BeginLayoutGroup(vertical: true, style ?? s_none, options);

    public static void EndVertical() => System.EndLayoutGroup();

    /// <summary>A layout inside a fixed rectangle (clipped, its top left the origin) until <see cref="EndArea"/>.</summary>
    public static void BeginArea(Rect rect, GuiStyle? style = null) => System.BeginLayoutArea(rect, style);

    public static void EndArea() => System.EndLayoutArea();

    public static Vector2 BeginScrollView(Vector2 scrollPosition, params ReadOnlySpan<GuiLayoutOption> options) =>
        BeginScrollView(scrollPosition, null, options);

    public static Vector2 BeginScrollView(Vector2 scrollPosition, GuiStyle? style, params ReadOnlySpan<GuiLayoutOption> options)
    {
        var s = System;
        var id = s.GetControlId(FocusType.Passive);
        return s.BeginLayoutScroll(id, scrollPosition, style ?? s.Skin.scrollView, options);
    }

    public static void EndScrollView() => System.EndLayoutScroll();

    /// <summary>Reserves a rectangle of at least the given size in the layout.</summary>
    public static Rect GetRect(float width, float height, GuiStyle? style = null, params ReadOnlySpan<GuiLayoutOption> options) =>
        System.LayoutRect(style ?? s_none, new Vector2(width, height), null, options);

    /// <summary>The rectangle of the last control or group laid out (in its parent's space; zero in the layout pass).</summary>
    public static Rect GetLastRect() => System.LastRect;
}
