/*
 * Checks which notifications are planned, for which days and with which texts. Most tests boot a
 * NotificationWorld at a fixed time with tuned weights and a prepared save, pause the host, and
 * read the pending list in fire order; others ask NotificationManager directly for a date or a
 * day's message. Planning needs both the saved permission and the enabling setting, and coming
 * back or starting again cancels the plan. The quit test runs two hosts in turn on one data folder
 * instead.
 */
using Engine;
using Engine.Device;
using Game.Tests.Services;
using QuenLib;

namespace Game.Tests.Notifications;

/// <summary>The notifications planned when the game pauses or quits, read back from the device's pending list.</summary>
[Collection("Engine")]
public sealed class NotificationScheduleTests
{
    /// <summary>
    /// The messages a fresh save qualifies for on its first days, with no coins, spin or skin
    /// progress to speak of.
    /// </summary>
    private static readonly string[] PlainMessages = { "notif_hey_hero", "notif_big_waves", "notif_skins_available", "notif_skins_theme" };

    /// <summary>
    /// Same order as the manager's table. Weights are matched by position, so moving a key here
    /// would give its weight to another message.
    /// </summary>
    private static readonly string[] Keys =
    {
        "notif_hey_hero", "notif_big_waves", "notif_daily_spin_1", "notif_daily_spin_2", "notif_offline_earning",
        "notif_legendary_skin", "notif_three_levels_skin", "notif_skins_available", "notif_skins_theme",
    };

    /// <summary>
    /// Without this flag a pause plans nothing, so a test that expects planned days has to set it.
    /// </summary>
    private static void Granted(SaveDataMainV1 save) => save.HasNotificationsEnabled = true;

    /// <summary>
    /// Looks the currency up in the live GameSettings, so it can run only once the scene is booted,
    /// as in the save callback of NotificationWorld.
    /// </summary>
    private static void AddCoins(SaveDataMainV1 save, float coins) => save.Inventory.AddMoney(SingletonHelper.Get<GameSettings>()!.ZombieCurrency!, coins);

    private static DateTime Today(int hour, int minute) => GameSession.Start.Date.AddHours(hour).AddMinutes(minute);

    /// <summary>
    /// A send time equal to the current time counts as passed: at 11:59 day one is today at 12:00,
    /// at 12:00 sharp it is tomorrow. Later days count on from there, so day 5 asked at 9:00 falls
    /// 4 days after today.
    /// </summary>
    [Theory]
    [InlineData(11, 59, null, 0, 1)]
    [InlineData(12, 0, null, 1, 1)]
    [InlineData(9, 0, null, 0, 1)]
    [InlineData(23, 0, null, 1, 1)]
    [InlineData(9, 0, null, 4, 5)]
    [InlineData(20, 30, "NotificationSendHour=$20;NotificationSendMinute=$45", 0, 1)]
    [InlineData(20, 45, "NotificationSendHour=$20;NotificationSendMinute=$45", 1, 1)]
    public void TheSendTime_OfDayOne_IsTheNextOneStillToCome(int hour, int minute, string? tuning, int daysAfterToday, int day)
    {
        using var world = new NotificationWorld(tuning, now: Today(hour, minute));
        var (sendHour, sendMinute) = tuning == null ? (12, 0) : (20, 45);
        Assert.Equal(GameSession.Start.Date.AddDays(daysAfterToday).AddHours(sendHour).AddMinutes(sendMinute), NotificationManager.GetNextNotificationDate(day));
    }

