using Engine;

namespace QuenLib;

/// <summary>
/// Turns the application's resume, pause and quit into session events and the game-state changes into level
/// events, delivered to every registered handler in registration order; sends nothing itself.
/// <para>Created (order -9000) it registers itself and attaches to the state machine's change callback, after
/// the level manager, so the level values it reads are already updated for the new state. Started, it reports
/// the launch's first session; each resume reports another. A pause or quit ends the session once.</para>
/// </summary>
[ExecutionOrder(-9000)]
public sealed class AnalyticManager : Behaviour
{
    private readonly List<IAnalyticsHandler> m_analyticsHandlers = new();
    private int m_lastSessionEndNumber = -1;
    private QGameManager? m_gameManager;
    private SaveManager? m_pauseSource;
    private float m_sessionLengthAtPause;
    private bool m_hasSessionLengthAtPause;

    /// <summary>Appends a receiver; one added twice receives everything twice.</summary>
    public void RegisterAnalyticsHandler(IAnalyticsHandler handler) => m_analyticsHandlers.Add(handler);

    /// <summary>Removes the first occurrence of a receiver.</summary>
    public void UnregisterAnalyticsHandler(IAnalyticsHandler handler) => m_analyticsHandlers.Remove(handler);

    protected override void OnCreated()
    {
        SingletonHelper.InitSingleton(this, true);
        m_gameManager = SingletonHelper.Get<QGameManager>();
        if (m_gameManager == null)
        {
            Log.Error("AnalyticManager: no QGameManager is registered; no level events are reported");
        }
        else
        {
            m_gameManager.OnStateChanged += HandleStateChanged;
        }

        // The save manager clears its session clock while it handles a pause, which may come before ours: keep
        // the length it had when the pause began.
        m_pauseSource = SingletonHelper.Get<SaveManager>();
        if (m_pauseSource != null)
        {
            m_pauseSource.OnAboutToPause += KeepSessionLength;
        }
    }

    protected override void OnStart() => StartSession();

    protected override void OnApplicationPause(bool paused)
    {
        if (paused)
        {
            EndSession();
        }
        else
        {
            StartSession();
        }
    }

    protected override void OnApplicationQuit() => EndSession();

    protected override void OnDestroyed()
    {
        if (m_gameManager != null)
        {
            m_gameManager.OnStateChanged -= HandleStateChanged;
            m_gameManager = null;
        }

        if (m_pauseSource != null)
        {
            m_pauseSource.OnAboutToPause -= KeepSessionLength;
            m_pauseSource = null;
        }
    }

    private static SaveManager? Save()
    {
        var save = SingletonHelper.Get<SaveManager>();
        if (save == null)
        {
            Log.Error("AnalyticManager: no SaveManager is registered; the event is not reported");
        }

        return save;
    }

    /// <summary>Seconds played over all sessions, this one included, rounded to whole seconds (halves to even).</summary>
    private static int TotalGameTime(SaveManager save) =>
        (int)Math.Round(save.TimeSinceResume + (double)save.MainData.TotalGameTime, MidpointRounding.ToEven);

    private void KeepSessionLength()
    {
        if (SingletonHelper.Get<SaveManager>() is { } save)
        {
            m_sessionLengthAtPause = save.TimeSinceResume;
            m_hasSessionLengthAtPause = true;
        }
    }

    private void StartSession()
    {
        m_hasSessionLengthAtPause = false;
        if (Save() is not { } save)
        {
            return;
        }

        var data = save.MainData;
        data.SessionAmount += 1;
        var timeOffline = data.GetTimeSinceLastSession(Clock.Now);
        foreach (var handler in m_analyticsHandlers.ToArray())
        {
            handler.OnSessionStart(data.SessionAmount, timeOffline);
        }
    }

    private void EndSession()
    {
        if (Save() is not { } save)
        {
            return;
        }

        var data = save.MainData;
        if (m_lastSessionEndNumber == data.SessionAmount)
        {
            return;
        }

        var length = m_hasSessionLengthAtPause ? m_sessionLengthAtPause : save.TimeSinceResume;
        m_hasSessionLengthAtPause = false;
        foreach (var handler in m_analyticsHandlers.ToArray())
        {
            handler.OnSessionEnd(data.SessionAmount, length);
        }

        m_lastSessionEndNumber = data.SessionAmount;
    }

    private void HandleStateChanged(QEGameState newState, QEGameState oldState)
    {
        if (newState is not (QEGameState.INGAME or QEGameState.VICTORY or QEGameState.GAMEOVER))
        {
            return;
        }

        var levels = SingletonHelper.Get<LevelManager>();
        var save = Save();
        if (levels == null || save == null)
        {
            if (levels == null)
            {
                Log.Error("AnalyticManager: no LevelManager is registered; the level event is not reported");
            }

            return;
        }

        var totalGameTime = TotalGameTime(save);
        var duration = m_gameManager!.GetTimeSinceStateEnter(QEGameState.INGAME);
        foreach (var handler in m_analyticsHandlers.ToArray())
        {
            switch (newState)
            {
                case QEGameState.INGAME:
                    handler.OnLevelStart(levels.RealLevelIndex + 1, levels.LevelTryAmount, totalGameTime);
                    break;
                case QEGameState.VICTORY:
                    // The win has already raised the real level index: it is the won level's one-based number.
                    handler.OnLevelCompleted(levels.RealLevelIndex, levels.LevelTryAmount, duration, totalGameTime, levels.LevelTotalTime);
                    break;
                default:
                    handler.OnLevelFailed(levels.RealLevelIndex + 1, levels.LevelTryAmount, duration, totalGameTime, levels.LevelTotalTime);
                    break;
            }
        }
    }
}
