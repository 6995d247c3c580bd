namespace Engine;

/// <summary>Screen size, density and safe area of one world; hosts set them, game code reads <see cref="Screen"/>.</summary>
public sealed class ScreenState
{
    public int Width { get; set; } = 540;

    public int Height { get; set; } = 960;

    public float Dpi { get; set; } = 160f;

    /// <summary>Safe area in pixels, origin bottom-left; null means the whole screen.</summary>
    public Rect? SafeArea { get; set; }

    public bool FullScreen { get; set; }
}
