using Engine.Sdk;
using Korvalet;
using QuenLib;

namespace Game.Tests.Services;

/// <summary>What reaches the outside analytics over a scripted play session of the game scene.</summary>
[Collection("Engine")]
public sealed class AnalyticsSessionTests
{
    /// <summary>
    /// Derived by dividing by the 1/60 s frame length instead of being written as 60, so the text
    /// follows the same float rounding as a measured rate.
    /// </summary>
    private static readonly string s_fps = (1f / (1f / 60f)).ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// With a constant frame length each window has the same rate, so minimum, maximum, mean and
    /// median share one value. The array order is the sending order, which the list comparison
    /// checks.
    /// </summary>
    private static string[] Fps(int level) => new[]
    {
        $"publisher Perfs:FPS:ByLevel:Min:{level}={s_fps}",
        $"publisher Perfs:FPS:ByLevel:Max:{level}={s_fps}",
        $"publisher Perfs:FPS:ByLevel:Mean:{level}={s_fps}",
        $"publisher Perfs:FPS:ByLevel:Median:{level}={s_fps}",
    };

    [Fact]
    public void ScriptedSession_ReachesTheSdksAsTheExpectedEvents()
    {
        using var session = new GameSession();
        // Starts the stored count at 4, so the single interstitial shown below is the fifth and
        // sets off the is_watched_5 milestone. It also leads to the 5 asserted at the end.
        Data.Set("interstitials_shown", 4);
        session.WaitForSdk();

        // Launch, then two levels won and the third lost (the content has 3 levels: level 3 is not reported).
        session.PlayLevel(win: true);
        session.PlayLevel(win: true);
        session.PlayLevel(win: false);

        // A rewarded video watched to the end, then an interstitial, both at real level index 2.
        session.Hub.RewardedVideoTriggered("EndCoinsX5");
        // This show goes straight to the publisher, so the Triggered event has to come from the
        // hub call before it. Opened, Taken and Closed follow from the show itself.
        session.Publisher.ShowRewarded("EndCoinsX5");
        // The video must be off the screen first, because the publisher refuses an interstitial
        // while another ad is showing.
        session.UntilAdEnds();
        session.Publisher.ShowInterstitial("level");
        session.UntilAdEnds();
        // Gives the next interstitial time to load, so its Ready:2 lines are recorded before the
        // pause adds Session:1:Played.
        session.WaitForSdk();

        // Read before the pause ends the session, and rounded half to even like the session-end
        // report, so 12.5 would become 12.
        var played = MathF.Round(SingletonHelper.Get<SaveManager>()!.TimeSinceResume, MidpointRounding.ToEven);
        session.Host.Pause(true);
        // The clock reads Now on demand, so this moves the wall time while the app is paused. The
        // 3.5 minutes away appear as 3 whole minutes in Session:2:Started.
        session.Now = session.Now.AddMinutes(3.5);
        session.Host.Pause(false);
        session.Host.Frames(2);

        // After the resume: a second reward is the first of its session, not the first ever.
        session.Hub.RewardedVideoTriggered("EndCoinsX5");
        session.Publisher.ShowRewarded("EndCoinsX5");
        session.UntilAdEnds();

        var expected = new List<string>
        {
            "publisher GameLaunched=0",
            "publisher Session:1:Started=0",
            // The banner is asked for once the publisher has initialised, and loads with the first ads.
            "analytics Banners:Loaded",
            "social BannerLoaded",
            "analytics Interstitials:Ready:0",
            "social InterstitialReady",
            // Total game time and level time are whole seconds; each try lasts 2 s plus the lobby frames.
            "publisher Levels:1:Started=1",
            "progression Start Level 1 0",
            "publisher Levels:1:Completed=2",
            "progression Complete Level 1 0",
        };
        expected.AddRange(Fps(1));
        // Level 2 starts at 3 s of total game time, but its Completed value is the 2 s of the
        // level, not a running total.
        expected.AddRange(new[]
        {
            "publisher Levels:2:Started=3",
            "progression Start Level 2 0",
            "publisher Levels:2:Completed=2",
            "progression Complete Level 2 0",
        });
        expected.AddRange(Fps(2));

        // Leaving the lost third level with no coins: the first upgrade is offered for a video.
        expected.AddRange(new[]
        {
            "analytics Rewarded:UpgradeIncome:Suggested:2",
            "social RewardedSuggested RewardedName=UpgradeIncome",
        });
        // A loss puts the level's seconds into both the Failed event and the progression score,
        // whereas a win reports score 0.
        expected.AddRange(new[]
        {
            "publisher Levels:3:Started=5",
            "progression Start Level 3 0",
            "publisher Levels:3:Failed=1",
            "progression Fail Level 3 1",
        });
        expected.AddRange(Fps(3));
        // The 2 in these ad names is the zero-based level index after two wins, the same level
        // that the progression events call 3.
        expected.AddRange(new[]
        {
            "analytics Rewarded:EndCoinsX5:Triggered:2",
            "social RewardedTriggered RewardedName=EndCoinsX5",
            "analytics Rewarded:EndCoinsX5:Opened:2",
            "social RewardedOpened RewardedName=EndCoinsX5",
            "analytics Rewarded:EndCoinsX5:Taken:2",
            "social RewardedTaken RewardedName=EndCoinsX5",
            "analytics Rewarded:FirstWatchedSession:EndCoinsX5",
            "social FirstRewardedSession RewardedName=EndCoinsX5",
            "analytics Rewarded:FirstWatched:EndCoinsX5",
            "social FirstRewardedEver RewardedName=EndCoinsX5",
            "analytics Rewarded:EndCoinsX5:Closed:2",
            "social RewardedClosed RewardedName=EndCoinsX5",
            // The fifth interstitial ever: the milestone goes first, straight to the publisher.
            "publisher UA:is_watched_5=0",
            "analytics Interstitials:ShowSucceeded:2",
            "social InterstitialShowSucceeded",
            "analytics Interstitials:Closed:2",
            "social InterstitialClosed",
            "analytics Interstitials:Ready:2",
            "social InterstitialReady",
            $"publisher Session:1:Played={played}",
            "publisher Session:2:Started=3",
            "analytics Rewarded:EndCoinsX5:Triggered:2",
            "social RewardedTriggered RewardedName=EndCoinsX5",
            "analytics Rewarded:EndCoinsX5:Opened:2",
            "social RewardedOpened RewardedName=EndCoinsX5",
            "analytics Rewarded:EndCoinsX5:Taken:2",
            "social RewardedTaken RewardedName=EndCoinsX5",
            "analytics Rewarded:FirstWatchedSession:EndCoinsX5",
            "social FirstRewardedSession RewardedName=EndCoinsX5",
            "analytics Rewarded:EndCoinsX5:Closed:2",
            "social RewardedClosed RewardedName=EndCoinsX5",
        });

        // Compares the whole list, so an extra, missing or reordered event fails the test, not
        // just a wrong value.
        Assert.Equal(expected, session.OutsideEvents());
        Assert.Equal(2, Data.Get("session_index", 0));
        Assert.Equal(5, Data.Get("interstitials_shown", 0));
        Assert.Equal(2, Data.Get("rewarded_videos_shown", 0));
        // The fallback is true, so a false result can only come from a stored value.
        Assert.False(Data.Get("no_rewarded_video_yet", true));
        Assert.Empty(session.Host.Log.Errors);
    }

