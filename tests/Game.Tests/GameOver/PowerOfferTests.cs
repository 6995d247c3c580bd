/*
 * Follows a temporary power through wins, rewarded videos and lobby returns to check when an offer
 * to keep it appears and what it grants. Each test boots an OfferSession with a tuning string,
 * carries a power with a number of remaining levels into a won level, then watches the video or
 * leaves. The remaining count drops when the win screen is left, not at the win itself, so an
 * offer belongs to a win reached with 1 remaining. Rewards count only in the state their offer was
 * made for, which the late OnReward calls check.
 */
using Engine;
using QuenLib;

namespace Game.Tests.GameOver;

/// <summary>The power offers around a level: the keep-power and keep-laser offers after a win, and the power counters they stretch.</summary>
[Collection("Engine")]
public sealed class PowerOfferTests
{
    /// <summary>
    /// Scenario 3 turns the keep-power offer on. The reminder is off in both strings so that it
    /// cannot hold a launch these tests need to go through.
    /// </summary>
    private const string KEEP = "PowerScenario=$3;EnablePowerGunReminder=$false";
    /// <summary>
    /// Power scenario 0 leaves the stage to the laser offers, which laser scenario 3 enables after
    /// a win.
    /// </summary>
    private const string KEEP_LASER = "PowerScenario=$0;LaserScenario=$3;EnablePowerGunReminder=$false";

    private static UiView PowerPanel => OfferSession.View("Popups", "PowerPanel");

    private static UiView BulletPanel => OfferSession.View("Popups", "BulletPanel");

    [Fact]
    public void TheKeepPowerOffer_Opens1sAfterTheWinThatEndsThePower_AndItsVideoMakesThePowerLastFourWonLevels()
    {
        using var s = new OfferSession(KEEP);
        s.WaitForSdk();
        s.WinCarrying(BulletType.BALLOON, 1);

        // The win view is up but the one-second delay is still running, so the offer is pending
        // while its panel is hidden.
        Assert.True(s.KeepOffer.IsShowPending);
        Assert.True(PowerPanel.IsHidden);
        Assert.True(s.Host.FramesUntil(() => PowerPanel.IsVisible, 120));
        Assert.Equal(1, OfferSession.Sent(PowerRewardCallback.SHOW_EVENT));
        Assert.NotNull(UiQuery.FindText("BALLOONS"));
        Assert.Null(UiQuery.FindText("FIRE"));

        s.Watch(s.One<PowerRewardCallback>().SceneObject.GetComponentsInChildren<RewardedAdButton>(includeInactive: true).Single());
        Assert.True(s.Host.FramesUntil(() => PowerPanel.IsHidden, 60));
        // The reward sets the count to 4 while the win screen is still open, so leaving this same
        // win uses up the first of the four.
        Assert.Equal(4, s.Input.RemainingLevelForBulletType);

        // This win and three more, a game over in between counting nothing (and, under scenario 3, keeping the power).
        s.LeaveWin();
        var powers = new List<BulletType>();
        // The count goes 4 to 3 on leaving the rewarded win, then the loop wins at 3, 2 and 1.
        // Only the last of these ends the power, hence one offer at the end and RAYCAST after it.
        var offered = new List<bool>();
        for (var i = 0; i < 3; i++)
        {
            if (i == 1)
            {
                s.Launch();
                s.Lose();
                s.Retry();
            }

            s.Launch();
            s.Win();
            // The offer must be read before LeaveWin, which cancels it, and the power after
            // LeaveWin, which is what takes a level off the count.
            offered.Add(s.KeepOffer.IsShowPending);
            s.LeaveWin();
            powers.Add(s.Input.BulletType);
        }

        // The power's last won level is offered to keep again.
        Assert.Equal(new[] { false, false, true }, offered);
        Assert.Equal(new[] { BulletType.BALLOON, BulletType.BALLOON, BulletType.RAYCAST }, powers);
        Assert.Empty(s.Host.Log.Errors);
    }

    /// <summary>
    /// Each row breaks one condition of the offer: another scenario, two levels remaining, no power
    /// to keep, or a permanent power in place of a temporary one.
    /// </summary>
    [Theory]
    [InlineData("PowerScenario=$2", BulletType.FIRE, 1, 0)]
    [InlineData("PowerScenario=$7", BulletType.FIRE, 1, 0)]
    [InlineData(KEEP, BulletType.FIRE, 2, 0)]
    [InlineData(KEEP, BulletType.RAYCAST, 1, 0)]
    [InlineData(KEEP, BulletType.FIRE, 1, (int)BulletType.LASER)]
    public void NoKeepOffer_OutsideScenario3_BeforeThePowersLastLevel_WithoutAPower_OrWithAPermanentOne(string tuning, BulletType power, int remaining, int permanent)
    {
        // For the KEEP rows the reminder key ends up in the string twice, with the same value both
        // times.
        using var s = new OfferSession(tuning + ";EnablePowerGunReminder=$false", permanent: permanent);
        s.WinCarrying(permanent != 0 ? (BulletType)permanent : power, remaining);
        // Waits past the one-second delay, so a panel that was wrongly scheduled would have opened
        // by now.
        s.Host.Seconds(1.5f);

        Assert.False(s.KeepOffer.IsShowPending);
        Assert.True(PowerPanel.IsHidden);
        Assert.Equal(0, OfferSession.Sent(PowerRewardCallback.SHOW_EVENT));
    }