    [Fact]
    public void APause_WithThePermission_PlansFiftyDays_ThePlainMessagesInWeightedOrder_RepeatingEveryFourDays()
    {
        // Offline coins capped below the income message's threshold.
        using var world = new NotificationWorld("PassiveIncomeUpgradeMaxMinutes=$1000", Granted, Today(11, 59));
        world.Host.Pause(true);

        // Sorted by fire time so that index k is day k + 1. At 11:59 the first one is due a minute
        // later, at 12:00 today.
        var pending = world.Pending.OrderBy(n => n.Request.FireTime).ToList();
        Assert.Equal(NotificationManager.DAYS, pending.Count);
        for (var k = 0; k < pending.Count; k++)
        {
            var request = pending[k].Request;
            Assert.Equal(Today(12, 0).AddDays(k), request.FireTime);
            // A null repeat interval means each request fires once; the four-day cycle comes from
            // planning every day separately.
            Assert.Equal(("Rampart", "notif_small", null, "default"), (request.Title, request.SmallIcon, request.RepeatInterval, request.ChannelId));
        }

        // A new player has no coins, no daily spin and four wins to the next skin: only the plain messages.
        var texts = world.PendingTexts;
        // The first four are drawn by weight, so their order can differ between runs. Sorting both
        // sides checks only that each message comes once; the loop below then holds the later days
        // to whatever order came out.
        Assert.Equal(PlainMessages.Select(NotificationWorld.English).Order(), texts.Take(4).Order());
        for (var k = 4; k < texts.Count; k++)
        {
            Assert.Equal(texts[k - 4], texts[k]);
        }

        // Back in the game, nothing is left pending.
        world.Host.Pause(false);
        Assert.Empty(world.Pending);
    }

    public static TheoryData<int[], string[]> WeightCases => new()
    {
        // One weighted message among zeros: it is the only pick and every day carries it.
        { new[] { 0, 0, 0, 0, 0, 0, 0, 0, 6 }, new[] { "notif_skins_theme" } },

        // Two: the days alternate between them, the heavier first almost always.
        { new[] { 1, 100_000, 0, 0, 0, 0, 0, 0, 0 }, new[] { "notif_big_waves", "notif_hey_hero" } },

        // All zeros: no message qualifies on day one and nothing is planned.
        { new[] { 0, 0, 0, 0, 0, 0, 0, 0, 0 }, Array.Empty<string>() },
    };

    [Theory]
    [MemberData(nameof(WeightCases))]
    public void TheTunedWeights_ChooseTheMessages_AndTheDaysCycleThroughThem(int[] weights, string[] expected)
    {
        using var world = new NotificationWorld(NotificationWorld.Weights(weights), Granted);
        // Confirms that the override was read before the plan is judged by it.
        Assert.Equal(weights, world.Manager.NOTIFICATIONS.Select(n => n.Weight));
        world.Host.Pause(true);

        var texts = world.PendingTexts;
        // With nothing expected the count must be 0, which also keeps the loop below from taking a
        // remainder by a zero length.
        Assert.Equal(expected.Length == 0 ? 0 : NotificationManager.DAYS, texts.Count);
        for (var k = 0; k < texts.Count; k++)
        {
            Assert.Equal(NotificationWorld.English(expected[k % expected.Length]), texts[k]);
        }
    }

    [Fact]
    public void AShortWeightsList_GivesTheMissingMessagesTheirDefaultWeights_WithAWarning()
    {
        using var world = new NotificationWorld(NotificationWorld.Weights(7, 0), Granted);

        Assert.Equal(Keys, world.Manager.NOTIFICATIONS.Select(n => n.Key));
        // The two given values are kept, the 0 included; the remaining seven places hold the
        // defaults. The warning checked next names the setting and the first key left without a
        // value.
        Assert.Equal(new[] { 7, 0, 3, 3, 5, 10, 20, 1, 1 }, world.Manager.NOTIFICATIONS.Select(n => n.Weight));
        Assert.Contains(world.Host.Log.Warnings, w => w.Contains("NotificationWeights", StringComparison.Ordinal) && w.Contains("notif_daily_spin_1", StringComparison.Ordinal));
        world.Host.Pause(true);
        Assert.Equal(NotificationManager.DAYS, world.Pending.Count);
    }

