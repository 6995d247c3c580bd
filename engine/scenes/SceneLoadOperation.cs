namespace Engine;

/// <summary>A scene loading in the background: progress reaches 0.9 when built and 1 once activated.</summary>
public sealed class SceneLoadOperation
{
    internal SceneLoadOperation(string path)
    {
        Path = path;
    }

    public string Path { get; }

    public float Progress { get; internal set; }

    public bool IsDone { get; internal set; }

    /// <summary>While false the built scene waits at 0.9 progress instead of replacing the current one.</summary>
    public bool AllowSceneActivation { get; set; } = true;

    public string? Error { get; internal set; }

    public Scene? Scene { get; internal set; }

    public event Action<SceneLoadOperation>? Completed;

    internal void Complete()
    {
        IsDone = true;
        Progress = 1f;
        Completed?.Invoke(this);
    }
}
