/*
 * Plays a won level through to the lobby and checks whether the missions screen opens on the way.
 * Each case boots a session with its tuning, may fill the first active mission, taps through the
 * win screen and the skin popup, then reads the missions screen's visibility.
 */
using Engine;
using QuenLib;

namespace Game.Tests.Missions;

/// <summary>The win screen's detour through the missions screen when a mission reward waits.</summary>
[Collection("Engine")]
public sealed class WinDetourTests
{
    [Theory]
    [InlineData("DailyMissionShowInEndScreen=$true", true, true)]
    [InlineData("DailyMissionShowInEndScreen=$true", false, false)]
    [InlineData(null, true, false)]
    public void AfterTheSkinPopup_AWaitingRewardOpensTheMissionsScreen_AndTheNextLevelFollowsItsHiding(string? tuning, bool waiting, bool detour)
    {
        using var s = new Win.WinSession(tuning);
        s.WaitForSdk();
        var mission = (MissionData)s.Save.ActiveMission[0];
        if (waiting)
        {
            // A full mission alone is not enough: the untuned row fills it too and expects no
            // detour.
            mission.Progress = mission.ProgressGoal;
        }

        s.Win(purse: 10f);
        s.Tap(s.Collect);
        Assert.True(s.Host.FramesUntil(() => s.Screen.IsPopupOpen, 3 * 60));
        Assert.True(s.Host.FramesUntil(() => UiQuery.FindText("CONTINUE") != null, 4 * 60));
        s.Host.Seconds(1f);
        Assert.True(s.Host.TapText("CONTINUE"));
        s.Host.Seconds(1f);

        var screen = MissionScreen.Instance!;
        Assert.Equal(detour, screen.View!.IsVisible);
        if (detour)
        {
            // Two more seconds must leave the game in VICTORY, which shows that it waits for the
            // hiding below.
            s.Host.Seconds(2f);
            Assert.Equal(QEGameState.VICTORY, s.Game.State);
            screen.View.Hide();
        }

        s.UntilAdEnds();
        s.UntilLobby(5 * 60);
    }
}