    /// <summary>
    /// The income message outweighs the other 100,000 to 1, so it leads whenever it qualifies on
    /// day one. At level 0 the coins by then do not exceed the threshold, so the plain message goes
    /// first and income follows on day two. At level 20 income leads.
    /// </summary>
    [Theory]
    [InlineData(0, new[] { "notif_hey_hero", "notif_offline_earning" })]
    [InlineData(20, new[] { "notif_offline_earning", "notif_hey_hero" })]
    public void TheIncomeMessage_GoesOutOnlyOnDaysWhenTheCoinsPaidAtTheNextStartExceedFiveHundred(int incomeLevel, string[] expected)
    {
        // Long away before this session: those coins were paid at its start, so they count for nothing now.
        using var world = new NotificationWorld(NotificationWorld.Weights(1, 0, 0, 0, 100_000, 0, 0, 0, 0), save =>
        {
            Granted(save);
            save.PassiveIncomeUpgradeLevel = incomeLevel;
            save.LastSessionDate = GameSession.Start.AddDays(-3);
        });
        world.Host.Pause(true);

        var pending = world.Pending.OrderBy(n => n.Request.FireTime).ToList();
        Assert.Equal(NotificationManager.DAYS, pending.Count);
        var income = NotificationWorld.English("notif_offline_earning");
        foreach (var (notification, k) in pending.Select((n, k) => (n, k)))
        {
            Assert.Equal(NotificationWorld.English(expected[k % 2]), notification.Request.Text);

            // Read as the next start will pay them: from the pause the save manager has just stamped.
            var paid = UpgradeManager.GetOfflineEarningAmount(notification.Request.FireTime);
            // Only income days are held to the threshold. The plain message takes every second day
            // by rotation, whatever the coins would come to.
            if (notification.Request.Text == income)
            {
                Assert.True(paid > NotificationManager.INCOME_THRESHOLD, $"day {k + 1} promises coins but pays {paid}");
            }
        }

        // The pause must have stamped the save with the session's current time, since the amounts
        // above are counted from that date.
        Assert.Equal(world.Session.Now, world.Save.LastSessionDate);
        // At level 0 this proves why day one lacks the income message: its coins stay within the
        // threshold. Higher levels pass by the first half.
        Assert.True(incomeLevel > 0 || UpgradeManager.GetOfflineEarningAmount(pending[0].Request.FireTime) <= NotificationManager.INCOME_THRESHOLD);
    }

    /// <summary>
    /// Each row gives the key, extra tuning, save setup, day and expected pick, with null for no
    /// pick. The setups are delegates because they need a booted scene. Limits are tested on both
    /// sides: 12,000 coins reach the legendary price and 11,999.5 do not. The three-levels message
    /// wants exactly three wins left: of the four needed, one won leaves three and qualifies, while
    /// none or two won do not.
    /// </summary>
    public static TheoryData<string, string?, Action<SaveDataMainV1>?, int, string?> Conditions => new()
    {
        { "notif_legendary_skin", null, save => AddCoins(save, 12_000f), 1, "notif_legendary_skin" },
        { "notif_legendary_skin", null, save => AddCoins(save, 11_999.5f), 1, null },
        { "notif_legendary_skin", "LegendarySkinPrice=$500", save => AddCoins(save, 500f), 1, "notif_legendary_skin" },
        { "notif_offline_earning", null, save => save.PassiveIncomeUpgradeLevel = 20, 1, "notif_offline_earning" },
        { "notif_offline_earning", null, null, 1, null },
        { "notif_offline_earning", null, null, 2, "notif_offline_earning" },

        // A new record has never spun, so the daily spin is due at once. After a spin today at 9:00 the next is due
        // today at the spin hour (12) and minute: within three minutes of the 12:00 send time for minutes 0 to 2 only.
        { "notif_daily_spin_1", "DailyWheelSpin=$true", null, 1, "notif_daily_spin_1" },
        { "notif_daily_spin_2", "DailyWheelSpin=$true", null, 1, "notif_daily_spin_2" },
        { "notif_daily_spin_1", null, null, 1, null },
        { "notif_daily_spin_1", null, null, 7, null },
        { "notif_daily_spin_1", "DailyWheelSpin=$true", save => save.LastSpinDate = GameSession.Start, 1, "notif_daily_spin_1" },
        { "notif_daily_spin_1", "DailyWheelSpin=$true;DailyWheelSpinMinute=$2", save => save.LastSpinDate = GameSession.Start, 1, "notif_daily_spin_1" },
        { "notif_daily_spin_1", "DailyWheelSpin=$true;DailyWheelSpinMinute=$3", save => save.LastSpinDate = GameSession.Start, 1, null },
        { "notif_daily_spin_1", "DailyWheelSpin=$true;DailyWheelSpinMinute=$3", save => save.LastSpinDate = GameSession.Start, 2, "notif_daily_spin_1" },

        // With no listed skin held the next one takes four wins.
        { "notif_three_levels_skin", null, save => save.GameWonSinceLastSkin = 1, 1, "notif_three_levels_skin" },
        { "notif_three_levels_skin", null, save => save.GameWonSinceLastSkin = 0, 1, null },
        { "notif_three_levels_skin", null, save => save.GameWonSinceLastSkin = 2, 1, null },
        { "notif_three_levels_skin", "EnableSkins=$false", save => save.GameWonSinceLastSkin = 1, 1, null },
    };

