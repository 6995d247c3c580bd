using System.Globalization;
using System.Numerics;
using Engine;
using Raylib_cs;

namespace Rampart.Desktop;

/// <summary>
/// Runs a world in a window: real frame time, the mouse as pointer 0 (converted to the engine's bottom-left
/// origin), keys, key repeats and typed text, a resizable window whose 9:16 design area
/// (<see cref="DesignViewport"/>) is the world's screen, F12 screenshots, F11 / Alt+Enter full screen, focus loss
/// as a suspension (an application pause with the frame stopped) and closing as a quit. Each frame draws the 3D
/// scene (<see cref="SceneRenderer"/>), then the <see cref="IDesktopLayer"/>s around the world's GUI pass.
/// Other <see cref="World.Drawing"/> handlers run after those, still inside the frame's drawing.
/// The world itself is made and booted as by <see cref="HeadlessHost"/>.
/// </summary>
public sealed class DesktopHost : HeadlessHost
{
    private readonly DesktopOptions m_options;
    private readonly Action<World> m_onDrawing;
    private List<IDesktopLayer> m_layers = new();
    private readonly HashSet<IDesktopLayer> m_failedLayers = new();
    private readonly DesignViewport m_viewport = new();
    private SceneRenderer? m_scene;
    private GpuTextures? m_textures;
    private RaylibAudioBackend? m_audio;
    private Func<IAudioBackend?>? m_audioFactory;
    private bool m_windowOpen;
    private bool m_firstFrame = true;
    private bool m_focusKnown;
    private bool m_focused;
    private bool m_fullScreen;
    private int m_appliedFrameRate = int.MinValue;
    private int m_appliedVSync = -1;
    private string? m_pendingScreenshot;
    private bool m_lastScreenshotSaved;
    private bool m_libraryScreenshotKey;
    private bool m_pointerCaptured;

    public DesktopHost(HostOptions options, DesktopOptions desktop)
        : base(options)
    {
        m_options = desktop;
        m_onDrawing = OnDrawing;
        ScreenshotsDir = Path.Combine(World.Options.DataPath, "screenshots");
    }

    /// <summary>Where F12 saves pictures.</summary>
    public string ScreenshotsDir { get; }

    /// <summary>The 3D scene drawer (after <see cref="OpenWindow"/>).</summary>
    public SceneRenderer Scene => m_scene ?? throw new InvalidOperationException("The window is not open");

    /// <summary>GPU copies of engine textures, for layers that draw them.</summary>
    public GpuTextures Textures => m_textures ?? throw new InvalidOperationException("The window is not open");

    /// <summary>False when no audio device could be opened: sound stays silent.</summary>
    public bool AudioAvailable { get; private set; }

    public IReadOnlyList<IDesktopLayer> Layers => m_layers;

    /// <summary>Drawing size of the design area in pixels (the world's screen).</summary>
    public int Width { get; private set; }

    public int Height { get; private set; }

    /// <summary>The mouse in the design area's pixels, origin top left (for layers that read the mouse).</summary>
    public Vector2 PointerPosition { get; private set; }

    /// <summary>The left button went down this frame inside the design area.</summary>
    public bool PointerPressed { get; private set; }

    private bool ScreenshotMode => m_options.ScreenshotPath != null;

