/*
 * Exercises the analytics hub through a simulated game session with its own clock, and the queue
 * of AnalyticsSender directly. Pausing and resuming the host end and start sessions, whose index
 * and times are kept in the Data store; ad calls raise the video events. The tests read the
 * outcome from registered callbacks, from stored counters and from the design events the SDK
 * recorded.
 */
using Engine;
using Engine.Sdk;
using Korvalet;

namespace Game.Tests.Services;

/// <summary>The analytics hub's sessions, dispatch and send queues.</summary>
[Collection("Engine")]
public sealed class AnalyticsHubTests
{
    [Fact]
    public void FirstLaunch_StartsSessionOne_WithPreviousTimesEqualToNow_AndRepeatedResumesCountOnce()
    {
        using var session = new GameSession();
        var records = new List<object[]>();
        session.Hub.RegisterCallback(AnalyticEvent.SessionStarted, records.Add);
        session.Hub.RegisterCallback(AnalyticEvent.SessionEnded, records.Add);
        session.Host.Frames(2);
        // A resume with no pause before it must not open another session.
        session.Host.Pause(false);

        var (days, seconds) = CustomAnalytics.SessionTime(GameSession.Start);
        var started = Assert.Single(records);
        // The record holds the session index, then the day and the previous day, then the seconds
        // and the previous seconds. With no earlier session, the previous values equal the current
        // ones.
        Assert.Equal(new object[] { 1, days, days, seconds, seconds }, started);
        Assert.Equal(1, Data.Get("session_index", 0));
        Assert.Equal(seconds, Data.Get("session_seconds", 0f));

        session.Now = GameSession.Start.AddHours(6);
        session.Host.Pause(true);
        // Quitting while paused must not end the session again: the count stays at two.
        session.Host.Quit();
        var (laterDays, laterSeconds) = CustomAnalytics.SessionTime(session.Now);
        Assert.Equal(2, records.Count);
        Assert.Equal(new object[] { 1, laterDays, days, laterSeconds, seconds }, records[1]);
        // Six hours are a quarter of a day.
        Assert.Equal(0.25f, laterDays - days, 3);

        session.Host.Pause(false);
        session.Host.Pause(false);
        Assert.Equal(3, records.Count);
        Assert.Equal(2, records[2][0]);
        Assert.Equal(2, Data.Get("session_index", 0));
    }

    [Fact]
    public void SessionTime_CountsLocalDaysAndSecondsSince2021()
    {
        // Noon on 3 January is two and a half days after the start of 2021: 2 x 86,400 + 43,200 =
        // 216,000 seconds.
        var (days, seconds) = CustomAnalytics.SessionTime(new DateTime(2021, 1, 3, 12, 0, 0, DateTimeKind.Local));
        Assert.Equal(2.5f, days);
        Assert.Equal(216_000f, seconds);
    }

    [Fact]
    public void HandlerFailingAtSessionEnd_StillSavesTheStore()
    {
        var copy = Path.Combine(Path.GetTempPath(), "rampart-hub-save-" + Guid.NewGuid().ToString("N"));
        using (var session = new GameSession())
        {
            session.Host.Frames(2);
            session.Hub.RegisterCallback(AnalyticEvent.SessionEnded, _ => throw new InvalidOperationException("receiver broke"));
            session.Now = GameSession.Start.AddDays(1);
            session.Host.Pause(true);
            Directory.CreateDirectory(copy);
            // Copied while the session is still open, so the file proves that the pause itself
            // saved, not a later quit or dispose.
            File.Copy(Path.Combine(session.Host.DataPath, Data.FILE_NAME), Path.Combine(copy, Data.FILE_NAME));
        }

        using var reopened = new TestHost(new HostOptions { DataPath = copy });
        var (days, _) = CustomAnalytics.SessionTime(GameSession.Start.AddDays(1));
        Assert.Equal(days, Data.Get("session_days", 0f));
        Assert.Equal(1, Data.Get("session_index", 0));
    }

