/*
 * Checks the two ways a player is offered a power before a launch: the reminder popup that
 * interrupts the launch, and the lobby's try button. The reminder counts launches made without a
 * power and holds the one that reaches the tuned frequency until its video is watched or it is
 * closed. A launch with a power sets that count back to zero. Tests that expect a hold use
 * TapToPlay, since Launch waits for play and would fail while the popup is open.
 */
using Engine;
using QuenLib;

namespace Game.Tests.GameOver;

/// <summary>The pre-start power reminder and the try-a-power button: powers offered before a launch.</summary>
[Collection("Engine")]
public sealed class PowerReminderTests
{
    private static UiView TryGunPanel => OfferSession.View("Popups", "TryGunPanel");

    /// <summary>
    /// Inactive children are included so the button is found even while its panel is closed; Single
    /// fails the test if there is more than one.
    /// </summary>
    private static RewardedAdButton ReminderButton(OfferSession s) =>
        s.Reminder.SceneObject.GetComponentsInChildren<RewardedAdButton>(includeInactive: true).Single();

    /// <summary>Plays a launched level to a game over and back to the lobby.</summary>
    private static void LoseAndRetry(OfferSession s)
    {
        // Checked first so that a launch held by a popup fails here, before a loss is forced.
        Assert.Equal(QEGameState.INGAME, s.State);
        s.Lose();
        s.Retry();
    }

    [Fact]
    public void TheReminder_HoldsEveryThirdLaunchWithoutAPower_AndItsVideoGrantsThePowerForOneLevelAndLaunches()
    {
        using var s = new OfferSession();
        s.WaitForSdk();
        s.Launch();
        LoseAndRetry(s);
        s.Launch();
        LoseAndRetry(s);
        // Two launches without a power have passed untouched, which makes the next tap the third.
        Assert.Equal(0, OfferSession.Sent(PowerRewardReminder.SHOW_EVENT));

        s.TapToPlay();
        Assert.True(s.Reminder.IsPopupOpen);
        Assert.True(s.Host.FramesUntil(() => TryGunPanel.IsVisible, 60));
        Assert.Equal(QEGameState.LOBBY, s.State);
        var offered = (BulletType)s.Reminder.PowerIndex;
        // Index 0 is RAYCAST, the state without a power, so it must not be offered.
        Assert.InRange(s.Reminder.PowerIndex, 1, 3);
        Assert.NotNull(UiQuery.FindText(offered == BulletType.BALLOON ? "BALLOONS" : offered.ToString()));

        // A video not granted leaves the popup holding the launch.
        s.Publisher.ScriptOutcome(Engine.Sdk.AdType.Rewarded, Engine.Sdk.AdOutcome.Failed);
        s.Host.Tap(ReminderButton(s));
        s.UntilAdEnds();
        s.Host.Frames(5);
        Assert.True(TryGunPanel.IsVisible);
        Assert.Equal(QEGameState.LOBBY, s.State);

        // The failed attempt used up the video, so the next tap has to wait until one is ready
        // again.
        s.WaitForSdk();
        s.Watch(ReminderButton(s));
        Assert.True(s.Host.FramesUntil(() => s.State == QEGameState.INGAME, 60));
        Assert.Equal(offered, s.Input.BulletType);
        Assert.Equal(1, s.Input.RemainingLevelForBulletType);
        Assert.Equal(1, OfferSession.Sent(PowerRewardReminder.HIDE_EVENT));

        // A second answer does not step the chain again.
        s.Reminder.OnReward();
        s.Reminder.ClosePopup();
        Assert.Equal(1, OfferSession.Sent(PowerRewardReminder.HIDE_EVENT));
        // One launch event for each of the three launches: the extra OnReward and ClosePopup calls
        // must not add a fourth.
        Assert.Equal(3, OfferSession.Sent(TitleScreen.LAUNCH_EVENT));
        Assert.Empty(s.Host.Log.Errors);
    }

