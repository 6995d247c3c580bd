using System.Collections;

namespace Engine;

public sealed partial class World
{
    private readonly List<string> m_pendingLoads = new();

    /// <summary>Provides scenes by path; the content system sets itself here.</summary>
    public ISceneSource? SceneSource { get; set; }

    public event Action<Scene>? SceneLoaded;

    public event Action<Scene>? SceneUnloaded;

    /// <summary>Why the last scene load failed (the logged error), or null; cleared when a scene loads.</summary>
    public string? SceneLoadError { get; private set; }

    public IReadOnlyList<string> BuildScenes => SceneSource?.BuildScenes ?? Array.Empty<string>();

    /// <summary>Start-up: reset hooks already ran; runs the before-first-scene hooks, loads the first build scene, then the after-first-scene hooks.</summary>
    public void Boot(string? firstScene = null) => Boot(firstScene, strict: false);

    /// <summary>
    /// <see cref="Boot(string?)"/>; when <paramref name="strict"/>, a first scene naming a type no loaded assembly
    /// holds throws its <see cref="ContentException"/> (file, JSON path, type) instead of leaving the world
    /// without a scene. Other failures are kept in <see cref="SceneLoadError"/> either way.
    /// </summary>
    internal void Boot(string? firstScene, bool strict)
    {
        RunStartHooks(EngineStartPhase.BeforeFirstScene);
        var scene = firstScene ?? (BuildScenes.Count > 0 ? BuildScenes[0] : null);
        if (scene != null && LoadSceneNow(scene) is ContentException { MissingType: not null } missing && strict)
        {
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(missing);
        }

        RunStartHooks(EngineStartPhase.AfterFirstScene);
    }

    /// <summary>Replaces the loaded scenes (objects kept across loads stay). Inside a frame the change happens at its end.</summary>
    public void LoadScene(string pathOrName)
    {
        if (m_inFrame)
        {
            m_pendingLoads.Add(pathOrName);
            return;
        }

        LoadSceneNow(pathOrName);
    }

    public void LoadScene(int buildIndex)
    {
        if (buildIndex < 0 || buildIndex >= BuildScenes.Count)
        {
            Log.Error($"Scene with build index {buildIndex} is not in the build list ({BuildScenes.Count} scenes)");
            return;
        }

        LoadScene(BuildScenes[buildIndex]);
    }

    /// <summary>Loads over several frames; activation waits while <see cref="SceneLoadOperation.AllowSceneActivation"/> is false.</summary>
    public SceneLoadOperation LoadSceneAsync(string pathOrName)
    {
        var operation = new SceneLoadOperation(pathOrName);
        Routines.StartUnowned(LoadInBackground(operation));
        return operation;
    }

    public SceneLoadOperation LoadSceneAsync(int buildIndex) =>
        LoadSceneAsync(buildIndex >= 0 && buildIndex < BuildScenes.Count ? BuildScenes[buildIndex] : "#" + buildIndex);

    private bool m_inFrame => Time.FrameCount > 0 && m_frameOpen;

    private bool m_frameOpen;

    internal void SetFrameOpen(bool open) => m_frameOpen = open;

    internal void RunPendingLoads()
    {
        if (m_pendingLoads.Count == 0)
        {
            return;
        }

        var last = m_pendingLoads[^1];
        m_pendingLoads.Clear();
        LoadSceneNow(last);
    }

    private string? ResolveScenePath(string pathOrName)
    {
        foreach (var path in BuildScenes)
        {
            if (path == pathOrName || System.IO.Path.GetFileName(path) == pathOrName)
            {
                return path;
            }
        }

        return pathOrName.StartsWith('#') ? null : pathOrName;
    }

    /// <summary>Builds and activates a scene; on failure logs the error and returns it (the loaded scenes stay).</summary>
    private Exception? LoadSceneNow(string pathOrName)
    {
        var path = ResolveScenePath(pathOrName);
        if (path == null || SceneSource == null)
        {
            SceneLoadError = $"Scene '{pathOrName}' could not be loaded: " + (SceneSource == null ? "no scene source" : "not in the build list");
            Log.Error(SceneLoadError);
            return new InvalidOperationException(SceneLoadError);
        }

        IReadOnlyList<SceneObject> roots;
        try
        {
            roots = SceneSource.BuildScene(path);
        }
        catch (Exception e)
        {
            SceneLoadError = $"Scene '{path}' could not be loaded: {e.Message}";
            Log.Error(SceneLoadError);
            return e;
        }

        ActivateScene(path, roots);
        return null;
    }

    private void ActivateScene(string path, IReadOnlyList<SceneObject> roots)
    {
        SceneLoadError = null;
        UnloadAllScenes();
        var buildIndex = IndexOf(BuildScenes, path);
        var scene = new Scene(System.IO.Path.GetFileName(path), path, buildIndex);
        m_scenes.Add(scene);
        ActiveScene = scene;
        Activate(roots, scene, null);
        scene.IsLoaded = true;
        SceneLoaded?.Invoke(scene);
    }

    private static int IndexOf(IReadOnlyList<string> list, string value)
    {
        for (var i = 0; i < list.Count; i++)
        {
            if (list[i] == value)
            {
                return i;
            }
        }

        return -1;
    }

    private void UnloadAllScenes()
    {
        foreach (var scene in m_scenes.ToArray())
        {
            foreach (var root in scene.RootObjects.ToArray())
            {
                DestroyNow(root);
            }

            scene.IsLoaded = false;
            m_scenes.Remove(scene);
            SceneUnloaded?.Invoke(scene);
        }
    }

    private IEnumerator LoadInBackground(SceneLoadOperation operation)
    {
        operation.Progress = 0.1f;
        yield return null;
        var path = ResolveScenePath(operation.Path);
        IReadOnlyList<SceneObject>? roots = null;
        if (path == null || SceneSource == null)
        {
            operation.Error = $"Scene '{operation.Path}' is not in the build list";
        }
        else
        {
            try
            {
                roots = SceneSource.BuildScene(path);
            }
            catch (Exception e)
            {
                operation.Error = $"Scene '{path}' could not be loaded: {e.Message}";
            }
        }

        if (roots == null)
        {
            SceneLoadError = operation.Error;
            Log.Error(operation.Error!);
            operation.Complete();
            yield break;
        }

        operation.Progress = 0.9f;
        while (!operation.AllowSceneActivation)
        {
            yield return null;
        }

        // Activation replaces the scene the loader's caller may live in: do it at the frame's end.
        yield return Wait.EndOfFrame;
        ActivateScene(path!, roots);
        operation.Scene = ActiveScene;
        operation.Complete();
    }
}
