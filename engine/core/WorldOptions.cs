namespace Engine;

public sealed class WorldOptions
{
    /// <summary>Folder of the authored content (build.json, scenes, templates, settings).</summary>
    public string ContentRoot { get; set; } = Path.Combine(AppContext.BaseDirectory, "content");

    /// <summary>Persistent data folder (saves, preferences, logs).</summary>
    public string DataPath { get; set; } = Path.Combine(Path.GetTempPath(), "rampart-data");

    public bool IsDevelopmentBuild { get; set; }

    public float FixedDeltaTime { get; set; } = 0.02f;

    /// <summary>Screen size in pixels the world starts with.</summary>
    public int ScreenWidth { get; set; } = 540;

    public int ScreenHeight { get; set; } = 960;
}
