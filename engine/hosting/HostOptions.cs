namespace Engine;

public sealed class HostOptions
{
    /// <summary>Content folder; defaults to the "content" folder beside the executable.</summary>
    public string? ContentRoot { get; set; }

    /// <summary>Persistent data folder.</summary>
    public string? DataPath { get; set; }

    /// <summary>Seconds per simulated frame.</summary>
    public float FrameSeconds { get; set; } = 1f / 60f;

    public bool IsDevelopmentBuild { get; set; }

    public int ScreenWidth { get; set; } = 540;

    public int ScreenHeight { get; set; } = 960;

    /// <summary>Creates the scene source for a world (the content system plugs itself in here).</summary>
    public Func<World, ISceneSource?>? SceneSourceFactory { get; set; }

    /// <summary>Default scene source factory, set once by the content system's module initialiser.</summary>
    public static Func<World, ISceneSource?>? DefaultSceneSourceFactory { get; set; }
}
