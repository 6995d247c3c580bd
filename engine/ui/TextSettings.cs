namespace Engine;

/// <summary>How a text is laid out: font, size (em in units), style, alignment, wrapping, rich text, best fit.</summary>
public struct TextSettings
{
    public Font Font;
    public float FontSize;
    public FontStyle Style;
    public TextAnchor Alignment;
    public bool Wrap;
    public float LineSpacing;
    public bool RichText;
    public Color Color;
    public bool BestFit;
    public int MinSize;
    public int MaxSize;

    public TextSettings(Font? font, float fontSize)
    {
        Font = font ?? Font.Default;
        FontSize = fontSize;
        Style = FontStyle.Normal;
        Alignment = TextAnchor.UpperLeft;
        Wrap = true;
        LineSpacing = 1f;
        RichText = true;
        Color = Color.White;
        BestFit = false;
        MinSize = 10;
        MaxSize = 40;
    }
}
