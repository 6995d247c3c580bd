using Engine;
using QuenLib;

/// <summary>
/// The game-over screen's rewarded button: on a boss or bonus level it replays that level ("ui_power_endgame_retry"),
/// otherwise it skips the level ("ui_skip_level"). Its label is set each time the game-over view starts showing;
/// the reward is bound in the scene to <see cref="OnSkipLevelClicked"/>. No interstitial follows the reward.
/// </summary>
public sealed class SkipLevelCallback : Behaviour
{
    public const string RETRY_KEY = "ui_power_endgame_retry";
    public const string SKIP_KEY = "ui_skip_level";

    [Authored] private Text? m_label = null;

    private UiView? m_view;
    private Action<UiView>? m_onShowStart;

    /// <summary>The current level is a boss or bonus level (exact tags).</summary>
    public static bool IsAlternativeLevel()
    {
        var tag = SingletonHelper.Get<LevelManager>()?.CurrentLevel?.LevelTag;
        return string.Equals(tag, CrowdManager.BOSS_TAG, StringComparison.Ordinal)
            || string.Equals(tag, CrowdManager.BONUS_TAG, StringComparison.Ordinal);
    }

    /// <summary>The video was watched: the boss or bonus level is asked for again, any other level is passed; then the lobby.</summary>
    public void OnSkipLevelClicked()
    {
        var levels = SingletonHelper.Get<LevelManager>();
        if (IsAlternativeLevel())
        {
            if (levels != null)
            {
                levels.ShouldLoadAlternativeLevel = true;
            }
        }
        else if (SingletonHelper.Get<SaveManager>()?.MainData is { } save)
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
        m_view = GetComponentInParent<UiView>(includeInactive: true);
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
        if (m_label != null)
        {
            m_label.Value = I18n.GetString(IsAlternativeLevel() ? RETRY_KEY : SKIP_KEY);
        }
    }
}
