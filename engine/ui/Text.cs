/*
 * Draws a string as glyph quads and reports its preferred size to the layout system. Property
 * setters go through Change, which stores the value and marks the layout dirty. A mesh build then
 * runs OnPopulateMesh, which has TextGenerator fill m_layout and turns its glyphs into quads.
 * Preferred sizes are measured separately from the same Settings and leave m_layout alone. Changes
 * inside the font are noticed by comparing its version with the one stored at the last build.
 */
using System.Numerics;

namespace Engine;

/// <summary>
/// A UI text: one quad of four vertices per drawn character (spaces draw nothing), laid out by
/// <see cref="TextGenerator"/> in the rectangle. <see cref="FontSize"/> is the em size in canvas units; rich-text
/// tags are on by default. Texts do not catch touches unless <see cref="Graphic.RaycastTarget"/> is set.
/// </summary>
public sealed class Text : Graphic, ILayoutElement
{
    [Authored] private string m_text = string.Empty;
    [Authored] private Font? m_font;
    [Authored] private int m_fontSize = 28;
    [Authored] private FontStyle m_fontStyle = FontStyle.Bold;
    [Authored] private TextAnchor m_alignment = TextAnchor.MiddleCenter;
    [Authored] private HorizontalWrapMode m_horizontalOverflow = HorizontalWrapMode.Wrap;
    [Authored] private float m_lineSpacing = 1f;
    [Authored] private bool m_richText = true;
    [Authored] private bool m_resizeTextForBestFit;
    [Authored] private int m_resizeTextMinSize = 10;
    [Authored] private int m_resizeTextMaxSize = 40;

    /// <summary>
    /// One instance reused by all builds; Layout hands out this same object, so a later build
    /// overwrites what a caller holds.
    /// </summary>
    private readonly TextLayout m_layout = new();
    /// <summary>
    /// Font version used by the last mesh build, -1 before the first.
    /// </summary>
    private int m_fontVersion = -1;

    public Text()
    {
        RaycastTarget = false;
    }

    /// <summary>The text, with rich-text tags when <see cref="RichText"/> is on.</summary>
    public string Value
    {
        get => m_text;
        // Null is stored as an empty string, so setting null on an empty text counts as no change.
        set => Change(ref m_text, value ?? string.Empty);
    }

    public Font Font
    {
        // The fallback is looked up on each read and not stored, so setting null goes back to the
        // default font.
        get => m_font ?? Font.Default;
        set => Change(ref m_font, value);
    }

    public int FontSize
    {
        get => m_fontSize;
        // Negative sizes become 0. At 0, without best fit, just the characters inside a size tag
        // take up room.
        set => Change(ref m_fontSize, Math.Max(0, value));
    }

    public FontStyle FontStyle
    {
        get => m_fontStyle;
        set => Change(ref m_fontStyle, value);
    }

    public TextAnchor Alignment
    {
        get => m_alignment;
        set => Change(ref m_alignment, value);
    }

    public HorizontalWrapMode HorizontalOverflow
    {
        get => m_horizontalOverflow;
        set => Change(ref m_horizontalOverflow, value);
    }

    public float LineSpacing
    {
        get => m_lineSpacing;
        set => Change(ref m_lineSpacing, value);
    }

    public bool RichText
    {
        get => m_richText;
        set => Change(ref m_richText, value);
    }

    public bool ResizeTextForBestFit
    {
        get => m_resizeTextForBestFit;
        set => Change(ref m_resizeTextForBestFit, value);
    }

    public int ResizeTextMinSize
    {
        get => m_resizeTextMinSize;
        set => Change(ref m_resizeTextMinSize, value);
    }

    public int ResizeTextMaxSize
    {
        get => m_resizeTextMaxSize;
        set => Change(ref m_resizeTextMaxSize, value);
    }

    /// <summary>The layout of the last mesh build (glyphs, lines, size used).</summary>
    public TextLayout Layout
    {
        get
        {
            // The layout is filled during a mesh build, so reading this property may run one.
            EnsureMesh();
            return m_layout;
        }
    }

    /// <summary>The shown characters without tags.</summary>
    public string DisplayedText => m_richText ? TextGenerator.StripTags(m_text) : m_text;

    public float MinWidth => 0f;

    /// <summary>
    /// Parses and measures again on every read, ignoring wrapping. It uses the font size even when
    /// best fit is on.
    /// </summary>
    public float PreferredWidth => TextGenerator.PreferredWidth(m_text, Settings());

    public float FlexibleWidth => -1f;

    public float MinHeight => 0f;

    /// <summary>
    /// Wraps at the current rectangle width, so the width has to be settled before this is read.
    /// </summary>
    public float PreferredHeight => TextGenerator.PreferredHeight(m_text, Settings(), RectTransform.Rect.width);

    public float FlexibleHeight => -1f;

    public int LayoutPriority => 0;

    internal override UiDrawKind DrawKind => UiDrawKind.Text;

    internal override object? DrawTexture => Font;

    /// <summary>
    /// Catches a font whose contents changed without any setter of this text being called.
    /// </summary>
    internal override bool NeedsRebuild => Font.Version != m_fontVersion;

    /// <summary>
    /// Nothing to prepare, since the preferred sizes are worked out when read.
    /// </summary>
    public void CalculateLayoutInputHorizontal()
    {
    }

    public void CalculateLayoutInputVertical()
    {
    }

    /// <summary>The settings this text lays out with.</summary>
    public TextSettings Settings() => new(Font, m_fontSize)
    {
        Style = m_fontStyle,
        Alignment = m_alignment,
        Wrap = m_horizontalOverflow == HorizontalWrapMode.Wrap,
        LineSpacing = m_lineSpacing,
        RichText = m_richText,
        Color = Color,
        BestFit = m_resizeTextForBestFit,
        MinSize = m_resizeTextMinSize,
        MaxSize = m_resizeTextMaxSize,
    };

    protected override void OnPopulateMesh(VertexList mesh)
    {
        // Stored on each build so that NeedsRebuild stays false until the font's version moves
        // again.
        m_fontVersion = Font.Version;
        TextGenerator.Layout(m_text, Settings(), GetPixelAdjustedRect(), m_layout);
        var glyphs = m_layout.Glyphs;
        for (var i = 0; i < glyphs.Count; i++)
        {
            var g = glyphs[i];
            // Sideways shift per unit of height above the baseline. A vertex 20 units above it
            // moves 4 to the right, one below it moves left, and the baseline stays put.
            var slant = g.Italic ? 0.2f : 0f;
            var bl = Vertex(g, g.Min.X, g.Min.Y, 0f, 0f, slant);
            var tl = Vertex(g, g.Min.X, g.Max.Y, 0f, 1f, slant);
            var tr = Vertex(g, g.Max.X, g.Max.Y, 1f, 1f, slant);
            var br = Vertex(g, g.Max.X, g.Min.Y, 1f, 0f, slant);
            mesh.AddQuad(bl, tl, tr, br);
        }
    }

    private static UiVertex Vertex(in TextGlyph g, float x, float y, float u, float v, float slant)
    {
        return new UiVertex(new Vector3(x + (y - g.Baseline) * slant, y, 0f), g.Color, new Vector2(u, v))
        {
            Glyph = g.Char,
            Bold = g.Bold,
        };
    }

    /// <summary>
    /// Setting an equal value returns early and so causes no new layout; any real change, even of
    /// alignment alone, marks the whole layout dirty.
    /// </summary>
    private void Change<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value))
        {
            return;
        }

        field = value;
        SetLayoutDirty();
    }
}
