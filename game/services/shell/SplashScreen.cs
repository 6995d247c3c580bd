using System.Collections;
using System.Globalization;
using Engine;
using Korvalet;

/// <summary>
/// The first scene's splash: loads the scene that follows its own in the build order. With the tunable
/// <c>LoadingScreenActive</c> off it does so at once at its start; with it on it outlives the change of scene,
/// shows a progress of its own (about 1.4 s of waits, whatever the load does) and lets the loaded scene become
/// active only once that progress has been full for half a second, then removes itself. A scene that fails to
/// load leaves the splash up: the error is logged, and there is no game to show.
/// </summary>
public sealed class SplashScreen : Behaviour
{
    /// <summary>The background load holds the scene back from this progress until activation is allowed.</summary>
    private const float LOADED_PROGRESS = 0.9f;

    /// <summary>Real progress per second of the shown progress, about 1 / 0.7 s in all.</summary>
    private const float PROGRESS_RATE = 0.7f;

    [Authored] public Image? progressBar;
    [Authored] public Text? progressText;

    private SceneLoadOperation? m_operation;
    private int m_nextBuildIndex = -1;

    /// <summary>The background load while the loading screen runs; none without it.</summary>
    public SceneLoadOperation? Operation => m_operation;

    /// <summary>The progress shown last, 0 to 1.</summary>
    public float ShownProgress { get; private set; }

    protected override void OnStart()
    {
        // Taken before the object moves to the kept objects, which belong to no build scene.
        m_nextBuildIndex = (SceneObject.Scene?.BuildIndex ?? World.Require().ActiveScene.BuildIndex) + 1;
        if (!Dosage.LoadingScreenActive.GetValue())
        {
            Destroy(SceneObject);
            World.Require().LoadScene(m_nextBuildIndex);
            return;
        }

        World.Require().KeepAcrossLoads(SceneObject);
        StartRoutine(LoadGame());
    }

    public IEnumerator LoadGame()
    {
        if (progressBar != null)
        {
            progressBar.FillAmount = 0f;
        }

        yield return null;
        var world = World.Require();
        var operation = world.LoadSceneAsync(m_nextBuildIndex);
        operation.AllowSceneActivation = false;
        m_operation = operation;
        var fakeProg = 0f;
        SetProgress(fakeProg);
        while (fakeProg < 1f)
        {
            var t = Rand.Value * 0.05f;
            yield return Wait.Seconds(t);
            fakeProg = MathF.Min(fakeProg + (t * (PROGRESS_RATE + (0.3f * Time.DeltaTime))), 1f);
            SetProgress(fakeProg);
        }

        yield return Wait.Seconds(0.5f);
        while (operation.Progress < LOADED_PROGRESS)
        {
            yield return null;
        }

        if (operation.Error != null)
        {
            yield break;
        }

        operation.AllowSceneActivation = true;
        while (!operation.IsDone)
        {
            yield return null;
        }

        if (operation.Error != null)
        {
            yield break;
        }

        yield return Wait.EndOfFrame;
        yield return Wait.EndOfFrame;
        Destroy(SceneObject);
    }

    /// <summary>Shows a progress: the bar covers the rest (fill 1 - p) and the text reads the whole percent.</summary>
    public void SetProgress(float progress)
    {
        ShownProgress = progress;
        if (progressBar != null)
        {
            progressBar.FillAmount = 1f - progress;
        }

        if (progressText != null)
        {
            progressText.Value = Math.Round(progress * 100f, MidpointRounding.ToEven).ToString(CultureInfo.InvariantCulture) + "%";
        }
    }
}
