using Engine;
using Korvalet;
using Korvalet.Internal.Dosage;
using QuenLib;

/// <summary>
/// Plans the local notifications of the coming days while the game is away: when the application pauses or
/// quits (the save manager's about-to-pause event, before it stamps the session date), one message a day for
/// <see cref="DAYS"/> days at the tuned time of day, each drawn by weight among the messages whose condition
/// holds that day; the pending ones are cancelled when the manager is created and at every resume. All of it only
/// with <c>EnableNotifications</c> on and the player's permission saved.
/// <para>The message weights are read from <c>NotificationWeights</c> once, when the manager is constructed.</para>
/// </summary>
public sealed class NotificationManager : Behaviour
{
    public const string TITLE = "Rampart";
    public const string SMALL_ICON = "notif_small";

    /// <summary>Days planned at each pause, one notification a day.</summary>
    public const int DAYS = 50;

    /// <summary>Offline coins above which the income message may be sent.</summary>
    public const float INCOME_THRESHOLD = 500f;

    /// <summary>The daily-spin messages go out when the free spin is due within this long of the send time.</summary>
    public static readonly TimeSpan DAILY_SPIN_MARGIN = TimeSpan.FromMinutes(3);

    private static readonly (string Key, NotificationRequirement Requirement)[] s_messages =
    {
        ("notif_hey_hero", NotificationRequirement.NONE),
        ("notif_big_waves", NotificationRequirement.NONE),
        ("notif_daily_spin_1", NotificationRequirement.DAILY_SPIN),
        ("notif_daily_spin_2", NotificationRequirement.DAILY_SPIN),
        ("notif_offline_earning", NotificationRequirement.INCOME),
        ("notif_legendary_skin", NotificationRequirement.CAN_BUY_LEGENDARY),
        ("notif_three_levels_skin", NotificationRequirement.THREE_LEVEL_LEFT_UNTIL_SKIN),
        ("notif_skins_available", NotificationRequirement.NONE),
        ("notif_skins_theme", NotificationRequirement.NONE),
    };

    private SaveManager? m_saveManager;

    public NotificationManager() => NOTIFICATIONS = BuildTable();

    /// <summary>The messages in table order, with the weights tuned when this manager was constructed.</summary>
    public IReadOnlyList<NotificationInfo> NOTIFICATIONS { get; }

    /// <summary>
    /// The send time of <paramref name="day"/>: today's date plus that many days at the tuned hour and minute,
    /// one day less while today's send time is still to come, so day 1 is the next send time from now.
    /// </summary>
    public static DateTime GetNextNotificationDate(int day)
    {
        var now = Clock.Now;
        var hour = Dosage.NotificationSendHour.GetValue();
        var minute = Dosage.NotificationSendMinute.GetValue();
        if (now.Hour < hour || (now.Hour == hour && now.Minute < minute))
        {
            day--;
        }

        return now.Date.AddDays(day).AddHours(hour).AddMinutes(minute);
    }

    /// <summary>
    /// The message of <paramref name="day"/>: a weighted pick among the messages not in <paramref name="scheduled"/>
    /// whose condition holds at that day's send time; null when none does.
    /// </summary>
    public NotificationInfo? GetDayNotification(IReadOnlyList<NotificationInfo> scheduled, int day)
    {
        ArgumentNullException.ThrowIfNull(scheduled);
        var date = GetNextNotificationDate(day);
        var pool = new WeightedPool<NotificationInfo>();
        foreach (var info in NOTIFICATIONS)
        {
            if (!Contains(scheduled, info) && IsMet(info.Requirement, date))
            {
                pool.Add(info, info.Weight);
            }
        }

        return pool.PickRandom();
    }

    /// <summary>The messages of days 1, 2, ... until a day has none left; each message at most once.</summary>
    public List<NotificationInfo> PickMessages()
    {
        var picks = new List<NotificationInfo>();
        for (var day = 1; ; day++)
        {
            var pick = GetDayNotification(picks, day);
            if (pick == null)
            {
                return picks;
            }

            picks.Add(pick);
        }
    }