    [Fact]
    public void Dispatch_CallsEachHandlerOnce_InRegistrationOrder_AndRewardedEventsCarryDummyRvBeforeAnyTrigger()
    {
        using var session = new GameSession();
        session.WaitForSdk();
        var calls = new List<string>();
        CustomAnalytics.AnalyticEventHandler first = data => calls.Add("first " + data[0] + " " + data[1]);
        session.Hub.RegisterCallback(AnalyticEvent.RewardedVideoOpened, first);
        session.Hub.RegisterCallback(AnalyticEvent.RewardedVideoOpened, data => calls.Add("second"));
        // The same delegate again: it must neither run twice nor move behind the second handler.
        session.Hub.RegisterCallback(AnalyticEvent.RewardedVideoOpened, first);

        session.Publisher.ShowRewarded("NotTriggered");
        session.UntilAdEnds();

        // The name given to ShowRewarded does not reach the event; without a trigger first, the
        // placement is DummyRV and the number 0.
        Assert.Equal(new[] { "first DummyRV 0", "second" }, calls);
        Assert.Contains(Sdk.Analytics.DesignEvents, e => e.Name == "Rewarded:DummyRV:Opened:0");
    }

    [Theory]
    [InlineData(0, null)]
    [InlineData(4, "UA:is_watched_5")]
    [InlineData(9, "UA:is_watched_10")]
    [InlineData(10, null)]
    public void InterstitialMilestones_FireOnTheFifthAndTenthShownEver(int shownBefore, string? milestone)
    {
        using var session = new GameSession();
        // Seeds the lifetime counter, so the one ad shown below is number shownBefore + 1: 4 makes
        // it the fifth and fires, 10 makes it the eleventh and stays silent.
        Data.Set("interstitials_shown", shownBefore);
        session.WaitForSdk();
        session.Publisher.ShowInterstitial("level");
        session.UntilAdEnds();

        Assert.Equal(milestone == null ? Array.Empty<string>() : new[] { milestone }, MilestoneNames(session));
        Assert.Equal(shownBefore + 1, Data.Get("interstitials_shown", 0));
    }

    [Theory]
    [InlineData(0, null)]
    [InlineData(4, "UA:rv_watched_5")]
    [InlineData(9, "UA:rv_watched_10")]
    [InlineData(12, null)]
    public void RewardedMilestones_FireOnTheFifthAndTenthRewardEver(int shownBefore, string? milestone)
    {
        using var session = new GameSession();
        // Same scheme for rewards, with a counter of its own: 9 makes this the tenth, 12 the
        // thirteenth, past both milestones.
        Data.Set("rewarded_videos_shown", shownBefore);
        session.WaitForSdk();
        session.Publisher.ShowRewarded("EndCoinsX5");
        session.UntilAdEnds();

        Assert.Equal(milestone == null ? Array.Empty<string>() : new[] { milestone }, MilestoneNames(session));
        Assert.Equal(shownBefore + 1, Data.Get("rewarded_videos_shown", 0));
    }

    [Fact]
    public void Sender_AFailingQueuedSend_NeitherDropsLaterSendsNorRepeatsEarlierOnes()
    {
        using var host = new TestHost();
        var ready = false;
        var done = new List<int>();
        var sender = new AnalyticsSender(() => ready);
        sender.SendEvent(() => done.Add(1));
        sender.SendEvent(() => throw new InvalidOperationException("back end refused"));
        sender.SendEvent(null);
        sender.SendEvent(() => done.Add(3));
        Assert.Empty(done);
        // The null send takes a place in the queue too, so four wait.
        Assert.Equal(4, sender.QueuedCount);

        ready = true;
        // The first send after the check turns true empties the queue in order and then runs
        // itself. The failing entry is logged and passed over, and the next send finds nothing
        // left to repeat.
        sender.SendEvent(() => done.Add(4));
        sender.SendEvent(() => done.Add(5));

        Assert.Equal(new[] { 1, 3, 4, 5 }, done);
        Assert.Equal(0, sender.QueuedCount);
        Assert.Contains(host.Log.Errors, e => e.Contains("back end refused", StringComparison.Ordinal));
    }

    [Fact]
    public void Sender_WithoutAnInitialisedCheck_SendsAtOnce()
    {
        var done = 0;
        // A null check counts as ready, so nothing is queued.
        new AnalyticsSender(null).SendEvent(() => done++);
        Assert.Equal(1, done);
    }

    /// <summary>
    /// Keeps only the "UA:" events, since showing an ad may record other design events as well.
    /// </summary>
    private static List<string> MilestoneNames(GameSession session) =>
        Sdk.Publisher.DesignEvents.Select(e => e.Name).Where(n => n.StartsWith("UA:", StringComparison.Ordinal)).ToList();
}
