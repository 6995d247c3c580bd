using System.Numerics;

namespace Engine;

/// <summary>
/// Text in the 3D scene, in the object's local XY plane (+X to the right, +Y up, read from -Z, as seen by
/// a camera looking along +Z). Glyphs are laid out at <see cref="fontSize"/> pixels; one pixel is
/// <see cref="characterSize"/> × 0.1 local units, so the visible size comes from both. The host draws
/// the glyphs of <see cref="Layout"/> at <see cref="Transform"/> while the component is enabled and active.
/// </summary>
public sealed class TextMesh : Behaviour
{
    /// <summary>Pixel size used when <see cref="fontSize"/> is 0.</summary>
    public const int DefaultFontSize = 13;

    public string text = string.Empty;
    public int fontSize;
    public float characterSize = 1f;
    public float lineSpacing = 1f;
    public TextMeshAnchor anchor = TextMeshAnchor.UpperLeft;
    public TextMeshAlignment alignment = TextMeshAlignment.Left;
    public TextMeshFontStyle fontStyle = TextMeshFontStyle.Normal;
    public Color color = Color.White;

    /// <summary>Tab width in spaces.</summary>
    public float tabSize = 4f;

    [NonSerialized]
    private TextMeshFont? m_font;

    /// <summary>The font's metrics; <see cref="TextMeshFont.Default"/> unless set.</summary>
    public TextMeshFont Font
    {
        get => m_font ?? TextMeshFont.Default;
        set => m_font = value;
    }

    public string Text
    {
        get => text;
        set => text = value ?? string.Empty;
    }

    public int EffectiveFontSize => fontSize > 0 ? fontSize : DefaultFontSize;

    /// <summary>Local units per layout pixel.</summary>
    public float UnitsPerPixel => characterSize * 0.1f;

    public float LineHeight => Font.LineHeight * EffectiveFontSize * lineSpacing * UnitsPerPixel;

    /// <summary>Number of glyphs <see cref="Layout"/> writes (characters other than line breaks).</summary>
    public int GlyphCount
    {
        get
        {
            var n = 0;
            foreach (var c in text)
            {
                if (c != '\n')
                {
                    n++;
                }
            }

            return n;
        }
    }

    /// <summary>Width of the widest line and height of all lines, in local units.</summary>
    public Vector2 Measure()
    {
        var widest = 0f;
        var lines = 1;
        var width = 0f;
        foreach (var c in text)
        {
            if (c == '\n')
            {
                widest = MathF.Max(widest, width);
                width = 0f;
                lines++;
                continue;
            }

            width += Advance(c);
        }

        widest = MathF.Max(widest, width);
        return new Vector2(widest, lines * LineHeight);
    }

    /// <summary>Lays the text out into <paramref name="glyphs"/> (up to its length); returns how many it wrote.</summary>
    public int Layout(Span<TextMeshGlyph> glyphs)
    {
        var size = Measure();
        var lineHeight = LineHeight;
        var left = anchor switch
        {
            TextMeshAnchor.UpperCenter or TextMeshAnchor.MiddleCenter or TextMeshAnchor.LowerCenter => -size.X * 0.5f,
            TextMeshAnchor.UpperRight or TextMeshAnchor.MiddleRight or TextMeshAnchor.LowerRight => -size.X,
            _ => 0f,
        };
        var top = anchor switch
        {
            TextMeshAnchor.MiddleLeft or TextMeshAnchor.MiddleCenter or TextMeshAnchor.MiddleRight => size.Y * 0.5f,
            TextMeshAnchor.LowerLeft or TextMeshAnchor.LowerCenter or TextMeshAnchor.LowerRight => size.Y,
            _ => 0f,
        };

        var written = 0;
        var line = 0;
        var start = 0;
        while (start <= text.Length)
        {
            var end = text.IndexOf('\n', start);
            if (end < 0)
            {
                end = text.Length;
            }

            var lineWidth = 0f;
            for (var i = start; i < end; i++)
            {
                lineWidth += Advance(text[i]);
            }

            var x = left + alignment switch
            {
                TextMeshAlignment.Center => (size.X - lineWidth) * 0.5f,
                TextMeshAlignment.Right => size.X - lineWidth,
                _ => 0f,
            };
            var y = top - (line + 1) * lineHeight;
            for (var i = start; i < end && written < glyphs.Length; i++)
            {
                var advance = Advance(text[i]);
                glyphs[written++] = new TextMeshGlyph { character = text[i], position = new Vector2(x, y), advance = advance, height = lineHeight, line = line };
                x += advance;
            }

            line++;
            start = end + 1;
        }

        return written;
    }

    protected override void OnEnable() => SceneObject.World?.GetSystem<EffectsSystem>().Add(this);

    protected override void OnDisable() => SceneObject.World?.FindSystem<EffectsSystem>()?.Remove(this);

    private float Advance(char c)
    {
        var size = EffectiveFontSize;
        if (c == '\t')
        {
            return Font.GetCharacterInfo(' ', size, fontStyle, out var space) ? space.Advance * tabSize * UnitsPerPixel : 0f;
        }

        return Font.GetCharacterInfo(c, size, fontStyle, out var info) ? info.Advance * UnitsPerPixel : 0f;
    }
}
