using System.Numerics;

namespace Engine;

/// <summary>
/// The look and layout of a GUI control: state colours (normal, hover, active, focused and their "on" variants
/// for toggles), font size (0: the skin's default) and style, alignment, word wrap, rich text, margin (space
/// around it in layouts), padding (space around its content), fixed size and stretch in layouts.
/// </summary>
[Serializable]
public sealed class GuiStyle
{
    public string name = string.Empty;
    public GuiStyleState normal = new();
    public GuiStyleState hover = new();
    public GuiStyleState active = new();
    public GuiStyleState focused = new();
    public GuiStyleState onNormal = new();
    public GuiStyleState onHover = new();
    public GuiStyleState onActive = new();
    public int fontSize;
    public FontStyle fontStyle = FontStyle.Normal;
    public TextAnchor alignment = TextAnchor.UpperLeft;
    public bool wordWrap;
    public bool richText = true;
    public RectOffset margin = new(4, 4, 2, 2);
    public RectOffset padding = new(2, 2, 2, 2);
    public float fixedWidth;
    public float fixedHeight;
    public bool stretchWidth = true;
    public bool stretchHeight;
    public Vector2 contentOffset;

    public GuiStyle()
    {
    }

    public GuiStyle(GuiStyle other)
    {
        name = other.name;
        normal = other.normal.Copy();
        hover = other.hover.Copy();
        active = other.active.Copy();
        focused = other.focused.Copy();
        onNormal = other.onNormal.Copy();
        onHover = other.onHover.Copy();
        onActive = other.onActive.Copy();
        fontSize = other.fontSize;
        fontStyle = other.fontStyle;
        alignment = other.alignment;
        wordWrap = other.wordWrap;
        richText = other.richText;
        margin = other.margin.Copy();
        padding = other.padding.Copy();
        fixedWidth = other.fixedWidth;
        fixedHeight = other.fixedHeight;
        stretchWidth = other.stretchWidth;
        stretchHeight = other.stretchHeight;
        contentOffset = other.contentOffset;
    }

    /// <summary>A style without margin, padding or background.</summary>
    public static GuiStyle None => new() { name = "none", margin = new RectOffset(), padding = new RectOffset() };

    public bool Bold => fontStyle is FontStyle.Bold or FontStyle.BoldItalic;

    /// <summary>Size of <paramref name="text"/> on one line (or its natural lines) with padding, in GUI units.</summary>
    public Vector2 CalcSize(string? text)
    {
        var settings = Settings(float.PositiveInfinity);
        settings.Wrap = false;
        var width = TextGenerator.PreferredWidth(text, settings);
        var height = string.IsNullOrEmpty(text)
            ? Font.Default.LineHeight(settings.FontSize)
            : TextGenerator.PreferredHeight(text, settings, float.PositiveInfinity);
        return new Vector2(
            fixedWidth > 0f ? fixedWidth : width + padding.Horizontal,
            fixedHeight > 0f ? fixedHeight : height + padding.Vertical);
    }

    /// <summary>Height of <paramref name="text"/> in a control <paramref name="width"/> wide (wrapping when <see cref="wordWrap"/>).</summary>
    public float CalcHeight(string? text, float width)
    {
        if (fixedHeight > 0f)
        {
            return fixedHeight;
        }

        var settings = Settings(width);
        var height = string.IsNullOrEmpty(text)
            ? Font.Default.LineHeight(settings.FontSize)
            : TextGenerator.PreferredHeight(text, settings, MathF.Max(1f, width - padding.Horizontal));
        return height + padding.Vertical;
    }

    public GuiStyleState StateFor(bool on, bool hovered, bool pressed, bool hasFocus)
    {
        if (on)
        {
            return pressed ? onActive : hovered ? onHover : onNormal;
        }

        if (pressed)
        {
            return active;
        }

        if (hasFocus)
        {
            return focused;
        }

        return hovered ? hover : normal;
    }

    internal TextSettings Settings(float width)
    {
        return new TextSettings(Font.Default, fontSize > 0 ? fontSize : GuiSkin.DefaultFontSize)
        {
            Style = fontStyle,
            Alignment = alignment,
            Wrap = wordWrap && !float.IsInfinity(width),
            RichText = richText,
            Color = normal.textColor,
        };
    }

    public override string ToString() => $"GuiStyle '{name}'";
}