    /// <summary>Opens the window (a display must exist: check before calling), the audio device and the layers.</summary>
    public void OpenWindow()
    {
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint;
        Raylib.SetTraceLogLevel(World.App.IsDevelopmentBuild ? TraceLogLevel.Warning : TraceLogLevel.Error);
        Raylib.SetConfigFlags(flags);

        // The library's own F12 capture writes into the working directory of window creation: make that our
        // screenshots folder, where the duplicate is removed again.
        var workingDir = Directory.GetCurrentDirectory();
        Directory.CreateDirectory(ScreenshotsDir);
        Directory.SetCurrentDirectory(ScreenshotsDir);
        try
        {
            Raylib.InitWindow(m_options.WindowWidth, m_options.WindowHeight, "Rampart");
        }
        finally
        {
            Directory.SetCurrentDirectory(workingDir);
        }

        if (!Raylib.IsWindowReady())
        {
            throw new InvalidOperationException("The window could not be opened (no OpenGL 3.3 driver?)");
        }

        m_windowOpen = true;
        Raylib.SetExitKey(KeyboardKey.Null);
        if (SoundOutputMayExist())
        {
            Raylib.InitAudioDevice();
            AudioAvailable = Raylib.IsAudioDeviceReady();
        }

        // Without a device the audio system warns once and stays silent.
        m_audio = new RaylibAudioBackend(AudioAvailable);
        var audio = m_audio;
        m_audioFactory = () => audio;
        AudioSystem.DefaultBackendFactory = m_audioFactory;
        if (World.FindSystem<AudioSystem>() is { } existing)
        {
            existing.Backend = m_audio;
        }
        else
        {
            World.GetSystem<AudioSystem>();
        }

        m_textures = new GpuTextures();
        m_scene = new SceneRenderer(m_textures);
        m_layers = DesktopLayers.Create(this);
        World.Drawing += m_onDrawing;
        TrackWindow();
    }

    /// <summary>Runs frames until the window closes, the game quits or the frame limit is reached; returns the exit code.</summary>
    public int Run()
    {
        var frames = 0;
        while (true)
        {
            if (ScreenshotMode && frames == m_options.Frames - 1)
            {
                m_pendingScreenshot = Path.GetFullPath(m_options.ScreenshotPath!);
            }

            Frame();
            frames++;
            if (Raylib.WindowShouldClose() || World.App.QuitRequested || Program.StopRequested || frames >= (m_options.Frames ?? int.MaxValue))
            {
                break;
            }
        }

        World.Quit();
        Log.Info($"Ran {frames} frames in the window");
        if (ScreenshotMode && !m_lastScreenshotSaved)
        {
            Log.Error($"The screenshot '{m_options.ScreenshotPath}' was not saved");
            return 1;
        }

        return 0;
    }

    /// <summary>One frame: input, window state, then the world's frame with drawing.</summary>
    public override void Frame()
    {
        if (!m_windowOpen)
        {
            throw new InvalidOperationException("Open the window before running frames");
        }

        var delta = m_firstFrame ? FrameSeconds : MathF.Max(0f, Raylib.GetFrameTime());
        m_firstFrame = false;
        TrackWindow();
        FeedInput();
        HandleHostKeys();
        ApplyFrameRate();

        // The scene renderer clears the screen (through the first camera, else to the sky colour).
        Raylib.BeginDrawing();
        m_viewport.Begin();
        World.Step(delta);
        m_viewport.End();
        m_audio?.Update();
        if (m_pendingScreenshot != null)
        {
            m_lastScreenshotSaved = SaveScreenshot(m_pendingScreenshot);
            m_pendingScreenshot = null;
        }

        Raylib.EndDrawing();
        if (m_libraryScreenshotKey)
        {
            RemoveLibraryScreenshots();
        }
    }

    /// <summary>Saves the next drawn frame as a PNG (F12 uses this with a timestamped name).</summary>
    public void RequestScreenshot(string path) => m_pendingScreenshot = path;

    public override void Dispose()
    {
        if (m_windowOpen)
        {
            World.Drawing -= m_onDrawing;
            foreach (var layer in m_layers)
            {
                (layer as IDisposable)?.Dispose();
            }

            m_scene?.Dispose();
            m_viewport.Dispose();
            m_textures?.Dispose();
            World.FindSystem<AudioSystem>()?.StopAll();
            m_audio?.Dispose();
            if (AudioSystem.DefaultBackendFactory == m_audioFactory)
            {
                AudioSystem.DefaultBackendFactory = null;
            }

            if (AudioAvailable)
            {
                Raylib.CloseAudioDevice();
            }

            Raylib.CloseWindow();
            m_windowOpen = false;
        }

        base.Dispose();
    }

