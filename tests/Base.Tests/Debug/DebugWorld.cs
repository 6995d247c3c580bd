using System.Numerics;
using Engine;
using QuenLib;

namespace Base.Tests.Debug;

/// <summary>
/// A test world with the debug overlay manager and the debug menu on one object, the base library settings
/// registered with <see cref="Password"/>, and helpers to tap quadrants and immediate-mode GUI texts.
/// </summary>
internal sealed class DebugWorld : IDisposable
{
    public const string Password = "Lantern42";

    public DebugWorld(int width = 540, int height = 960, string password = Password, int targetFps = 60)
        : this(new TestHost(new HostOptions { ScreenWidth = width, ScreenHeight = height }), new QuenLibSettings { m_targetFPS = targetFps }, password)
    {
    }

    private DebugWorld(TestHost host, QuenLibSettings settings, string password)
    {
        Host = host;
        Settings = settings;
        Settings.m_cheatManagerPassword = password;
        Settings.SetSingleton();
        var obj = new SceneObject("Debug");
        Overlays = obj.AddComponent<GuiOverlayManager>();
        Menu = obj.AddComponent<CheatManager>();
        Host.Frame();
    }

    /// <summary>Adds the debug menu to a running test world, keeping its base library settings (with <see cref="Password"/>).</summary>
    public static DebugWorld Attach(TestHost host) =>
        new(host, SingletonHelper.Get<QuenLibSettings>() ?? new QuenLibSettings(), Password);

    public TestHost Host { get; }

    public QuenLibSettings Settings { get; }

    public GuiOverlayManager Overlays { get; }

    public CheatManager Menu { get; }

    public GuiDrawList DrawList => Host.World.GetSystem<GuiSystem>().DrawList;

    public int Width => Host.World.Screen.Width;

    public int Height => Host.World.Screen.Height;

    /// <summary>A point in the centre of a quadrant (x +1 right, y +1 up), in touch coordinates.</summary>
    public Vector2 Quadrant(int x, int y) => new(Width * (x > 0 ? 0.75f : 0.25f), Height * (y > 0 ? 0.75f : 0.25f));

    public void TapQuadrant((int X, int Y) quadrant) => Host.Tap(Quadrant(quadrant.X, quadrant.Y));

    /// <summary>Taps the whole opening gesture and lets the menu draw.</summary>
    public void OpenWithGesture()
    {
        foreach (var step in CheatManager.s_touchCorners)
        {
            TapQuadrant(step);
        }

        Host.Frame();
    }

    /// <summary>Opens with the D key and types the password into the lock's field.</summary>
    public void OpenAndUnlock(string password = Password)
    {
        Host.PressKey(Key.D);
        Host.Frame();
        TypePassword(password);
    }

    /// <summary>Focuses the lock's field, deletes its "?" and types <paramref name="text"/>.</summary>
    public void TypePassword(string text)
    {
        TapGuiText(CheatManager.INITIAL_PASSWORD_TEXT);
        Host.PressKey(Key.Backspace);
        if (text.Length > 0)
        {
            Host.TypeText(text);
        }

        Host.Frame();
    }

    public bool Shows(string fragment) => DrawList.FindText(fragment) != null;

    /// <summary>Taps the centre of the drawn GUI text containing <paramref name="fragment"/>.</summary>
    public void TapGuiText(string fragment)
    {
        var text = DrawList.FindText(fragment) ?? throw new InvalidOperationException($"No GUI text '{fragment}' is drawn; drawn: {string.Join(", ", DrawnTexts())}");
        Host.Tap(ToTouch(text.Rect.Center));
    }

    /// <summary>A GUI point (pixels, origin top left) in touch coordinates (origin bottom left).</summary>
    public Vector2 ToTouch(Vector2 gui) => new(gui.X, Height - gui.Y);

    public List<string> DrawnTexts()
    {
        var texts = new List<string>();
        foreach (var command in DrawList.Texts)
        {
            texts.Add(command.Text ?? string.Empty);
        }

        return texts;
    }

    public void Dispose() => Host.Dispose();
}
