/*
 * Forwards each access to the current world's ScreenState, looked up anew through World.Require,
 * so values follow a change of world; only FullScreen can be set here.
 */
namespace Engine;

public static class Screen
{
    private static ScreenState State => World.Require().Screen;

    public static int Width => State.Width;

    public static int Height => State.Height;

    public static float Dpi => State.Dpi;

    /// <summary>Safe area in pixels, origin bottom-left.</summary>
    public static Rect SafeArea => State.SafeArea ?? new Rect(0, 0, State.Width, State.Height);

    public static bool FullScreen
    {
        get => State.FullScreen;
        set => State.FullScreen = value;
    }
}
