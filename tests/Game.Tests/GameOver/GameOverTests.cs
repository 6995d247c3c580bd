using Engine;
using QuenLib;

namespace Game.Tests.GameOver;

/// <summary>The game-over view: its rewarded skip, retry-keeping-the-power and replay, and tapping it away behind an interstitial.</summary>
[Collection("Engine")]
public sealed class GameOverTests
{
    public enum Power
    {
        None,
        Temporary,
        Permanent,
    }

    /// <summary>
    /// The rewarded button's label and its reward, on Level01 or on the boss level (the alternative of saved level 1,
    /// Level02). The temporary power is fire for one won level, the permanent one balloons.
    /// </summary>
    [Theory]
    [InlineData(false, Power.None, null, "SKIP LEVEL", 1, "Level02", BulletType.RAYCAST)]
    [InlineData(false, Power.Temporary, null, "PLAY AGAIN", 0, "Level01", BulletType.FIRE)]
    [InlineData(false, Power.Temporary, "LaserScenario=$2;PowerScenario=$1", "PLAY AGAIN", 0, "Level01", BulletType.FIRE)]
    [InlineData(false, Power.Temporary, "PowerScenario=$1", "SKIP LEVEL", 1, "Level02", BulletType.FIRE)]
    [InlineData(false, Power.Permanent, null, "SKIP LEVEL", 1, "Level02", BulletType.BALLOON)]
    [InlineData(true, Power.None, null, "PLAY AGAIN", 1, "BossLevel01", BulletType.RAYCAST)]
    [InlineData(true, Power.Temporary, null, "PLAY AGAIN", 1, "BossLevel01", BulletType.FIRE)]
    public void TheRewardedButton_SkipsTheLevel_OrReplaysIt_KeepingATemporaryPowerTheGameOverWouldDrop(
        bool boss, Power power, string? tuning, string label, int levelAfter, string loadedAfter, BulletType powerAfter)
    {
        var permanent = power == Power.Permanent ? (int)BulletType.BALLOON : 0;
        using var s = new OfferSession(tuning, savedLevel: boss ? 1 : 0, permanent: permanent, alternative: boss);
        s.WaitForSdk();

        if (power == Power.Temporary)
        {
            s.Carry(BulletType.FIRE, 1);
        }

        s.Launch();
        Assert.Equal(boss ? "BossLevel01" : "Level01", s.Levels.CurrentLevel!.Name);
        s.Lose();
        Assert.NotNull(UiQuery.FindText(label));

        s.Watch(s.Skip);

        s.UntilLobby();
        s.Host.Frames(2);
        Assert.Equal(levelAfter, s.Save.Level);
        Assert.Equal(loadedAfter, s.Levels.CurrentLevel!.Name);
        Assert.Equal(powerAfter, s.Input.BulletType);
        Assert.False(s.Input.ShallKeepBulletTypeOnGameOver);
        Assert.Equal(0, OfferSession.Interstitials());
        Assert.Empty(s.Host.Log.Errors);
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(2, true)]
    public void TappingTheGameOverAway_ReplaysTheLevelBehindAnInterstitial_AndDropsATemporaryPower(int savedLevel, bool interstitial)
    {
        using var s = new OfferSession(savedLevel: savedLevel);
        s.WaitForInterstitials();
        s.Carry(BulletType.LASER, 1);
        s.Launch();
        var level = s.Levels.CurrentLevel!.Name;
        s.Lose();

        s.Host.Tap(OfferSession.Away);
        s.Host.Frames(2);
        Assert.Equal(interstitial, s.Publisher.IsShowing);
        Assert.Equal(interstitial ? QEGameState.GAMEOVER : QEGameState.LOBBY, s.State);

        // Taps while the interstitial runs, on the screen or its retry control, ask for nothing more.
        s.Host.Tap(OfferSession.Away);
        s.Host.TapText("RETRY");
        s.UntilAdEnds();
        s.UntilLobby();
        s.Host.Frames(2);

        Assert.Equal(interstitial ? 1 : 0, OfferSession.Interstitials());
        Assert.Equal(savedLevel, s.Save.Level);
        Assert.Equal(level, s.Levels.CurrentLevel!.Name);
        Assert.Equal(BulletType.RAYCAST, s.Input.BulletType);
        Assert.Empty(s.Host.Log.Errors);
    }

    [Fact]
    public void OneSkipRewardCountsPerGameOver_ASecondOrALateOneChangesNothing()
    {
        using var s = new OfferSession(savedLevel: 0);
        s.Launch();
        s.Lose();

        s.Skip.OnSkipLevelClicked();
        s.Skip.OnSkipLevelClicked();
        s.UntilLobby();
        Assert.Equal(1, s.Save.Level);

        // An answer arriving in the lobby, after the game over was left.
        s.Skip.OnSkipLevelClicked();
        Assert.Equal(1, s.Save.Level);

        // The next game over takes its own reward.
        s.Launch();
        s.Lose();
        Assert.False(s.Skip.HasRewarded);
        s.Skip.OnSkipLevelClicked();
        s.UntilLobby();
        Assert.Equal(2, s.Save.Level);
        Assert.Empty(s.Host.Log.Errors);
    }
}
