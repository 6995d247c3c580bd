namespace Engine;

public enum GuiDrawKind
{
    /// <summary>A filled rectangle.</summary>
    Rect = 0,

    /// <summary>A picture (a <see cref="Sprite"/> or a host texture) stretched over the rectangle, tinted.</summary>
    Texture = 1,

    /// <summary>Glyphs of a text (<see cref="GuiDrawCommand.GlyphStart"/>, <see cref="GuiDrawCommand.GlyphCount"/>).</summary>
    Text = 2,
}
