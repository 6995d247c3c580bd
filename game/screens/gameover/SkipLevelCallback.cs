using Engine;
using QuenLib;

/// <summary>
/// The game-over screen's rewarded button. On a boss or bonus level its video replays that level; when a game
/// over would drop a temporary power (scenario 2) it replays the level keeping the power (both may hold); on any
/// other level it skips the level. Its label ("ui_power_endgame_retry" for a replay, else "ui_skip_level") is set
/// each time the game-over view starts showing; the reward is bound in the scene to <see cref="OnSkipLevelClicked"/>
/// and leaves the game over without an interstitial. One reward counts per game over: a second one, or one
/// arriving once GAMEOVER was left, changes nothing.
/// </summary>
public sealed class SkipLevelCallback : Behaviour
{
    public const string RETRY_KEY = "ui_power_endgame_retry";
    public const string SKIP_KEY = "ui_skip_level";

    [Authored] private UiView? m_gameOverView = null;
    [Authored] private Text? m_text = null;

    private UiView? m_view;
    private Action<UiView>? m_onShowStart;
    private bool m_rewarded;

    /// <summary>This game over's reward was taken.</summary>
    public bool HasRewarded => m_rewarded;

    /// <summary>The current level is a boss or bonus level (exact tags).</summary>
    public static bool IsAlternativeLevel()
    {
        var tag = SingletonHelper.Get<LevelManager>()?.CurrentLevel?.LevelTag;
        return string.Equals(tag, CrowdManager.BOSS_TAG, StringComparison.Ordinal)
            || string.Equals(tag, CrowdManager.BONUS_TAG, StringComparison.Ordinal);
    }

    /// <summary>The reward replays a level (the alternative level, or the same level keeping the power) instead of skipping it.</summary>
    public static bool IsRetry() => IsAlternativeLevel() || PowerOffers.IsPowerRetryCase();

    /// <summary>The video was watched: keep the power or pass the level, ask for the alternative level again; then the lobby.</summary>
    public void OnSkipLevelClicked()
    {
        if (m_rewarded || PowerOffers.State != QEGameState.GAMEOVER)
        {
            return;
        }

        m_rewarded = true;
        var keepPower = PowerOffers.IsPowerRetryCase();
        if (keepPower && PowerOffers.Input is { } input)
        {
            input.ShallKeepBulletTypeOnGameOver = true;
        }

        if (IsAlternativeLevel())
        {
            if (SingletonHelper.Get<LevelManager>() is { } levels)
            {
                levels.ShouldLoadAlternativeLevel = true;
            }
        }
        else if (!keepPower && SingletonHelper.Get<SaveManager>()?.MainData is { } save)
        {
            save.Level += 1;
        }

        var screen = GetComponentInParent<GameOverScreen>(includeInactive: true);
        if (screen != null)
        {
            screen.EndGameOver();
        }
        else
        {
            Log.Error($"SkipLevelCallback on '{SceneObject.Name}' has no GameOverScreen among its parents; the game over is not left");
        }
    }

    protected override void OnCreated()
    {
        m_view = m_gameOverView != null ? m_gameOverView : GetComponentInParent<UiView>(includeInactive: true);
        if (m_view != null)
        {
            m_onShowStart = OnViewShowStart;
            m_view.OnShowStart.AddListener(m_onShowStart);
        }
    }

    protected override void OnDestroyed()
    {
        if (m_view != null && m_onShowStart != null)
        {
            m_view.OnShowStart.RemoveListener(m_onShowStart);
        }
    }

    private void OnViewShowStart(UiView view)
    {
        m_rewarded = false;
        if (m_text != null)
        {
            m_text.Value = I18n.GetString(IsRetry() ? RETRY_KEY : SKIP_KEY);
        }
    }
}
