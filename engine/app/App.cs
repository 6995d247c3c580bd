namespace Engine;

/// <summary>The application: data folder, build flags, language, frame rate, URL opening, quit and its notifications.</summary>
public static class App
{
    private static AppState State => World.Require().App;

    public static string PersistentDataPath => State.PersistentDataPath;

    public static bool IsDevelopmentBuild => State.IsDevelopmentBuild;

    public static string SystemLanguage => State.SystemLanguage;

    public static bool InternetReachable => State.InternetReachable;

    public static bool IsPaused => State.IsPaused;

    public static int TargetFrameRate
    {
        get => State.TargetFrameRate;
        set => State.TargetFrameRate = value;
    }

    public static bool VSync
    {
        get => State.VSync;
        set => State.VSync = value;
    }

    public static event Action? Quitting
    {
        add => State.Quitting += value;
        remove => World.Current?.App.Quitting -= value;
    }

    /// <summary>True when the application goes to the background, false when it comes back.</summary>
    public static event Action<bool>? PauseChanged
    {
        add => State.PauseChanged += value;
        remove => World.Current?.App.PauseChanged -= value;
    }

    public static event Action? ProcessExiting
    {
        add => State.ProcessExiting += value;
        remove => World.Current?.App.ProcessExiting -= value;
    }

    /// <summary>Opens an http or https URL; anything else is refused and logged.</summary>
    public static bool OpenUrl(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            Log.Error($"Refused to open URL '{url}': only http and https are allowed");
            return false;
        }

        var state = State;
        state.OpenedUrls.Add(uri.AbsoluteUri);
        Log.Info($"Open URL {uri.AbsoluteUri}");
        state.UrlOpener?.Invoke(uri.AbsoluteUri);
        return true;
    }

    /// <summary>Asks the host to quit after this frame; the quitting notification runs then.</summary>
    public static void Quit()
    {
        State.QuitRequested = true;
    }

    internal static void RaiseQuitting() => World.Current?.App.RaiseQuitting();

    internal static void RaisePause(bool paused) => World.Current?.App.RaisePause(paused);

    /// <summary>Forwards the runtime's process-exit notification (may come from another thread).</summary>
    public static void RaiseProcessExit() => World.Current?.App.RaiseProcessExit();
}
