/*
 * Drives the permission prompt through played levels, upgrades and direct calls, and checks when
 * it opens and what it saves. Two saved numbers carry the rules: the games since the last ask,
 * which an opening sets back to 0, and the count of asks, which it raises by one. Each test boots
 * its own NotificationWorld, changes the save or plays a level, then reads the prompt and those
 * numbers.
 */
using Engine;
using QuenLib;
using AuthType = NotificationScreen.NotificationAuthType;

namespace Game.Tests.Notifications;

/// <summary>The permission prompt: what opens it, the games it waits between asks, and the player's answer.</summary>
[Collection("Engine")]
public sealed class NotificationPromptTests
{
    /// <summary>
    /// Showing counts as shown, so a test can check right after a trigger without waiting for the
    /// prompt to finish opening.
    /// </summary>
    private static bool Shown(NotificationWorld world) => world.Prompt.View!.Visibility is UiVisibility.Visible or UiVisibility.Showing;

    private static bool Says(NotificationWorld world, string key) => UiQuery.FindText(NotificationWorld.English(key), world.Host.World) != null;

    [Fact]
    public void ANewPlayer_IsFirstAskedAtTheFirstIncomeUpgrade_ThenAfterTenGames()
    {
        using var world = new NotificationWorld();
        Assert.False(Shown(world));
        world.Session.PlayLevel(win: true);
        Assert.False(Shown(world));
        Assert.Equal(1, world.Save.GameSinceLastNotificationAsk);

        UpgradeManager.Instance!.UpgradePassiveIncome(1);
        world.Host.Seconds(0.5f);
        Assert.True(Says(world, "notif_auth_offline_income"));
        Assert.Equal((0, 1), (world.Save.GameSinceLastNotificationAsk, world.Save.NotificationAskCount));

        Assert.True(world.Host.TapText(NotificationWorld.English("ui_notif_auth_deny")));
        world.Host.Seconds(0.5f);
        Assert.False(Shown(world));
        Assert.False(world.Save.HasNotificationsEnabled);

        // Each round tries the trigger before playing, so round 10 tries it with 9 games counted
        // and must fail. The tenth level brings the count to 10, and the upgrade after the loop
        // opens the prompt. Ten stays below the 13 at which the lobby asks by itself.
        for (var game = 1; game <= 10; game++)
        {
            UpgradeManager.Instance!.UpgradePassiveIncome(1);
            Assert.False(Shown(world), $"asked again after {game - 1} games");
            world.Session.PlayLevel(win: game % 2 == 0);
        }

        UpgradeManager.Instance!.UpgradePassiveIncome(1);
        Assert.True(Shown(world));
        Assert.Equal(2, world.Save.NotificationAskCount);
    }

    /// <summary>
    /// INCOME and DAILY_SPIN need 10 games, waived while the ask count is 0. BOTH has no such
    /// waiver: it needs 13 games even for a first ask.
    /// </summary>
    [Theory]
    [InlineData(AuthType.INCOME, 0, 0, true)]
    [InlineData(AuthType.INCOME, 9, 1, false)]
    [InlineData(AuthType.INCOME, 10, 1, true)]
    [InlineData(AuthType.DAILY_SPIN, 0, 0, true)]
    [InlineData(AuthType.DAILY_SPIN, 9, 3, false)]
    [InlineData(AuthType.DAILY_SPIN, 10, 3, true)]
    [InlineData(AuthType.BOTH, 12, 0, false)]
    [InlineData(AuthType.BOTH, 13, 0, true)]
    [InlineData(AuthType.BOTH, 13, 2, true)]
    public void EachTrigger_WaitsForItsNumberOfGames_ExceptTheFirstIncomeOrDailySpinAsk(AuthType trigger, int games, int asks, bool opens)
    {
        using var world = new NotificationWorld(save =>
        {
            save.GameSinceLastNotificationAsk = games;
            save.NotificationAskCount = asks;
        });

        world.Prompt.Show(trigger);
        world.Host.Seconds(0.5f);

        Assert.Equal(opens, Shown(world));
        // An opening turns (10, 3) into (0, 4), while a refused trigger leaves both numbers as
        // they were, (9, 3) staying (9, 3).
        Assert.Equal(opens ? (0, asks + 1) : (games, asks), (world.Save.GameSinceLastNotificationAsk, world.Save.NotificationAskCount));
        Assert.Equal(opens, Says(world, NotificationScreen.NOTIFICATION_KEY[trigger]));
    }

    [Theory]
    [InlineData(true, 13, 14)]
    [InlineData(false, 13, 13)]
    [InlineData(false, 3, 4)]
    public void BackInTheLobby_AWinAlwaysCounts_AGameOverOnlyUpToTheLobbyThreshold(bool win, int before, int after)
    {
        using var world = new NotificationWorld(save =>
        {
            // The permission keeps the lobby from asking. Without it a count of 13 or more would
            // open the prompt and be set back to 0, hiding the number under test.
            save.HasNotificationsEnabled = true;
            save.GameSinceLastNotificationAsk = before;
        });

        world.Session.PlayLevel(win);

        Assert.Equal(after, world.Save.GameSinceLastNotificationAsk);
        Assert.False(Shown(world));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void APowerRunningOut_AsksForTheDailySpin_WhenTheLevelIsLeft(bool win)
    {
        using var world = new NotificationWorld();
        var input = SingletonHelper.Get<InputController>()!;
        input.BulletType = BulletType.FIRE;
        // One level left means the level played below uses the power up, and the bullet type falls
        // back to RAYCAST.
        input.RemainingLevelForBulletType = 1;

        world.Session.PlayLevel(win);
        world.Host.Seconds(0.5f);

        Assert.Equal(BulletType.RAYCAST, input.BulletType);
        Assert.True(Says(world, "notif_auth_daily_spin"));

        // The lobby's own ask right after it finds one game since that ask.
        Assert.Equal((1, 1), (world.Save.GameSinceLastNotificationAsk, world.Save.NotificationAskCount));
    }

    [Fact]
    public void Accepting_SavesThePermission_TheNextPausePlansTheDays_AndThePromptNeverOpensAgain()
    {
        // The win raises 13 to 14, enough for the lobby to ask for both reasons at once.
        using var world = new NotificationWorld(save => save.GameSinceLastNotificationAsk = 13);
        world.Session.PlayLevel(win: true);
        world.Host.Seconds(0.5f);
        Assert.True(Says(world, "notif_auth_offline_income_daily_spin"));

        Assert.True(world.Host.TapText(NotificationWorld.English("ui_notif_auth_accept")));
        world.Host.Seconds(0.5f);
        Assert.False(Shown(world));
        Assert.True(world.Save.HasNotificationsEnabled);

        world.Host.Pause(true);
        Assert.Equal(NotificationManager.DAYS, world.Pending.Count);
        world.Host.Pause(false);

        // Fifty games is past both thresholds, 10 and 13, so only the permission can be what keeps
        // the prompt closed for each trigger.
        world.Save.GameSinceLastNotificationAsk = 50;
        foreach (var trigger in Enum.GetValues<AuthType>())
        {
            world.Prompt.Show(trigger);
            Assert.False(Shown(world));
        }
    }
}
