/*
 * Finds font files, bakes them into glyph atlases and answers lookups of a character's rectangle
 * in the atlas. Load resolves the two paths, lets one face stand in for a missing one, and builds
 * an index per weight that TryGetGlyph reads. When neither file is found it uses Raylib's default
 * font and replaces the engine's default metrics, so that text is measured with the face being
 * drawn. The instance owns the fonts it loaded from disk and must be disposed while the window is
 * still open.
 */
using System.Numerics;
using Engine;
using Raylib = Raylib_cs.Raylib;
using RlFont = Raylib_cs.Font;
using RlRectangle = Raylib_cs.Rectangle;
using RlTexture = Raylib_cs.Texture2D;

namespace Rampart.Desktop;

/// <summary>
/// The glyph atlases UI and GUI text draw from: DejaVu Sans (regular and bold) when it is on the machine, whose
/// measures match the engine's built-in metrics, else Raylib's built-in font (then the engine measures with it).
/// Load after the window opens; glyphs are looked up by character and weight.
/// </summary>
internal sealed class UiFonts : IDisposable
{
    /// <summary>
    /// Pixel size at which glyphs are baked; text at other sizes is scaled from this atlas.
    /// </summary>
    private const int BaseSize = 64;

    private static readonly string[] s_regularNames = { "DejaVuSans.ttf" };
    private static readonly string[] s_boldNames = { "DejaVuSans-Bold.ttf" };

    /// <summary>
    /// Maps a code point to its position in the font's parallel Glyphs and Recs arrays.
    /// </summary>
    private readonly Dictionary<int, int> m_regularIndex = new();
    private readonly Dictionary<int, int> m_boldIndex = new();
    private RlFont m_regular;
    private RlFont m_bold;
    /// <summary>
    /// Set just for fonts loaded from disk. A shared atlas is owned once, through the regular font,
    /// and Raylib's default font not at all, so Dispose neither frees twice nor unloads the
    /// default.
    /// </summary>
    private bool m_ownsRegular;
    private bool m_ownsBold;

    public bool UsesBuiltinFont { get; private set; }

    public static UiFonts Load(string? fontsRoot = "/usr/share/fonts")
    {
        var fonts = new UiFonts();
        var codepoints = Codepoints();
        var boldPath = Find(fontsRoot, s_boldNames);
        // Either face can replace the other: with just the bold file present, both paths become
        // the bold one and a single atlas serves both weights. Both stay null when neither exists.
        var regularPath = Find(fontsRoot, s_regularNames) ?? boldPath;
        boldPath ??= regularPath;
        if (regularPath != null && boldPath != null)
        {
            fonts.m_regular = Raylib.LoadFontEx(regularPath, BaseSize, codepoints, codepoints.Length);
            fonts.m_ownsRegular = true;
            if (boldPath == regularPath)
            {
                fonts.m_bold = fonts.m_regular;
            }
            else
            {
                fonts.m_bold = Raylib.LoadFontEx(boldPath, BaseSize, codepoints, codepoints.Length);
                fonts.m_ownsBold = true;
            }

            // Mipmaps keep thin strokes (an "i" in small debug text) from vanishing when glyphs are drawn far below the atlas size.
            SmoothAtlas(ref fonts.m_regular);
            if (fonts.m_ownsBold)
            {
                SmoothAtlas(ref fonts.m_bold);
            }
            else
            {
                // RlFont is a struct, so the copy made earlier still holds the texture record from
                // before its mipmaps were generated. Copying again keeps both weights in step.
                fonts.m_bold = fonts.m_regular;
            }
            Log.Info($"UI font: {Path.GetFileName(regularPath)}, {Path.GetFileName(boldPath)}");
        }
        else
        {
            fonts.m_regular = Raylib.GetFontDefault();
            fonts.m_bold = fonts.m_regular;
            fonts.UsesBuiltinFont = true;
            // This changes the engine-wide default font, not just this instance, and nothing here
            // restores it on Dispose.
            Engine.Font.Default.Metrics = new RaylibFontMetrics(fonts.m_regular);
            Log.Warning("DejaVu Sans was not found; UI text uses the built-in font");
        }

        fonts.Index(fonts.m_regular, fonts.m_regularIndex);
        fonts.Index(fonts.m_bold, fonts.m_boldIndex);
        return fonts;
    }

    /// <summary>The atlas and the glyph's rectangle in it (pixels, origin top left).</summary>
    public unsafe bool TryGetGlyph(int codepoint, bool bold, out RlTexture atlas, out RlRectangle source)
    {
        var font = bold ? m_bold : m_regular;
        var index = bold ? m_boldIndex : m_regularIndex;
        // The atlas is set even when the lookup fails, but the rectangle is then empty.
        atlas = font.Texture;
        if (!index.TryGetValue(codepoint, out var i))
        {
            source = default;
            return false;
        }

        source = font.Recs[i];
        // A glyph with no area is reported as false, the same answer as for a missing one, so
        // callers have nothing to draw in either case.
        return source.Width > 0f && source.Height > 0f;
    }