    [Fact]
    public void AKeepReward_ArrivingAfterTheWinScreenWasLeft_GrantsNothing_AndAPanelStillToComeNeverOpens()
    {
        using var s = new OfferSession(KEEP);
        s.WinCarrying(BulletType.FIRE, 1);
        // The panel has to be open before leaving, because this first half checks that leaving
        // closes it and voids its reward.
        Assert.True(s.Host.FramesUntil(() => PowerPanel.IsVisible, 120));

        s.LeaveWin();
        Assert.True(s.Host.FramesUntil(() => PowerPanel.IsHidden, 60));
        Assert.Equal(BulletType.RAYCAST, s.Input.BulletType);
        s.KeepOffer.OnReward();
        Assert.Equal(BulletType.RAYCAST, s.Input.BulletType);
        Assert.Equal(0, s.Input.RemainingLevelForBulletType);

        // Nor in the next victory: that one makes its own offer.
        s.WinCarrying(BulletType.FIRE, 1);
        // Called while the new offer is still pending and its panel closed; a grant would raise
        // the count from 1 to 4.
        s.KeepOffer.OnReward();
        Assert.Equal(1, s.Input.RemainingLevelForBulletType);

        // Left within the second before the panel: it never opens.
        Assert.True(s.KeepOffer.IsShowPending);
        s.LeaveWin();
        s.Host.Seconds(1.5f);
        Assert.False(s.KeepOffer.IsShowPending);
        Assert.True(PowerPanel.IsHidden);
        // The single event comes from the first victory; the second offer was dropped before it
        // could show.
        Assert.Equal(1, OfferSession.Sent(PowerRewardCallback.SHOW_EVENT));
        Assert.Empty(s.Host.Log.Errors);
    }

    [Fact]
    public void TheKeepLaserOffer_OpensAfterTheWinThatEndsThePower_WithItsOwnTexts_AndKeepsTheLaserFourWonLevels()
    {
        using var s = new OfferSession(KEEP_LASER);
        s.WaitForSdk();
        // The power carried is fire, yet the reward below is the laser: this offer replaces the
        // power that runs out.
        s.WinCarrying(BulletType.FIRE, 1);

        Assert.True(s.LaserOffer.IsShowPending);
        Assert.True(s.Host.FramesUntil(() => BulletPanel.IsVisible, 120));
        Assert.Equal(QEGameState.VICTORY, s.LaserOffer.OpenState);
        Assert.NotNull(UiQuery.FindText("KEEP THE LASER!"));
        Assert.NotNull(UiQuery.FindText("CLAIM"));

        s.Watch(s.LaserOffer.SceneObject.GetComponentsInChildren<RewardedAdButton>(includeInactive: true).Single());
        Assert.Equal(BulletType.LASER, s.Input.BulletType);
        Assert.Equal(4, s.Input.RemainingLevelForBulletType);
        Assert.Equal(QEGameState.VICTORY, s.State);

        // A second answer, or one after the win screen was left, changes nothing.
        s.Input.RemainingLevelForBulletType = 2;
        // The count was lowered to 2 first because a repeated grant would put it back to 4, which
        // could not be noticed had it still been 4.
        s.LaserOffer.OnReward();
        Assert.Equal(2, s.Input.RemainingLevelForBulletType);
        s.LeaveWin();
        Assert.Equal(1, s.Input.RemainingLevelForBulletType);
        Assert.Empty(s.Host.Log.Errors);
    }

    [Fact]
    public void TheLobbyLaserButton_OpensTheLaserOffer_WhoseVideoGrantsTheLaserForOneLevelAndLaunchesThroughThePreStartChain()
    {
        // The lobby's laser button shows from the third level on, under power scenario 0.
        using var s = new OfferSession(KEEP_LASER, savedLevel: 2);
        s.WaitForSdk();
        var title = s.One<TitleScreen>();
        s.Host.Frames(30);
        var button = s.One<LaserButton>();
        Assert.True(button.SceneObject.ActiveInHierarchy);

        s.Host.Tap(button);
        Assert.True(s.Host.FramesUntil(() => BulletPanel.IsVisible, 60));
        // The same panel serves the lobby and the win screen; the state it was opened in decides
        // its texts and the length of the grant, here 1 level instead of 4.
        Assert.Equal(QEGameState.LOBBY, s.LaserOffer.OpenState);
        Assert.NotNull(UiQuery.FindText("TRY A POWER!"));
        Assert.NotNull(UiQuery.FindText("PLAY WITH IT"));

        s.Watch(s.LaserOffer.SceneObject.GetComponentsInChildren<RewardedAdButton>(includeInactive: true).Single());
        Assert.Equal(BulletType.LASER, s.Input.BulletType);
        Assert.Equal(1, s.Input.RemainingLevelForBulletType);
        Assert.True(s.Host.FramesUntil(() => BulletPanel.IsHidden, 60));

        // The chain runs from its first step: Level03's bonus offer comes first.
        Level.LevelPlayTests.DeclineAlternativeLevel(s.Host);
        Assert.True(s.Host.FramesUntil(() => s.State == QEGameState.INGAME, 120));
        // Declining the bonus offer keeps the regular level, so the name must be Level03 and not
        // its alternative.
        Assert.Equal("Level03", s.Levels.CurrentLevel!.Name);
        Assert.False(title.IsLaunching);
        Assert.Empty(s.Host.Log.Errors);
    }
}
