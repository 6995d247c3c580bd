/*
 * Works the missions screen as a player would, through taps and elapsed time, and compares it with
 * the save and the wallet. Most tests put s_lists in place, set a mission's Progress by hand, call
 * Open and then tap a card's collect button with TapCollect. Frames drive the animations while the
 * wall clock stands still until Advance is called, so refill timers and card effects can be tested
 * apart. Progress should be set before Open, because the cards take their contents when the screen
 * is shown.
 */
using System.Numerics;
using Engine;
using QuenLib;

namespace Game.Tests.Missions;

/// <summary>The missions screen: cards, collect with its count-up, refill timers and the home screen's button.</summary>
[Collection("Engine")]
public sealed class MissionScreenTests
{
    /// <summary>
    /// The first three definitions fill the slots at the start; the kills with goals 9 and 8 are
    /// next in line for refills. A goal of 9 on a card therefore marks the first refill.
    /// </summary>
    private static readonly MissionList s_lists = MissionScene.List(
        (MissionType.KILL_ENEMY, 10, 500), (MissionType.FINISH_LEVEL, 5, 100), (MissionType.SAVE_CITIZEN, 5, 100),
        (MissionType.KILL_ENEMY, 9, 900), (MissionType.KILL_ENEMY, 8, 800));

    [Fact]
    public void Collect_PaysOnce_EndsTheMissionAtOnce_CountsTheCoinsUp_AndTheSlotRefillsFiveMinutesLater()
    {
        using var scene = new MissionScene();
        scene.UseLists(s_lists);
        var mission = (MissionData)scene.Save.ActiveMission[0];
        mission.Progress = 10;
        var before = scene.Inventory.GetMoney(scene.Coins);
        // Fetched before the screen opens, which is why ScreenCounter searches inactive objects
        // too.
        var counter = ScreenCounter(scene);
        Open(scene);
        var card = scene.Screen.MissionWidgets[0]!;
        Assert.True(card.CollectButton!.ActiveSelf);
        Assert.NotNull(UiQuery.FindText("500"));

        TapCollect(scene, card);
        // The wallet is paid at the tap, before any coin has been counted up on screen.
        Assert.Equal(before + 500f, scene.Inventory.GetMoney(scene.Coins));
        Assert.DoesNotContain(mission, scene.Save.ActiveMission);
        Assert.Equal(new[] { scene.Now.AddMinutes(5) }, scene.Save.NextMissionTimes);
        // The screen stops taking touches while the collected card is being shown, and that is
        // what the second tap runs into.
        Assert.False(scene.Screen.TakesTouches);

        // A second tap meanwhile neither pays nor falls through to the title screen below.
        TapCollect(scene, card);
        // Calls the card directly as well, past the touch block: the mission has ended, so it must
        // not pay again.
        card.CollectReward();
        Assert.Equal(before + 500f, scene.Inventory.GetMoney(scene.Coins));
        Assert.Equal(QEGameState.LOBBY, scene.Game.State);
        Assert.Equal(1, scene.Save.MissionFinishedToday);

        // The card stays a second while the coins start counting up on the screen's own counter.
        scene.Host.Seconds(0.6f);
        Assert.Same(mission, card.MissionHandler?.MissionData);
        // The counter still shows the old amount, although the wallet already holds the 500 more.
        Assert.Equal(((int)before).ToString(System.Globalization.CultureInfo.InvariantCulture), counter.DisplayedText);
        scene.Host.Seconds(0.7f);
        // About 1.3 seconds after the taps the card has let go of its mission and the screen takes
        // touches again; the object itself goes inactive a little later.
        Assert.Null(card.MissionHandler);
        Assert.True(scene.Screen.TakesTouches);
        scene.Host.Seconds(0.6f);
        Assert.False(card.SceneObject.ActiveSelf);
        Assert.Equal(((int)(before + 500f)).ToString(System.Globalization.CultureInfo.InvariantCulture), counter.DisplayedText);
        Assert.True(scene.Screen.MissionTimeWidgets[0]!.SceneObject.ActiveSelf);

        // The refill comes while the screen is open: the freed card shows it after the running missions, growing in.
        scene.Advance(TimeSpan.FromMinutes(5));
        var fresh = (MissionData)scene.Save.ActiveMission[^1];
        // Three definitions were used at the start, so the refill is the fourth, with goal 9.
        Assert.Equal(9, fresh.ProgressGoal);
        Assert.Same(fresh, card.MissionHandler!.MissionData);
        Assert.True(card.SceneObject.ActiveSelf);
        // Caught in the first frame of growing in; 0.4 seconds later it must be at exactly full
        // size.
        Assert.True(card.Transform.LocalScale.X < 0.5f);
        scene.Host.Seconds(0.4f);
        Assert.Equal(Vector3.One, card.Transform.LocalScale);
        // The reused card was first in the row and now stands directly before the first timer, so
        // the card order follows the order of the missions.
        Assert.Equal(scene.Screen.MissionTimeWidgets[0]!.Transform.GetSiblingIndex() - 1, card.Transform.GetSiblingIndex());
        Assert.All(scene.Screen.MissionTimeWidgets, timer => Assert.False(timer!.SceneObject.ActiveSelf));
        Assert.NotNull(UiQuery.FindText("Kill 9 zombies"));
        Assert.Empty(scene.Host.Log.Errors);
    }

