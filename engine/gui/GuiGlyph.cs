namespace Engine;

/// <summary>One drawn character of GUI text: its ink box in screen pixels (origin top left), colour and weight.</summary>
public readonly record struct GuiGlyph(int Char, Rect Box, Color32 Color, bool Bold);
