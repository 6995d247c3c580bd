namespace Engine;

/// <summary>
/// One GUI drawing step of the repaint pass, in screen pixels with the origin at the top left, clipped to
/// <see cref="Clip"/>. Texts keep their characters (tags removed) in <see cref="Text"/> for queries.
/// </summary>
public readonly record struct GuiDrawCommand(
    GuiDrawKind Kind,
    Rect Rect,
    Color Color,
    object? Texture,
    Rect Clip,
    string? Text,
    int GlyphStart,
    int GlyphCount);
