using Engine;
using Korvalet;
using QuenLib;

/// <summary>
/// Turns the level manager's level into a live level: on its load event it instantiates the level's template
/// and hands the template's camera spline to the rail camera; on its unload event it destroys the instance and
/// returns the pawns left in the scene to their pools.
/// <para>Created (order -10) it registers itself and subscribes to both events (before the alternative-level
/// offer subscribes to the load). A level that cannot be built (no template, no camera spline, a template that
/// fails) is reported with the level's name; the game then stays in, or returns to, the lobby.</para>
/// </summary>
[ExecutionOrder(-10)]
public sealed class LevelGenerator : Behaviour
{
    /// <summary>The first levels' help effect, spawned inside the level.</summary>
    [Authored]
    private SceneObject? m_helpTemplate = null;

    private LevelManager? m_levelManager;
    private QGameManager? m_gameManager;
    private SceneObject? m_levelInstance;

    /// <summary>The live level, none between levels or when the current level failed to load.</summary>
    public SceneObject? LevelInstance => m_levelInstance;

    /// <summary>The camera spline of the live level.</summary>
    public Spline? CameraSpline { get; private set; }

    /// <summary>Name of the level the level manager holds, for messages.</summary>
    public static string CurrentLevelName() => SingletonHelper.Get<LevelManager>()?.CurrentLevel?.Name ?? "(none)";

    /// <summary>Instantiates <paramref name="level"/>'s template and puts the rail camera on its spline; nothing for a preview.</summary>
    public void GenerateLevel(GameLevel level, bool isPreview)
    {
        if (isPreview)
        {
            return;
        }

        if (level is not Level { LevelTemplate: { } template })
        {
            Log.Error($"Level {level.Name} cannot be loaded: it names no level template");
            return;
        }

        SceneObject instance;
        try
        {
            instance = World.Require().Instantiate(template, template.Transform.LocalPosition, template.Transform.LocalRotation);
        }
        catch (Exception e) when (e is ContentException or InvalidOperationException or ArgumentException)
        {
            Log.Error($"Level {level.Name} cannot be loaded: its template {template.Name} failed to instantiate: {e.Message}");
            return;
        }

        instance.Name = template.Name;
        var spline = FindCameraSpline(instance);
        if (spline == null)
        {
            Log.Error($"Level {level.Name} cannot be loaded: its template {template.Name} has no camera spline (a Spline beside a SplineTriggerHandler)");
            EngineObject.DestroyImmediate(instance);
            return;
        }

        m_levelInstance = instance;
        CameraSpline = spline;
        SingletonHelper.Get<CameraController>()?.SetSplineToFollow(spline);
        var levels = m_levelManager ?? SingletonHelper.Get<LevelManager>();
        if (m_helpTemplate != null && Dosage.FTUEShowHelpOnNpc.GetValue()
            && (levels?.RealLevelIndex ?? 0) < Dosage.FTUEShowHelpOnNpcUntilLevel.GetValue())
        {
            World.Require().Instantiate(m_helpTemplate, instance.Transform);
        }
    }

    /// <summary>Destroys the level instance at once, leaving the pawns as they are.</summary>
    public void DestroyLevelImmediately()
    {
        if (m_levelInstance != null)
        {
            EngineObject.DestroyImmediate(m_levelInstance);
        }

        m_levelInstance = null;
        CameraSpline = null;
    }

    protected override void OnCreated()
    {
        SingletonHelper.InitSingleton(this, true);
        m_levelManager = SingletonHelper.Get<LevelManager>();
        if (m_levelManager == null)
        {
            Log.Error("LevelGenerator: no LevelManager is registered; no level is built");
        }
        else
        {
            m_levelManager.OnLevelLoad += OnLevelLoad;
            m_levelManager.OnLevelUnload += OnLevelUnload;
        }

        m_gameManager = SingletonHelper.Get<QGameManager>();
        m_gameManager?.RegisterOnEnterState(QEGameState.INGAME, OnLaunchGame);
    }

    protected override void OnDestroyed()
    {
        if (m_levelManager != null && SingletonHelper.IsSingletonSet<LevelManager>())
        {
            m_levelManager.OnLevelLoad -= OnLevelLoad;
            m_levelManager.OnLevelUnload -= OnLevelUnload;
        }

        if (m_gameManager != null && SingletonHelper.IsSingletonSet<QGameManager>())
        {
            m_gameManager.UnregisterOnEnterState(QEGameState.INGAME, OnLaunchGame);
        }
    }

    /// <summary>The first spline of the instance and its active descendants that is not the helicopter's end spline.</summary>
    private static Spline? FindCameraSpline(SceneObject instance)
    {
        foreach (var spline in instance.GetComponentsInChildren<Spline>())
        {
            if (spline.GetComponent<EndGameCameraSpline>() == null)
            {
                return spline;
            }
        }

        return null;
    }

    private void OnLevelLoad(GameLevel level) => GenerateLevel(level, false);

    private void OnLevelUnload(GameLevel? level)
    {
        if (m_levelInstance != null)
        {
            EngineObject.Destroy(m_levelInstance);
        }

        m_levelInstance = null;
        CameraSpline = null;

        // Pawns placed in the level go with it; boarded survivors (under the helicopter) are the crowd's to reset.
        foreach (var pawn in World.Require().FindObjectsOfType<Pawn>())
        {
            if (pawn.SceneObject.ActiveSelf && pawn.Transform.Parent == null && pawn.OriginalTemplate != null)
            {
                pawn.ReturnToPool();
            }
        }
    }

    /// <summary>Play cannot start without a level: back to the lobby, where the load is tried again.</summary>
    private void OnLaunchGame(QEGameState newState, QEGameState oldState)
    {
        if (m_levelInstance != null)
        {
            return;
        }

        Log.Error($"Level {CurrentLevelName()} is not loaded; back to the lobby");
        this.InvokeNextFrame(() => m_gameManager?.SetState(QEGameState.LOBBY));
    }
}