    /// <summary>
    /// The wait depends on how many missions were collected in the current mission day: 5 minutes
    /// after the first, 60 after the second, 360 from the third on. The sum 5 + 60 + 360 + 360 is
    /// the 785 used below.
    /// </summary>
    [Fact]
    public void RefillsWaitFiveSixtyThenThreeHundredSixtyMinutes_AndANewMissionDayStartsWithinALongSession()
    {
        using var scene = new MissionScene();
        // An empty first list sends the drawing straight to the repeatable list, whose one
        // definition can be given without end.
        scene.UseLists(MissionScene.List(), MissionScene.List((MissionType.KILL_ENEMY, 5, 100)));
        var dayStart = scene.Now;

        var delays = new List<double>();
        for (var i = 0; i < 4; i++)
        {
            scene.Collect();
            var delay = scene.Save.NextMissionTimes[^1] - scene.Now;
            delays.Add(delay.TotalMinutes);
            // Moving on by exactly the delay shows that a refill is due at its time, not only
            // after it.
            scene.Advance(delay);
            Assert.Equal(3, scene.Save.ActiveMission.Count);
        }

        // The fourth came 425 minutes into the day; now, 785 minutes in and with no restart, a new day has begun.
        Assert.Equal(new[] { 5d, 60d, 360d, 360d }, delays);
        Assert.Equal(dayStart.AddMinutes(785), scene.Now);
        Assert.Equal(0, scene.Save.MissionFinishedToday);
        Assert.Equal(scene.Now, scene.Save.LastDailyMissionTodayTime);
        scene.Collect();
        // With the day's count back at 0, the next collect waits the short 5 minutes again.
        Assert.Equal(scene.Now.AddMinutes(5), scene.Save.NextMissionTimes[^1]);
    }

    /// <summary>
    /// Hours run on past a day, so 30 hours read 30:00:00 and are not split into days.
    /// </summary>
    [Theory]
    [InlineData(0, 4, 59, "00:04:59")]
    [InlineData(1, 2, 3, "01:02:03")]
    [InlineData(30, 0, 0, "30:00:00")]
    public void TwoMissionsAndOneRefill_ShowTwoMissionCardsAndATimerCard(int hours, int minutes, int seconds, string shown)
    {
        using var scene = new MissionScene();
        scene.UseLists(s_lists);
        scene.Collect(2);
        // Overwrites the one refill time left by the collect. The clock does not move while the
        // screen opens, so the timer shows the exact span.
        scene.Save.NextMissionTimes[0] = scene.Now + new TimeSpan(hours, minutes, seconds);
        Open(scene);

        // Active missions take the cards from the front, so the unused card is the last one.
        Assert.Equal(new[] { true, true, false }, scene.Screen.MissionWidgets.Select(c => c!.SceneObject.ActiveSelf));
        Assert.Equal(new[] { true, false, false }, scene.Screen.MissionTimeWidgets.Select(t => t!.SceneObject.ActiveSelf));
        Assert.Equal("New mission in\n" + shown, scene.Screen.MissionTimeWidgets[0]!.Text!.Value);
    }

    [Fact]
    public void AMissionUnderWay_ShowsItsProgress_AndOnceFinishedItsCollectControl()
    {
        using var scene = new MissionScene();
        scene.UseLists(s_lists);
        var mission = (MissionData)scene.Save.ActiveMission[0];
        mission.Progress = 3;
        Open(scene);
        var card = scene.Screen.MissionWidgets[0]!;
        var fill = card.Transform.Find("Progress Bar/Fill")!.SceneObject.GetComponent<Image>()!;

        Assert.NotNull(UiQuery.FindText("3 / 10"));
        // 3 of 10 fills the bar to 0.3, compared to three decimals.
        Assert.Equal(0.3f, fill.FillAmount, 3);
        Assert.False(card.CollectButton!.ActiveSelf);
        Assert.NotNull(UiQuery.FindText("Kill 10 zombies"));

        mission.Progress = 12;
        // Hiding at once and opening again makes the card read the new progress of 12.
        scene.Screen.View!.Hide(instant: true);
        Open(scene);
        Assert.True(card.CollectButton.ActiveSelf);
        // Progress beyond the goal is not shown as a fraction; the collect control takes its
        // place.
        Assert.Null(UiQuery.FindText("12 / 10"));
        Assert.NotNull(UiQuery.FindText("COLLECT"));
    }