    [Fact]
    public void SendsBeforeTheSdkIsReady_AreHeld_ThenFlushedInOrderWhenThePublisherInitialises()
    {
        // The hold is set once the host exists but before the scene boots. Set any later, the
        // publisher could already have initialised and nothing would queue.
        using var session = new GameSession(host => host.World.GetSystem<SdkServices>().Publisher.HoldInitialization = true);
        session.Host.Seconds(2f);
        session.Hub.GASend("Early:First");
        // A suggestion goes to both outside SDKs, which is why three sends leave 3 entries in the
        // analytics queue and 1 in the social queue.
        session.Hub.OnRewardedVideoButtonSuggested("EndCoinsX5");
        session.Hub.GASend("Early:Valued", 4f);
        session.Host.Seconds(1f);

        Assert.Empty(Sdk.Analytics.DesignEvents);
        Assert.Empty(Sdk.Social.AppEvents);
        Assert.Equal(3, session.Hub.AnalyticsSdkSender.QueuedCount);
        Assert.Equal(1, session.Hub.SocialSdkSender.QueuedCount);

        // Releasing the hold flushes the queues within this assignment, as no frame runs before
        // the checks below.
        session.Publisher.HoldInitialization = false;

        Assert.Equal(
            new[] { "Early:First", "Rewarded:EndCoinsX5:Suggested:0", "Early:Valued" },
            Sdk.Analytics.DesignEvents.Select(e => e.Name));
        Assert.Equal(4f, Sdk.Analytics.DesignEvents[2].Value);
        Assert.All(Sdk.Analytics.DesignEvents, e => Assert.False(e.BeforeInitialized));
        Assert.Equal(new[] { "RewardedSuggested" }, Sdk.Social.AppEvents.Select(e => e.Name));
        Assert.Equal(0, session.Hub.AnalyticsSdkSender.QueuedCount);

        // After the flush a send passes straight through without waiting for a frame, which makes
        // 3 + 1 events.
        session.Hub.GASend("Later");
        Assert.Equal(4, Sdk.Analytics.DesignEvents.Count);
    }
}