    protected override void OnCreated()
    {
        m_saveManager = SingletonHelper.Get<SaveManager>();
        if (m_saveManager != null)
        {
            m_saveManager.OnAboutToPause += ScheduleNotifications;
        }
        else
        {
            Log.Warning("NotificationManager: no SaveManager in this scene; no notification is ever planned");
        }

        CancelPending();
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (!paused)
        {
            CancelPending();
        }
    }

    protected override void OnDestroyed()
    {
        if (m_saveManager != null)
        {
            m_saveManager.OnAboutToPause -= ScheduleNotifications;
        }
    }

    private static bool IsActive =>
        Dosage.EnableNotifications.GetValue() && SingletonHelper.Get<SaveManager>()?.MainData.HasNotificationsEnabled == true;

    /// <summary>
    /// The tuned weights by position. A list shorter than the table gives the missing messages their default
    /// weights, and a negative weight counts as 0; both are reported.
    /// </summary>
    private static NotificationInfo[] BuildTable()
    {
        var tuned = Dosage.NotificationWeights.GetValues();
        var defaults = Dosage.NotificationWeights.GetDefaultValues();
        if (tuned.Length < s_messages.Length)
        {
            Log.Warning($"NotificationWeights holds {tuned.Length} values for {s_messages.Length} messages: \"{s_messages[tuned.Length].Key}\" and those after it take their default weights");
        }

        var table = new NotificationInfo[s_messages.Length];
        for (var i = 0; i < s_messages.Length; i++)
        {
            var weight = i < tuned.Length ? tuned[i] : (i < defaults.Length ? defaults[i] : 0);
            if (weight < 0)
            {
                Log.Warning($"NotificationWeights[{i}] is {weight}: \"{s_messages[i].Key}\" is never sent");
                weight = 0;
            }

            table[i] = new NotificationInfo(s_messages[i].Key, weight, s_messages[i].Requirement);
        }

        return table;
    }

    private static bool Contains(IReadOnlyList<NotificationInfo> list, NotificationInfo info)
    {
        for (var i = 0; i < list.Count; i++)
        {
            if (list[i] == info)
            {
                return true;
            }
        }

        return false;
    }

    private static bool IsMet(NotificationRequirement requirement, DateTime date)
    {
        switch (requirement)
        {
            case NotificationRequirement.NONE:
                return true;
            case NotificationRequirement.DAILY_SPIN:
                return Dosage.DailyWheelSpin.GetValue() && BulletWheelUI.GetTimeUntilNextFreeSpin(date) < DAILY_SPIN_MARGIN;
            case NotificationRequirement.INCOME:
                // Measured from now: the save manager stamps this moment as the last session right after this
                // step, and the coins paid at the next start count from it.
                return UpgradeManager.GetOfflineEarningAmount(Clock.Now, date) > INCOME_THRESHOLD;
            case NotificationRequirement.CAN_BUY_LEGENDARY:
                var currency = SingletonHelper.Get<GameSettings>()?.ZombieCurrency;
                var inventory = SingletonHelper.Get<SaveManager>()?.MainData.Inventory;
                return currency != null && inventory != null && inventory.GetMoney(currency) >= Dosage.LegendarySkinPrice.GetValue();
            case NotificationRequirement.THREE_LEVEL_LEFT_UNTIL_SKIN:
                return Dosage.EnableSkins.GetValue() && SkinUnlocker.GetRemainingGamesNeeded() == 3;
            default:
                throw new ArgumentOutOfRangeException(nameof(requirement), requirement, "not a notification requirement");
        }
    }

    private static void CancelPending()
    {
        if (IsActive)
        {
            NotificationCenter.CancelALl();
        }
    }

    /// <summary>Days 1 to n carry their own picks, later days cycle through them in the same order.</summary>
    private void ScheduleNotifications()
    {
        if (!IsActive)
        {
            return;
        }

        NotificationCenter.CancelALl();
        var picks = PickMessages();
        if (picks.Count == 0)
        {
            return;
        }

        var now = Clock.Now;
        for (var k = 0; k < DAYS; k++)
        {
            var text = I18n.GetString(picks[k % picks.Count].Key);
            NotificationCenter.Schedule(TITLE, text, SMALL_ICON, GetNextNotificationDate(k + 1) - now, false);
        }
    }
}
