namespace Engine;

/// <summary>Runs a world without a window at a fixed frame time: tests, benchmarks, the autoplay bot.</summary>
public class HeadlessHost : IHost
{
    public HeadlessHost(HostOptions? options = null)
    {
        Options = options ?? new HostOptions();
        var worldOptions = new WorldOptions
        {
            ContentRoot = Options.ContentRoot ?? Path.Combine(AppContext.BaseDirectory, "content"),
            DataPath = Options.DataPath ?? DefaultDataPath(),
            IsDevelopmentBuild = Options.IsDevelopmentBuild,
            ScreenWidth = Options.ScreenWidth,
            ScreenHeight = Options.ScreenHeight,
        };
        Directory.CreateDirectory(worldOptions.DataPath);
        World = new World(worldOptions);
        World.SceneSource = (Options.SceneSourceFactory ?? HostOptions.DefaultSceneSourceFactory)?.Invoke(World);
    }

    public HostOptions Options { get; }

    public World World { get; }

    public float FrameSeconds
    {
        get => Options.FrameSeconds;
        set => Options.FrameSeconds = value;
    }

    /// <summary>Runs the start-up hooks and loads the first build scene (or <paramref name="firstScene"/>).</summary>
    public virtual void Boot(string? firstScene = null) => World.Boot(firstScene);

    public virtual void Frame() => World.Step(Options.FrameSeconds);

    public void Frames(int count)
    {
        for (var i = 0; i < count; i++)
        {
            Frame();
        }
    }

    /// <summary>Runs frames until at least <paramref name="seconds"/> of frame time passed.</summary>
    public void Seconds(float seconds)
    {
        var frames = (int)MathF.Ceiling(seconds / Options.FrameSeconds - 1e-4f);
        Frames(Math.Max(1, frames));
    }

    /// <summary>Runs frames until <paramref name="condition"/> holds; false if it did not within <paramref name="maxFrames"/>.</summary>
    public bool FramesUntil(Func<bool> condition, int maxFrames = 10_000)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition())
            {
                return true;
            }

            Frame();
        }

        return condition();
    }

    public void Pause(bool paused) => World.Pause(paused);

    public void Quit() => World.Quit();

    public virtual void Dispose()
    {
        World.Dispose();
        GC.SuppressFinalize(this);
    }

    private static string DefaultDataPath() =>
        Path.Combine(Path.GetTempPath(), "rampart-headless-" + Environment.ProcessId);
}
