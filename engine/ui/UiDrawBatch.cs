namespace Engine;

/// <summary>
/// A run of triangles (<see cref="Count"/> vertices from <see cref="Start"/>, three per triangle) that draw with
/// one texture: nothing (solid colour), a <see cref="Sprite"/>, a host texture object, or the font's glyphs
/// (<see cref="UiDrawKind.Text"/>, <see cref="Texture"/> is the <see cref="Font"/>). When <see cref="HasClip"/>,
/// draw only inside <see cref="Clip"/> (screen pixels, origin bottom left).
/// </summary>
public readonly record struct UiDrawBatch(
    UiDrawKind Kind,
    object? Texture,
    int Start,
    int Count,
    bool HasClip,
    Rect Clip,
    UiMaterial? Material,
    Canvas Canvas);
