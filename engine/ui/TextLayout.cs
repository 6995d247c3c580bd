using System.Text;

namespace Engine;

/// <summary>The result of laying out a text: glyphs, line count, extent and the size used (after best fit). Reused between layouts.</summary>
public sealed class TextLayout
{
    internal readonly List<RichChar> Chars = new();
    internal readonly List<TextLine> Lines = new();
    internal readonly List<float> SizeStack = new();
    internal readonly List<Color32> ColorStack = new();

    public List<TextGlyph> Glyphs { get; } = new();

    public int LineCount => Lines.Count;

    /// <summary>Widest line.</summary>
    public float Width { get; internal set; }

    /// <summary>Height of all lines.</summary>
    public float Height { get; internal set; }

    /// <summary>The font size used, after best fit.</summary>
    public float FontSizeUsed { get; internal set; }

    /// <summary>The characters shown, without rich-text tags (allocates).</summary>
    public string PlainText
    {
        get
        {
            var builder = new StringBuilder(Chars.Count);
            foreach (var c in Chars)
            {
                builder.Append(char.ConvertFromUtf32(c.Char));
            }

            return builder.ToString();
        }
    }

    internal struct RichChar
    {
        public int Char;
        public float TagSize;
        public bool Bold;
        public bool Italic;
        public Color32 Color;
    }

    internal struct TextLine
    {
        public int Start;
        public int End;
        public float Width;
        public float MaxSize;
    }
}
