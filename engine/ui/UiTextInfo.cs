namespace Engine;

/// <summary>A text shown on a canvas: its characters without tags, its screen rectangle (pixels, origin bottom left) and its component.</summary>
public readonly record struct UiTextInfo(string Value, Rect ScreenRect, Color Color, Text Component);
