using Engine;
using Korvalet;
using Korvalet.Internal.Dosage;
using QuenLib;

/// <summary>
/// The prompt that asks the player for the permission to post notifications, a view on this component's object.
/// It opens on an offline-income upgrade, when a temporary power runs out and on coming back to the lobby, spaced
/// out by the games played since the last ask; once the permission is granted it never opens again.
/// <para>Created it registers as the single instance, takes its view and registers its LOBBY enter callback.</para>
/// </summary>
public sealed class NotificationScreen : Behaviour
{
    /// <summary>What opened the prompt; it picks the prompt's text.</summary>
    public enum NotificationAuthType
    {
        INCOME = 0,
        DAILY_SPIN = 1,
        BOTH = 2,
    }

    /// <summary>The prompt's text key by trigger.</summary>
    public static readonly IReadOnlyDictionary<NotificationAuthType, string> NOTIFICATION_KEY = new Dictionary<NotificationAuthType, string>
    {
        [NotificationAuthType.INCOME] = "notif_auth_offline_income",
        [NotificationAuthType.DAILY_SPIN] = "notif_auth_daily_spin",
        [NotificationAuthType.BOTH] = "notif_auth_offline_income_daily_spin",
    };

    [Authored] private Text? m_text = null;

    private UiView? m_uiView;
    private QGameManager? m_gameManager;

    public UiView? View => m_uiView;

    /// <summary>
    /// Opens the prompt unless the permission is already saved or too few games were played since the last ask
    /// (the lobby's threshold for <see cref="NotificationAuthType.BOTH"/>, the other for the rest; the very first
    /// income or daily-spin ask opens whatever the count).
    /// </summary>
    public void Show(NotificationAuthType authType)
    {
        if (!NOTIFICATION_KEY.TryGetValue(authType, out var key))
        {
            throw new ArgumentOutOfRangeException(nameof(authType), authType, "not a notification prompt trigger");
        }

        var save = SingletonHelper.Get<SaveManager>()?.MainData;
        if (save == null || save.HasNotificationsEnabled)
        {
            return;
        }

        var threshold = authType == NotificationAuthType.BOTH
            ? Dosage.GameUntilNotifReAskLobby.GetValue()
            : Dosage.GameUntilNotifReEnabled.GetValue();
        if (save.GameSinceLastNotificationAsk < threshold && (authType == NotificationAuthType.BOTH || save.NotificationAskCount > 0))
        {
            return;
        }

        save.GameSinceLastNotificationAsk = 0;
        save.NotificationAskCount++;
        m_uiView?.Show();
        if (m_text != null)
        {
            m_text.Value = I18n.GetString(key);
        }
    }

    /// <summary>Closes the prompt and asks the device; a grant is saved, a refusal changes nothing.</summary>
    public void Accept()
    {
        m_uiView?.Hide();
        NotificationCenter.RequestAuthorization(OnAuthorization);
    }

    public void Deny() => m_uiView?.Hide();

    protected override void OnCreated()
    {
        SingletonHelper.InitSingleton(this, false);
        m_uiView = GetComponent<UiView>();
        if (m_uiView == null)
        {
            Log.Error($"NotificationScreen on '{SceneObject.Name}' has no UiView; the prompt never shows");
        }

        m_gameManager = SingletonHelper.Get<QGameManager>();
        m_gameManager?.RegisterOnEnterState(QEGameState.LOBBY, OnEnterLobby);
    }

    protected override void OnDestroyed()
    {
        if (m_gameManager != null && SingletonHelper.IsSingletonSet<QGameManager>())
        {
            m_gameManager.UnregisterOnEnterState(QEGameState.LOBBY, OnEnterLobby);
        }
    }

    private static void OnAuthorization(bool granted)
    {
        if (granted && SingletonHelper.Get<SaveManager>()?.MainData is { } save)
        {
            save.HasNotificationsEnabled = true;
        }
    }

    /// <summary>Not after the first lobby of a run; a game over counts only up to the lobby's threshold, a win always.</summary>
    private void OnEnterLobby(QEGameState newState, QEGameState oldState)
    {
        var save = SingletonHelper.Get<SaveManager>()?.MainData;
        if (oldState == QEGameState.LOADING || save == null)
        {
            return;
        }

        if (oldState == QEGameState.VICTORY)
        {
            save.GameSinceLastNotificationAsk++;
        }
        else if (oldState == QEGameState.GAMEOVER && save.GameSinceLastNotificationAsk < Dosage.GameUntilNotifReAskLobby.GetValue())
        {
            save.GameSinceLastNotificationAsk++;
        }

        Show(NotificationAuthType.BOTH);
    }
}