    /// <summary>
    /// Halves go to the even neighbour: 1.5 times 5 is 7.5 and pays 8, while 1.5 times 3 is 4.5 and
    /// pays 4.
    /// </summary>
    [Theory]
    [InlineData("1", 500, 500)]
    [InlineData("1.5", 5, 8)]
    [InlineData("1.5", 3, 4)]
    public void TheRewardShownAndPaid_IsTheTunedFactorTimesTheReward_RoundedHalfToEven(string factor, int reward, int paid)
    {
        // The first dollar sign inside the text is part of the setup format and the braces insert
        // the factor, giving for example DailyMissionRewardFactor=$1.5.
        using var scene = new MissionScene($"DailyMissionRewardFactor=${factor}");
        scene.UseLists(MissionScene.List((MissionType.KILL_ENEMY, 1, reward)));
        ((MissionData)scene.Save.ActiveMission[0]).Progress = 1;
        var before = scene.Inventory.GetMoney(scene.Coins);
        Open(scene);

        var card = scene.Screen.MissionWidgets[0]!;
        // Reads the label on the button itself, so the amount promised and the amount paid are
        // checked against the same number.
        Assert.Equal(paid.ToString(System.Globalization.CultureInfo.InvariantCulture), card.CollectButton!.Transform.Find("Reward")!.SceneObject.GetComponent<Text>()!.Value);
        TapCollect(scene, card);
        Assert.Equal(before + paid, scene.Inventory.GetMoney(scene.Coins));
    }

    [Fact]
    public void ACollectOfAMissionNotFinished_OrOfAFreeCard_PaysNothing()
    {
        using var scene = new MissionScene();
        scene.UseLists(s_lists);
        // Leaves the third card without a mission, for the collect on a free card below.
        scene.Collect(2);
        var running = (MissionData)scene.Save.ActiveMission[0];
        // One short of the goal of 10, the nearest a mission can be without being finished.
        running.Progress = 9;
        var before = scene.Inventory.GetMoney(scene.Coins);
        Open(scene);

        scene.Screen.CollectReward(scene.Screen.Transform, running);
        scene.Screen.MissionWidgets[2]!.CollectReward();
        scene.Host.Frames(3);

        Assert.Equal(before, scene.Inventory.GetMoney(scene.Coins));
        Assert.Contains(running, scene.Save.ActiveMission);
        // A refused collect must not leave the screen blocked, as a successful one does for a
        // while.
        Assert.True(scene.Screen.TakesTouches);
    }

    [Fact]
    public void WithoutACurrencyToPayIn_ACollectLeavesTheMissionToBeCollectedLater()
    {
        using var scene = new MissionScene();
        scene.UseLists(s_lists);
        var mission = (MissionData)scene.Save.ActiveMission[0];
        mission.Progress = 10;
        Open(scene);
        var settings = SingletonHelper.Get<GameSettings>()!;
        var coins = settings.ZombieCurrency;
        // Taken away after opening, so the collect itself meets the missing currency. It must log
        // an error and keep the mission, since ending it here would lose the reward.
        settings.ZombieCurrency = null;

        TapCollect(scene, scene.Screen.MissionWidgets[0]!);
        Assert.Contains(mission, scene.Save.ActiveMission);
        Assert.Single(scene.Host.Log.Errors, e => e.Contains("level currency", StringComparison.Ordinal));

        // The same tap now pays in full, so the failed attempt has neither used up the mission nor
        // blocked the screen.
        settings.ZombieCurrency = coins;
        var before = scene.Inventory.GetMoney(coins!);
        TapCollect(scene, scene.Screen.MissionWidgets[0]!);
        Assert.Equal(before + 500f, scene.Inventory.GetMoney(coins!));
        Assert.DoesNotContain(mission, scene.Save.ActiveMission);
    }

