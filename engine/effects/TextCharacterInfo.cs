namespace Engine;

/// <summary>A character's metrics at a font size: how far the pen moves after it, in pixels.</summary>
public readonly record struct TextCharacterInfo(char Character, int Size, float Advance);