    [Fact]
    public void ClosingTheReminder_LaunchesWithoutAPower_AndAPowerOnResetsItsCount()
    {
        using var s = new OfferSession("PowerGunReminderAskFrequency=$2");
        // With a frequency of 2 this launch only raises the count to 1; the tap after the loss
        // reaches 2 and is held.
        s.Launch();
        LoseAndRetry(s);
        s.TapToPlay();
        Assert.True(s.Reminder.IsPopupOpen);
        s.Host.Frames(30);
        Assert.True(s.Host.TapText("No thanks"));
        Assert.True(s.Host.FramesUntil(() => s.State == QEGameState.INGAME, 60));
        Assert.Equal(BulletType.RAYCAST, s.Input.BulletType);
        LoseAndRetry(s);

        // A launch with a power counts from zero again.
        s.Input.BulletType = BulletType.FIRE;
        s.Launch();
        Assert.Equal(0, s.Reminder.GameWithoutBulletType);
        LoseAndRetry(s);
        s.Launch();
        // The game over dropped the fire power, so this launch counts again: 1 of 2, not enough to
        // open the popup.
        Assert.Equal(1, s.Reminder.GameWithoutBulletType);
        Assert.Equal(1, OfferSession.Sent(PowerRewardReminder.SHOW_EVENT));
    }

    [Fact]
    public void TheReminder_NeverOffersTheSamePowerTwiceInARow_NorBeforeALevelWithAnAlternative()
    {
        using var s = new OfferSession("PowerGunReminderAskFrequency=$1");
        // Lies outside the range 1 to 3, so the first offer passes the comparison with the
        // previous one.
        var last = -1;
        for (var i = 0; i < 40; i++)
        {
            // Calling the launch step directly skips playing levels; at a frequency of 1 each call
            // must hold, and forty calls give a repeated power many chances to show up.
            Assert.True(s.Reminder.OnGameAboutToLaunch());
            Assert.InRange(s.Reminder.PowerIndex, 1, 3);
            Assert.NotEqual(last, s.Reminder.PowerIndex);
            last = s.Reminder.PowerIndex;
        }

        // Level02 has the boss level: declining the boss offer launches without the reminder.
        using var boss = new OfferSession("PowerGunReminderAskFrequency=$1", savedLevel: 1);
        boss.WaitForSdk();
        // Launch succeeds only once play has begun, so a reminder holding this launch would
        // already fail here, even at a frequency of 1.
        boss.Launch();
        Assert.False(boss.Reminder.IsPopupOpen);
        Assert.Equal(0, OfferSession.Sent(PowerRewardReminder.SHOW_EVENT));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheTryButton_ShowsOnlyWhenTuned_AndItsVideoGrantsItsPowerUnequipsThePermanentOneAndLaunches(bool enabled)
    {
        using var s = new OfferSession($"EnableGunPowerTry=${(enabled ? "true" : "false")}", permanent: (int)BulletType.LASER);
        s.WaitForSdk();
        s.Host.Frames(30);
        // Without the tuning the button's object is inactive, so the search has to include
        // inactive objects.
        var button = s.Host.World.FindObjectsOfType<TryGunPowerButton>(includeInactive: true).Single();
        Assert.Equal(enabled, button.SceneObject.ActiveSelf);
        Assert.Equal(!enabled, button.GetComponent<RewardedAdButton>()!.PreventSpawn);
        if (!enabled)
        {
            return;
        }

        s.Watch(button);
        Assert.True(s.Host.FramesUntil(() => s.State == QEGameState.INGAME, 60));
        Assert.Equal(BulletType.FIRE, s.Input.BulletType);
        Assert.Equal(1, s.Input.RemainingLevelForBulletType);
        // The session started with a permanent laser; the trial must clear it in the save, not
        // just cover it with fire for a level.
        Assert.Equal(0, s.Save.PermanentBulletType);

        // A late second answer in play changes nothing.
        s.Input.BulletType = BulletType.BALLOON;
        // Balloons were equipped just before so that a second grant would be visible as a switch
        // back to fire.
        button.OnClick();
        Assert.Equal(BulletType.BALLOON, s.Input.BulletType);
        Assert.Empty(s.Host.Log.Errors);
    }
}