    private static void SmoothAtlas(ref RlFont font)
    {
        // The texture is a struct: the updated mipmap count lands in the local copy and must be
        // written back to the font. Mipmaps come before the filter because trilinear filtering
        // needs them.
        var texture = font.Texture;
        Raylib.GenTextureMipmaps(ref texture);
        font.Texture = texture;
        Raylib.SetTextureFilter(font.Texture, Raylib_cs.TextureFilter.Trilinear);
    }

    public void Dispose()
    {
        if (m_ownsBold)
        {
            Raylib.UnloadFont(m_bold);
        }

        if (m_ownsRegular)
        {
            Raylib.UnloadFont(m_regular);
        }

        // Clearing the flags makes a second Dispose do nothing.
        m_ownsBold = m_ownsRegular = false;
    }

    /// <summary>
    /// The characters baked into each atlas: 95 printable ASCII, 96 from upper Latin-1 and 12
    /// symbols, 203 in total. The control codes 127 to 159 are left out. With fonts from disk, a
    /// new symbol in UI text must be added here or TryGetGlyph will not find it.
    /// </summary>
    private static int[] Codepoints()
    {
        var list = new List<int>();
        for (var c = 32; c < 127; c++)
        {
            list.Add(c);
        }

        for (var c = 160; c < 256; c++)
        {
            list.Add(c);
        }

        list.AddRange(new[] { 0x2022, 0x2026, 0x2190, 0x2192, 0x21A9, 0x2713, 0x2714, 0x2716, 0x271A, 0x2794, 0x2605, 0x25B6 });
        return list.ToArray();
    }

    /// <summary>
    /// Returns the first match for the names in order, or null when the root is empty, missing or
    /// holds none of them.
    /// </summary>
    private static string? Find(string? root, string[] names)
    {
        if (string.IsNullOrEmpty(root) || !Directory.Exists(root))
        {
            return null;
        }

        foreach (var name in names)
        {
            // Trying the usual folder first avoids walking the whole font tree.
            var direct = Path.Combine(root, "truetype", "dejavu", name);
            if (File.Exists(direct))
            {
                return direct;
            }

            try
            {
                // Enumeration is lazy, so returning at the first hit ends the walk. A folder that
                // cannot be read ends the search for this name, and the loop moves on to the next.
                foreach (var file in Directory.EnumerateFiles(root, name, SearchOption.AllDirectories))
                {
                    return file;
                }
            }
            catch (IOException)
            {
            }
            catch (UnauthorizedAccessException)
            {
            }
        }

        return null;
    }

    private unsafe void Index(RlFont font, Dictionary<int, int> index)
    {
        index.Clear();
        for (var i = 0; i < font.GlyphCount; i++)
        {
            // If a code point occurs twice, the later glyph wins.
            index[font.Glyphs[i].Value] = i;
        }
    }

    /// <summary>Measures of a Raylib font, for when the engine's built-in table does not match the face drawn.</summary>
    private sealed class RaylibFontMetrics : IFontMetrics
    {
        private readonly Dictionary<int, GlyphMetrics> m_glyphs = new();

        public unsafe RaylibFontMetrics(RlFont font)
        {
            // Pixel measures are divided by this to become fractions of the font size; the minimum
            // of 1 prevents division by zero.
            var size = (float)Math.Max(1, font.BaseSize);
            for (var i = 0; i < font.GlyphCount; i++)
            {
                var glyph = font.Glyphs[i];
                var rec = font.Recs[i];
                // A font may leave AdvanceX at zero, in which case the glyph's width in the atlas
                // stands in for it.
                var advance = (glyph.AdvanceX > 0 ? glyph.AdvanceX : rec.Width) / size;
                // OffsetY runs down from the top of the line, while these metrics run up from the
                // baseline. With size 10, offset 2 and height 7, the top is 0.9 - 0.2 = 0.7 and
                // the bottom 0.7 - 0.7 = 0.
                var top = Ascent - glyph.OffsetY / size;
                m_glyphs[glyph.Value] = new GlyphMetrics(
                    advance + 0.1f,
                    glyph.OffsetX / size,
                    top - rec.Height / size,
                    glyph.OffsetX / size + rec.Width / size,
                    top);
            }
        }

        public float Ascent => 0.9f;

        public float Descent => 0.2f;

        /// <summary>
        /// The weight is ignored, since one face serves both here. An unknown character returns
        /// false but still gets a plausible box, so a caller can reserve space for it.
        /// </summary>
        public bool TryGetGlyph(int c, bool bold, out GlyphMetrics metrics)
        {
            if (m_glyphs.TryGetValue(c, out metrics))
            {
                return true;
            }

            metrics = new GlyphMetrics(0.6f, 0.05f, 0f, 0.55f, 0.7f);
            return false;
        }
    }
}
