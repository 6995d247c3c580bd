/*
 * Checks when a level end may show an interstitial and that each request's callback runs exactly
 * once. The tests boot a GameSession at a saved level, wait for the SDK, then advance real time
 * past the 30-second mark before calling TryDisplayAd. A refused request is answered inside the
 * call; an accepted one is answered when the ad ends or fails. Counters raised by the callbacks
 * reveal both lost and doubled answers.
 */
using Engine;
using Engine.Sdk;

namespace Game.Tests.Services;

/// <summary>Interstitials at level ends: the level gate, the real-time cool-down and the one answer per request.</summary>
[Collection("Engine")]
public sealed class InterstitialAdTests
{
    /// <summary>
    /// The first two rows pass all conditions. Each of the others breaks just one: level index 1 is
    /// too low, 29 s is inside the first 30 seconds, and the last row has ads disabled.
    /// </summary>
    [Theory]
    [InlineData(2, 31f, false, true)]
    [InlineData(7, 31f, false, true)]
    [InlineData(1, 31f, false, false)]
    [InlineData(2, 29f, false, false)]
    [InlineData(2, 31f, true, false)]
    public void FirstInterstitial_NeedsRealLevelIndexTwo_ThirtySecondsAfterStart_AndAdsEnabled(int level, float seconds, bool adsDisabled, bool shown)
    {
        using var session = new GameSession(savedLevel: level);
        session.WaitForSdk();
        // The SDK wait has already used some real time, so only the rest is run. If it took 3 s, a
        // target of 31 leaves 28 to go.
        RunRealSeconds(session, seconds - Time.RealTimeSinceStartup);
        InterstitialAd.AdsDisabled = adsDisabled;

        var calls = 0;
        InterstitialAd.GetInstance()!.TryDisplayAd(() => calls++);

        // No frame has run yet, so a count of 1 means the refusal was answered inside the call,
        // while a shown ad still owes its answer.
        Assert.Equal(shown ? 0 : 1, calls);
        session.Host.Frames(2);
        Assert.Equal(shown, session.Publisher.Overlay.Visible);
        // Returns at once when nothing was shown, so both kinds of row can share the checks below.
        session.UntilAdEnds();
        Assert.Equal(1, calls);
        Assert.Equal(shown ? 1 : 0, ServiceCalls("Show"));
    }

    [Fact]
    public void AClosedInterstitial_RestartsTheCoolDown_AndAFailedOneDoesNot()
    {
        using var session = new GameSession(savedLevel: 3);
        var ads = InterstitialAd.GetInstance()!;
        session.WaitForSdk();
        RunRealSeconds(session, 31f - Time.RealTimeSinceStartup);

        var calls = 0;
        ads.TryDisplayAd(() => calls++);
        session.UntilAdEnds();
        Assert.Equal(1, calls);
        // The new cool-down runs from the close, not from the request. Values are compared to one
        // decimal place.
        Assert.Equal(Time.RealTimeSinceStartup + 30f, ads.CoolDownEnd, 1);

        // In the cool-down: at once, no show.
        session.WaitForSdk();
        // An ad is loaded again by now, so the cool-down is the only reason left for the refusal.
        ads.TryDisplayAd(() => calls++);
        Assert.Equal(2, calls);
        Assert.Equal(1, ServiceCalls("Show"));

        // Passes the 30-second cool-down, so the next request reaches the publisher and meets the
        // scripted failure.
        RunRealSeconds(session, 31f);
        session.Publisher.ScriptOutcome(AdType.Interstitial, AdOutcome.Failed);
        var coolDown = ads.CoolDownEnd;
        ads.TryDisplayAd(() => calls++);
        session.UntilAdEnds();
        session.Host.Frames(2);
        Assert.Equal(3, calls);
        // A failed show still answers its caller but must leave this value exactly as it was.
        Assert.Equal(coolDown, ads.CoolDownEnd);

        // The failure left the cool-down alone: the next level end may try again at once.
        session.WaitForSdk();
        ads.TryDisplayAd(() => calls++);
        // Pending straight after the call means the request was accepted, not refused by a
        // cool-down.
        Assert.True(ads.IsPending);
        session.UntilAdEnds();
        Assert.Equal(4, calls);
    }

