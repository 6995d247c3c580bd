namespace Engine;

/// <summary>What a batch of UI vertices samples.</summary>
public enum UiDrawKind
{
    /// <summary>Vertex colours only (a white texture).</summary>
    Solid = 0,

    /// <summary>A <see cref="Engine.Sprite"/>'s pixels.</summary>
    Sprite = 1,

    /// <summary>A texture object the host knows how to draw (a render texture, for example).</summary>
    Texture = 2,

    /// <summary>Font glyphs: each vertex names its character; uv runs 0 to 1 over the glyph's ink box.</summary>
    Text = 3,
}