    [Fact]
    public void AMissionThatTakesTheCollectedOnesPlaceAtOnce_StillGetsACard()
    {
        using var scene = new MissionScene();
        scene.UseLists(s_lists);
        ((MissionData)scene.Save.ActiveMission[0]).Progress = 10;
        Open(scene);
        TapCollect(scene, scene.Screen.MissionWidgets[0]!);

        // No cool-down: the slot refills before the collected card has gone.
        scene.Save.NextMissionTimes[0] = scene.Now;
        scene.Host.Frame();
        // There are three missions again while the collected one still holds its card, so the new
        // one has to wait for a card to come free.
        Assert.Equal(3, scene.Save.ActiveMission.Count);
        // Long enough for the collected card to be released, which takes a little over a second,
        // and handed to the newcomer.
        scene.Host.Seconds(1.6f);

        var shown = scene.Screen.MissionWidgets.Where(c => c!.MissionHandler != null).Select(c => c!.MissionHandler!.MissionData);
        // Sorting by goal leaves out which card shows which mission. The two missions with goal 5
        // keep their relative order, because OrderBy is stable.
        Assert.Equal(scene.Save.ActiveMission.Cast<MissionData>().OrderBy(m => m.ProgressGoal), shown.OrderBy(m => m.ProgressGoal));
        Assert.Equal(3, scene.Screen.MissionWidgets.Count(c => c!.SceneObject.ActiveSelf));
    }

    [Fact]
    public void TheWinScreensCallback_RunsOnceWhenTheScreenStartsToHide()
    {
        using var scene = new MissionScene();
        var calls = 0;
        MissionScreen.Show(() => calls++);
        scene.Host.Seconds(0.5f);
        Assert.True(scene.Screen.View!.IsVisible);
        // Being open is not enough to run the callback; it belongs to the hiding.
        Assert.Equal(0, calls);

        scene.Screen.View.Hide();
        scene.Host.Frame();
        // One frame after Hide is enough, so the callback does not wait for the hide animation to
        // end.
        Assert.Equal(1, calls);

        // Showing the screen without a callback must also drop the earlier one, or the count would
        // go to 2.
        MissionScreen.Show(null);
        scene.Host.Seconds(0.5f);
        scene.Screen.View.Hide();
        scene.Host.Seconds(0.5f);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void TheHomeScreensButton_OpensTheScreen_AndItsBadgeShowsWhileARewardWaits()
    {
        using var scene = new MissionScene();
        scene.UseLists(s_lists);
        var badge = scene.Host.World.FindObjectsOfType<MissionButton>().Single().Transform.Find("Badge")!.SceneObject;
        // No mission is finished yet; the win mission then reaches its goal of 5 and the badge
        // follows within a frame.
        Assert.False(badge.ActiveSelf);

        ((MissionData)scene.Save.ActiveMission[1]).Progress = 5;
        scene.Host.Frame();
        Assert.True(badge.ActiveSelf);

        Assert.True(scene.Host.TapText("MISSIONS"));
        scene.Host.Seconds(0.5f);
        Assert.True(scene.Screen.View!.IsVisible);
        // The tap on the button must not also reach the title screen, which would take the game
        // out of the lobby.
        Assert.Equal(QEGameState.LOBBY, scene.Game.State);

        TapCollect(scene, scene.Screen.MissionWidgets[1]!);
        scene.Host.Frame();
        Assert.False(badge.ActiveSelf);
    }

    /// <summary>
    /// Shows the screen without a callback and runs 0.4 seconds so that it is fully visible and can
    /// be tapped. This moves frame time but not the wall clock.
    /// </summary>
    private static void Open(MissionScene scene)
    {
        MissionScreen.Show(null);
        scene.Host.Seconds(0.4f);
        Assert.True(scene.Screen.View!.IsVisible);
    }

    /// <summary>
    /// Goes through the button and not through the card's own method, so the screen's blocking of
    /// touches is tested too.
    /// </summary>
    private static void TapCollect(MissionScene scene, MissionWidget card) => scene.Host.Tap(card.CollectButton!.GetComponent<Button>()!);

    /// <summary>
    /// Picks the coin counter that lives inside the missions screen. Single fails if there is none
    /// or more than one, so a test cannot read another screen's counter by mistake.
    /// </summary>
    private static CoinText ScreenCounter(MissionScene scene) =>
        scene.Host.World.FindObjectsOfType<CoinText>(includeInactive: true).Single(c => IsUnder(c.Transform, scene.Screen.Transform));

    /// <summary>
    /// Climbs from the child's parent to the root, so an object does not count as being under
    /// itself, and one without a parent gives false.
    /// </summary>
    private static bool IsUnder(Transform child, Transform parent)
    {
        for (var t = child.Parent; t != null; t = t.Parent)
        {
            if (t == parent)
            {
                return true;
            }
        }

        return false;
    }
}