    [Theory]
    [MemberData(nameof(Conditions))]
    public void AMessage_IsInTheDaysPool_OnlyWhileItsConditionHolds(string key, string? tuning, Action<SaveDataMainV1>? setUp, int day, string? expected)
    {
        // Only the message under test weighs anything, so the pick is it or nothing.
        var weights = NotificationWorld.Weights(Keys.Select(k => k == key ? 1 : 0).ToArray());
        // The extra tuning joins the weights in one setup text, its entries separated by
        // semicolons.
        using var world = new NotificationWorld(tuning == null ? weights : weights + ";" + tuning, save => setUp?.Invoke(save));

        // Asks for the day's pick directly, with no earlier picks passed in, so neither a pause
        // nor the permission is needed.
        Assert.Equal(expected, world.Manager.GetDayNotification(Array.Empty<NotificationInfo>(), day)?.Key);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void WithoutThePermission_OrWithNotificationsOff_APauseNeitherPlansNorCancels(bool granted, bool enabled)
    {
        using var world = new NotificationWorld(enabled ? null : "EnableNotifications=$false", save => save.HasNotificationsEnabled = granted);
        // A notification scheduled outside the manager's plan. The call returns its id as text,
        // parsed here to compare with the numeric ids of the pending list.
        var own = int.Parse(Korvalet.NotificationCenter.Schedule("Other", "kept", string.Empty, TimeSpan.FromHours(5), false), System.Globalization.CultureInfo.InvariantCulture);

        world.Host.Pause(true);
        world.Host.Pause(false);

        // One comparison covers both claims: planning would add ids to the list, and cancelling
        // would take this one away.
        Assert.Equal(new[] { own }, world.Pending.Select(n => n.Id));
    }

    [Fact]
    public void AQuit_LeavesTheDaysPlanned_AndTheNextStartCancelsThem()
    {
        // Both hosts use this folder, so the second starts from what the first one saved.
        var data = Directory.CreateTempSubdirectory("rampart-notify-").FullName;
        Clock.Set(() => GameSession.Start);
        try
        {
            // The block disposes the first host before the second is created, so the two never run
            // at once. The pending count is read inside it, straight after the quit.
            using (var first = new HeadlessHost(new HostOptions { DataPath = data }))
            {
                first.Boot();
                first.Frames(2);
                SingletonHelper.Get<SaveManager>()!.MainData.HasNotificationsEnabled = true;
                first.Quit();
                Assert.Equal(NotificationManager.DAYS, LocalNotifications.Pending.Count);
            }

            // Disposed at the end of the try block, before the finally part deletes the folder it
            // uses.
            using var second = new HeadlessHost(new HostOptions { DataPath = data });
            second.Boot();
            second.Frames(2);
            Assert.Empty(LocalNotifications.Pending);
        }
        finally
        {
            // The clock is static, so the fixed time would carry over into later tests if it were
            // not cleared, even when an assertion fails.
            Clock.Set(null);
            Directory.Delete(data, recursive: true);
        }
    }
}