    /// <summary>
    /// On Linux, probing for sound without any sound server or card only fills standard error with the
    /// sound library's complaints; skip it when there is plainly nothing to play on.
    /// </summary>
    private static bool SoundOutputMayExist()
    {
        if (!OperatingSystem.IsLinux())
        {
            return true;
        }

        var runtime = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("PULSE_SERVER"))
            || (!string.IsNullOrEmpty(runtime) && (File.Exists(Path.Combine(runtime, "pulse", "native")) || File.Exists(Path.Combine(runtime, "pipewire-0")))))
        {
            return true;
        }

        try
        {
            return Directory.Exists("/dev/snd") && Directory.EnumerateFileSystemEntries("/dev/snd", "pcm*").Any();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    private void OnDrawing(World world)
    {
        m_scene?.Draw(world, Width, Height);
        var i = 0;
        for (; i < m_layers.Count && m_layers[i].Order < DesktopLayerOrder.Gui; i++)
        {
            DrawLayer(m_layers[i], world);
        }

        world.RunGui();
        for (; i < m_layers.Count; i++)
        {
            DrawLayer(m_layers[i], world);
        }
    }

    private void DrawLayer(IDesktopLayer layer, World world)
    {
        if (m_failedLayers.Contains(layer))
        {
            return;
        }

        try
        {
            layer.Draw(world);
        }
        catch (Exception e)
        {
            // Logged once; a broken layer must not flood the log at 60 lines a second.
            m_failedLayers.Add(layer);
            Log.Exception(e, $"Desktop layer {layer.GetType().Name} failed and is switched off");
        }
    }

    private void TrackWindow()
    {
        m_viewport.Fit(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        Width = m_viewport.Width;
        Height = m_viewport.Height;
        var screen = World.Screen;
        screen.Width = Width;
        screen.Height = Height;
        screen.Dpi = 96f * Raylib.GetWindowScaleDPI().X;
        if (screen.FullScreen != m_fullScreen)
        {
            // The game asked for (or out of) full screen.
            ToggleFullScreen();
        }

        if (ScreenshotMode)
        {
            return;
        }

        bool focused = Raylib.IsWindowFocused();
        if (!m_focusKnown)
        {
            m_focusKnown = true;
            m_focused = focused;
            return;
        }

        if (focused == m_focused)
        {
            return;
        }

        m_focused = focused;
        if (!focused)
        {
            World.Input.ReleaseAll();
        }

        Log.Info(focused ? "Window focused: the game goes on" : "Window lost focus: the game is paused");
        World.Suspend(!focused);
        m_audio?.SetPaused(!focused);
    }

    private void FeedInput()
    {
        var input = World.Input;
        var mouse = Raylib.GetMousePosition();
        var screenWidth = Math.Max(1, Raylib.GetScreenWidth());
        var screenHeight = Math.Max(1, Raylib.GetScreenHeight());
        var pointer = m_viewport.ToArea(new Vector2(mouse.X * Raylib.GetRenderWidth() / screenWidth, mouse.Y * Raylib.GetRenderHeight() / screenHeight));
        var inside = m_viewport.Contains(pointer);
        PointerPosition = pointer;
        PointerPressed = inside && Raylib.IsMouseButtonPressed(MouseButton.Left);
        // A press on the bars is no touch; one that began inside holds while the mouse strays onto them.
        var down = Raylib.IsMouseButtonDown(MouseButton.Left);
        m_pointerCaptured = down && (m_pointerCaptured || inside);
        // The window's origin is the top left; the engine's is the bottom left.
        input.SetPointer(0, new Vector2(pointer.X, Height - pointer.Y), m_pointerCaptured);
        input.SetMouseButton(1, Raylib.IsMouseButtonDown(MouseButton.Right));
        input.SetMouseButton(2, Raylib.IsMouseButtonDown(MouseButton.Middle));
        var wheel = Raylib.GetMouseWheelMove();
        if (wheel != 0f)
        {
            input.AddScroll(wheel);
        }

        foreach (var (key, native) in KeyMap.Pairs)
        {
            input.SetKey(key, Raylib.IsKeyDown(native));
            if (Raylib.IsKeyPressedRepeat(native))
            {
                input.AddKeyPress(key);
            }
        }

        // The press queue keeps keys pressed and released between two frames.
        for (var native = Raylib.GetKeyPressed(); native != 0; native = Raylib.GetKeyPressed())
        {
            if (KeyMap.TryGetKey((KeyboardKey)native, out var key))
            {
                input.AddKeyPress(key);
            }
        }

        for (var c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
        {
            if (c < 0x10000)
            {
                input.AddText((char)c);
            }
            else
            {
                foreach (var unit in char.ConvertFromUtf32(c))
                {
                    input.AddText(unit);
                }
            }
        }
    }

    private void HandleHostKeys()
    {
        m_libraryScreenshotKey = Raylib.IsKeyPressed(KeyboardKey.F12);
        if (m_libraryScreenshotKey)
        {
            var name = "rampart-" + Clock.Now.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture) + ".png";
            RequestScreenshot(Path.Combine(ScreenshotsDir, name));
        }

        var alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        if (Raylib.IsKeyPressed(KeyboardKey.F11) || (alt && Raylib.IsKeyPressed(KeyboardKey.Enter)))
        {
            ToggleFullScreen();
            World.Screen.FullScreen = m_fullScreen;
        }

        // F9 switches the simulated internet connection (offline offers, advertisement loads).
        if (Raylib.IsKeyPressed(KeyboardKey.F9))
        {
            World.App.InternetReachable = !World.App.InternetReachable;
            Log.Info(World.App.InternetReachable ? "Internet reachable" : "Internet unreachable");
        }
    }

    private void ToggleFullScreen()
    {
        Raylib.ToggleBorderlessWindowed();
        m_fullScreen = !m_fullScreen;
    }

    private void ApplyFrameRate()
    {
        var app = World.App;
        var frameRate = ScreenshotMode ? 0 : Math.Max(0, app.TargetFrameRate);
        if (frameRate != m_appliedFrameRate)
        {
            m_appliedFrameRate = frameRate;
            Raylib.SetTargetFPS(frameRate);
        }

        var vsync = !ScreenshotMode && app.VSync ? 1 : 0;
        if (vsync != m_appliedVSync)
        {
            m_appliedVSync = vsync;
            if (vsync == 1)
            {
                Raylib.SetWindowState(ConfigFlags.VSyncHint);
            }
            else
            {
                Raylib.ClearWindowState(ConfigFlags.VSyncHint);
            }
        }
    }

    private bool SaveScreenshot(string path)
    {
        try
        {
            var folder = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(folder))
            {
                Directory.CreateDirectory(folder);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Screenshot '{path}' could not be saved: {e.Message}");
            return false;
        }

        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        var saved = Raylib.ExportImage(image, path);
        Raylib.UnloadImage(image);
        if (saved)
        {
            Log.Info($"Screenshot saved to {path}");
        }
        else
        {
            Log.Error($"Screenshot '{path}' could not be saved");
        }

        return saved;
    }

    /// <summary>The window library saves its own "screenshotNNN.png" on F12; ours has a timestamped name.</summary>
    private void RemoveLibraryScreenshots()
    {
        try
        {
            foreach (var file in Directory.EnumerateFiles(ScreenshotsDir, "screenshot???.png"))
            {
                File.Delete(file);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Could not tidy the screenshots folder: {e.Message}");
        }
    }
}