    [Fact]
    public void ARequestWhileOneIsShowing_IsAnsweredAtOnce_AndTheFirstCallerIsStillAnsweredOnce()
    {
        using var session = new GameSession(savedLevel: 2);
        var ads = InterstitialAd.GetInstance()!;
        session.WaitForSdk();
        RunRealSeconds(session, 31f - Time.RealTimeSinceStartup);

        var first = 0;
        var second = 0;
        ads.TryDisplayAd(() => first++);
        session.Host.Frames(2);
        // The second request arrives while the first ad is on screen. It must get its own answer
        // without using up or replacing the first caller's callback.
        ads.TryDisplayAd(() => second++);

        Assert.Equal(0, first);
        Assert.Equal(1, second);
        session.UntilAdEnds();
        // Extra frames after the close give a late duplicate answer the chance to show up in the
        // counters.
        session.Host.Frames(5);
        Assert.Equal(1, first);
        Assert.Equal(1, second);
    }

    [Fact]
    public void TwoRequestsRefusedBehindAnotherAdvertisement_AreEachAnsweredOnce()
    {
        using var session = new GameSession(savedLevel: 2);
        var ads = InterstitialAd.GetInstance()!;
        session.WaitForSdk();
        RunRealSeconds(session, 31f - Time.RealTimeSinceStartup);

        // A rewarded video is on screen: the SDK still reports its interstitial ready but refuses to show it.
        session.Publisher.ShowRewarded("EndCoinsX5");
        session.Host.Frames(2);
        // Confirms the setup: the component sees a ready ad, so the refusal has to come from the
        // publisher's show call.
        Assert.True(session.Publisher.IsInterstitialAvailable);
        var first = 0;
        var second = 0;
        ads.TryDisplayAd(() => first++);
        ads.TryDisplayAd(() => second++);
        session.UntilAdEnds();
        session.Host.Frames(5);

        Assert.Equal(1, first);
        Assert.Equal(1, second);
        // A request left pending here would block later ones, so the refusals must clear that
        // state too.
        Assert.False(ads.IsPending);
    }

    [Fact]
    public void AGrantedReward_RestartsTheCoolDown_EvenWithoutACaller_AndAnUnrequestedCloseDoesNot()
    {
        using var session = new GameSession(savedLevel: 2);
        var ads = InterstitialAd.GetInstance()!;
        session.WaitForSdk();
        RunRealSeconds(session, 31f - Time.RealTimeSinceStartup);

        // An interstitial nobody asked for through the component: its close restarts nothing.
        var coolDown = ads.CoolDownEnd;
        // Calls the publisher directly, so the component has no request of its own when the close
        // event arrives.
        session.Publisher.ShowInterstitial(InterstitialAd.Placement);
        session.UntilAdEnds();
        Assert.Equal(coolDown, ads.CoolDownEnd);

        // With a null callback there is no caller to answer, yet the granted reward must still
        // restart the interstitial cool-down.
        RewardedVideoAd.GetInstance()!.ShowRewardedVideo("EndCoinsX5", null);
        session.UntilAdEnds();
        Assert.Equal(Time.RealTimeSinceStartup + 30f, ads.CoolDownEnd, 1);
    }

    /// <summary>Advances real time quickly: long frames while nothing is on screen.</summary>
    internal static void RunRealSeconds(GameSession session, float seconds)
    {
        // The target may already have passed during the SDK wait, which makes the difference zero
        // or negative.
        if (seconds <= 0f)
        {
            return;
        }

        // At 0.25 s a frame, 28 s takes 112 frames instead of 1680.
        session.Host.FrameSeconds = 0.25f;
        session.Host.Seconds(seconds);
        // Goes back to the normal frame length, because later waits are limited to 600 frames,
        // which is 10 s at this rate.
        session.Host.FrameSeconds = 1f / 60f;
    }

    /// <summary>
    /// Filters by ad type, so calls of the same name for rewarded videos are not counted.
    /// </summary>
    private static int ServiceCalls(string name) =>
        Engine.Device.ServiceLog.Current.Of("publisher", name).Count(c => Equals(c["type"], AdType.Interstitial));
}
