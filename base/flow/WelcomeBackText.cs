using Engine;

namespace QuenLib;

/// <summary>
/// The lobby's greeting for a returning player, on the object it shows and hides: shown in the lobby of a cold
/// start from the second level on, hidden once a level has been launched in the run (back in the lobby after a
/// win or a game over the player never left) and on the first level.
/// </summary>
public sealed class WelcomeBackText : Behaviour
{
    private bool m_launchedThisRun;
    private Action<QEGameState, QEGameState>? m_onLobby;
    private Action<QEGameState, QEGameState>? m_onLaunch;
    private QGameManager? m_manager;

    protected override void OnCreated()
    {
        m_manager = SingletonHelper.Get<QGameManager>();
        if (m_manager == null)
        {
            return;
        }

        m_onLobby = (_, _) => Refresh();
        m_onLaunch = (_, _) =>
        {
            m_launchedThisRun = true;
            Refresh();
        };
        m_manager.RegisterOnEnterState(QEGameState.LOBBY, m_onLobby);
        m_manager.RegisterOnEnterState(QEGameState.INGAME, m_onLaunch);
    }

    protected override void OnStart() => Refresh();

    protected override void OnDestroyed()
    {
        if (m_manager != null && m_onLobby != null && m_onLaunch != null)
        {
            m_manager.UnregisterOnEnterState(QEGameState.LOBBY, m_onLobby);
            m_manager.UnregisterOnEnterState(QEGameState.INGAME, m_onLaunch);
        }
    }

    private void Refresh()
    {
        if (IsDestroyed)
        {
            return;
        }

        var level = SingletonHelper.Get<LevelManager>()?.RealLevelIndex ?? 0;
        SceneObject.SetActive(!m_launchedThisRun && level != 0);
    }
}
