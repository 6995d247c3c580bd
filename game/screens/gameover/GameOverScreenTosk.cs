using Engine;
using QuenLib;

/// <summary>
/// Beside the base library's <see cref="GameOverScreen"/>: tapping the game over away (or its retry control)
/// first tries an interstitial and leaves the game over when it is over, or at once when none shows; the same
/// level loads again. One request counts per game over: a second tap while the interstitial runs changes nothing.
/// <para>Takes the screen and subscribes to its skip event when it starts.</para>
/// </summary>
public sealed class GameOverScreenTosk : Behaviour
{
    private GameOverScreen? m_screen;
    private UiView? m_view;
    private Action<UiView>? m_onShowStart;
    private bool m_requested;

    /// <summary>A way out was asked for in this game over.</summary>
    public bool HasRequested => m_requested;

    public void OnClick()
    {
        if (m_requested || m_screen == null || SingletonHelper.Get<QGameManager>()?.State != QEGameState.GAMEOVER)
        {
            return;
        }

        m_requested = true;
        var ads = InterstitialAd.GetInstance();
        if (ads != null)
        {
            ads.TryDisplayAd(EndGameOver);
        }
        else
        {
            EndGameOver();
        }
    }

    protected override void OnStart()
    {
        m_screen = GetComponent<GameOverScreen>();
        if (m_screen == null)
        {
            Log.Error($"GameOverScreenTosk on '{SceneObject.Name}' has no GameOverScreen beside it; the game over cannot be tapped away");
            return;
        }

        m_screen.OnGameOverSkip += OnClick;
        m_view = m_screen.UIView;
        if (m_view != null)
        {
            m_onShowStart = OnViewShowStart;
            m_view.OnShowStart.AddListener(m_onShowStart);
        }
    }

    protected override void OnDestroyed()
    {
        if (m_screen != null)
        {
            m_screen.OnGameOverSkip -= OnClick;
        }

        if (m_view != null && m_onShowStart != null)
        {
            m_view.OnShowStart.RemoveListener(m_onShowStart);
        }
    }

    private void OnViewShowStart(UiView view) => m_requested = false;

    private void EndGameOver() => m_screen?.EndGameOver();
}
