namespace Engine;

/// <summary>Application facts and notifications of one world; read through <see cref="App"/>.</summary>
public sealed class AppState
{
    internal AppState(WorldOptions options)
    {
        PersistentDataPath = options.DataPath;
        IsDevelopmentBuild = options.IsDevelopmentBuild;
    }

    public string PersistentDataPath { get; set; }

    public bool IsDevelopmentBuild { get; set; }

    /// <summary>Frames per second the host aims at; 0 or less means as fast as possible.</summary>
    public int TargetFrameRate { get; set; } = -1;

    public bool VSync { get; set; } = true;

    /// <summary>Language name as the engine names them ("English", "French", ...).</summary>
    public string SystemLanguage { get; set; } = "English";

    public bool InternetReachable { get; set; } = true;

    public bool IsPaused { get; internal set; }

    public bool QuitRequested { get; internal set; }

    /// <summary>URLs opened (desktop hosts also hand them to the system's opener).</summary>
    public List<string> OpenedUrls { get; } = new();

    public Action<string>? UrlOpener { get; set; }

    public event Action? Quitting;

    public event Action<bool>? PauseChanged;

    public event Action? ProcessExiting;

    internal void RaiseQuitting() => Quitting?.Invoke();

    internal void RaisePause(bool paused)
    {
        IsPaused = paused;
        PauseChanged?.Invoke(paused);
    }

    internal void RaiseProcessExit() => ProcessExiting?.Invoke();
}
