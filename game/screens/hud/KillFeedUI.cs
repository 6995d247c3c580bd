using Engine;
using QuenLib;

/// <summary>
/// What the kill counter and the kill messages share: shown and reset on entering INGAME, hidden on leaving
/// it and when the rail camera reaches the route's end, and the crowd's kill total stored by
/// <see cref="OnKill"/> for the late step to judge.
/// </summary>
public abstract class KillFeedUI : Behaviour
{
    protected int m_lastKillCount;
    protected int m_nextKillCount;

    private QGameManager? m_gameManager;
    private CameraController? m_camera;
    private CrowdManager? m_crowd;
    private Action<QEGameState, QEGameState>? m_onEnter;
    private Action<QEGameState, QEGameState>? m_onExit;
    private Action? m_onEndReached;
    private Action<int>? m_onKill;

    /// <summary>The latest kill total of the level.</summary>
    public void OnKill(int killCount) => m_nextKillCount = killCount;

    /// <summary>Subscribes to the state machine, the rail camera and the crowd; shows at once when already in play.</summary>
    protected void ListenToPlay()
    {
        m_gameManager = SingletonHelper.Get<QGameManager>();
        m_onEnter = OnEnterGame;
        m_onExit = OnExitGame;
        m_gameManager?.RegisterOnEnterState(QEGameState.INGAME, m_onEnter);
        m_gameManager?.RegisterOnExitState(QEGameState.INGAME, m_onExit);
        m_camera = SingletonHelper.Get<CameraController>();
        if (m_camera != null)
        {
            m_onEndReached = Hide;
            m_camera.OnEndReachedCallback += m_onEndReached;
        }

        m_crowd = CrowdManager.Instance;
        if (m_crowd != null)
        {
            m_onKill = OnKill;
            m_crowd.OnZombieKilled += m_onKill;
        }

        if (m_gameManager?.State == QEGameState.INGAME)
        {
            OnEnterGame(QEGameState.INGAME, QEGameState.INGAME);
        }
    }

    /// <summary>Shows the object with both counts at 0; the element resets its own look in <see cref="ResetForPlay"/>.</summary>
    protected void OnEnterGame(QEGameState newState, QEGameState oldState)
    {
        SceneObject.SetActive(true);
        m_lastKillCount = 0;
        m_nextKillCount = 0;
        ResetForPlay();
    }

    protected abstract void ResetForPlay();

    protected override void OnDestroyed()
    {
        if (m_gameManager != null && m_onEnter != null && m_onExit != null)
        {
            m_gameManager.UnregisterOnEnterState(QEGameState.INGAME, m_onEnter);
            m_gameManager.UnregisterOnExitState(QEGameState.INGAME, m_onExit);
        }

        if (m_camera != null && m_onEndReached != null)
        {
            m_camera.OnEndReachedCallback -= m_onEndReached;
        }

        if (m_crowd != null && m_onKill != null)
        {
            m_crowd.OnZombieKilled -= m_onKill;
        }
    }

    private void OnExitGame(QEGameState newState, QEGameState oldState) => Hide();

    private void Hide() => SceneObject.SetActive(false);
}
