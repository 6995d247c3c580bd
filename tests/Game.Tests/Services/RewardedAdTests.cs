/*
 * Plays rewarded videos inside a running GameSession and checks how each press of a rewarded
 * button is answered. A test opens the session first, because TestButton.Create hangs its button
 * under the "UI" object of the current world. It then scripts the publisher where needed, presses,
 * and steps frames or seconds so that animations, availability and ad callbacks can run. The
 * results are read from the button's watched and failed counts, its icon and active state, and the
 * analytics events.
 */
using System.Numerics;
using Engine;
using Engine.Sdk;

namespace Game.Tests.Services;

/// <summary>Rewarded videos through a rewarded button: outcomes, availability, and one answer per press.</summary>
[Collection("Engine")]
public sealed class RewardedAdTests
{
    /// <summary>
    /// Skipped and Failed share the expected counts (0 watched, 1 failed): a button tells its
    /// listeners only whether the reward was earned, not why it was missed.
    /// </summary>
    [Theory]
    [InlineData(AdOutcome.Watched, 1, 0)]
    [InlineData(AdOutcome.Skipped, 0, 1)]
    [InlineData(AdOutcome.Failed, 0, 1)]
    public void AButtonsVideo_ReachesExactlyOneOfItsEvents(AdOutcome outcome, int watched, int failed)
    {
        using var session = new GameSession();
        session.WaitForSdk();
        var button = TestButton.Create();
        session.Host.Seconds(0.4f);
        button.Ad.TryToShow();
        session.Host.Seconds(0.5f);
        Assert.True(button.Ad.SceneObject.ActiveInHierarchy);

        // The outcome has to be scripted before the press, since the video that the press starts
        // ends with it.
        session.Publisher.ScriptOutcome(AdType.Rewarded, outcome);
        button.Press();
        session.UntilAdEnds();
        // The extra second gives a late or repeated answer time to arrive, so the counts below
        // would show it.
        session.Host.Seconds(1f);

        Assert.Equal(watched, button.Watched);
        Assert.Equal(failed, button.Failed);
        Assert.False(RewardedVideoAd.GetInstance()!.IsPending);
        // The event is expected for all three outcomes: it records that a video was triggered, not
        // that it was watched.
        Assert.Contains(Sdk.Analytics.DesignEvents, e => e.Name == "Rewarded:EndCoinsX5:Triggered:0");
    }

    [Fact]
    public void NoVideoReady_AnswersFalseAtOnce_WithoutTellingAnalytics()
    {
        // Initialization is held from the session's setup callback and WaitForSdk is not called,
        // so no video can become ready during this test.
        using var session = new GameSession(host => host.World.GetSystem<SdkServices>().Publisher.HoldInitialization = true);
        // An ordinary button stays inactive until a video is available; this flag keeps it on
        // screen so that it can be pressed without one.
        var button = TestButton.Create(alwaysTryToShow: true);
        session.Host.Frames(3);

        button.Press();

        // No frame runs between the press and these checks, so the failed answer has to arrive
        // inside the Press call itself.
        Assert.Equal(0, button.Watched);
        Assert.Equal(1, button.Failed);
        Assert.Same(button.Loading, button.Icon.Sprite);
        Assert.Empty(Sdk.Analytics.DesignEvents);
    }

    [Fact]
    public void PressedTwice_PaysOnce_AndTheSecondPressFailsNothing()
    {
        using var session = new GameSession();
        session.WaitForSdk();
        var button = TestButton.Create(alwaysTryToShow: true);
        session.Host.Frames(2);

        button.Press();
        session.Host.Frames(1);
        // One frame after the first press its video is still unanswered, so this press meets a
        // pending request. It must neither start another video nor raise the failed event.
        button.Press();
        session.UntilAdEnds();
        session.Host.Seconds(1f);

        Assert.Equal(1, button.Watched);
        Assert.Equal(0, button.Failed);
        // Counting at the publisher shows that only one reward was received, so the single Watched
        // is not merely a second reward being swallowed by the button.
        Assert.Equal(1, Engine.Device.ServiceLog.Current.Count("publisher", "RewardedReceived"));
    }

    [Fact]
    public void TwoRewardedRequestsRefusedBehindAnInterstitial_AreEachAnsweredFalseOnce()
    {
        using var session = new GameSession();
        var ads = RewardedVideoAd.GetInstance()!;
        session.WaitForSdk();
        session.Publisher.ShowInterstitial(InterstitialAd.Placement);
        session.Host.Frames(2);
        // A rewarded video is available even now, so the refusals below come from the interstitial
        // being up and not from a lack of videos.
        Assert.True(session.Publisher.IsRewardedAvailable);

        // The list keeps both order and repeats: a callback answered twice would add a third entry
        // and fail the comparison.
        var answers = new List<string>();
        ads.ShowRewardedVideo("First", rewarded => answers.Add("first " + rewarded));
        ads.ShowRewardedVideo("Second", rewarded => answers.Add("second " + rewarded));
        session.UntilAdEnds();
        session.Host.Frames(5);

        // The order is part of the check: the later request is answered first, and the earlier one
        // after it.
        Assert.Equal(new[] { "second False", "first False" }, answers);
        Assert.False(ads.IsPending);
    }

    [Fact]
    public void Availability_ShowsAndHidesTheButton_AndAPendingShowRequestWaitsForIt()
    {
        using var session = new GameSession();
        var button = TestButton.Create();
        session.Host.Seconds(0.4f);
        // The SDK has not been waited for yet, so availability is still false and the button has
        // hidden itself.
        Assert.False(RewardedVideoAd.isRewardedVideoAvailable.GetValue());
        Assert.False(button.Ad.SceneObject.ActiveSelf);

        // Asked for before a video is ready: it grows in once one is, and is suggested once.
        button.Ad.TryToShow();
        Assert.False(button.Ad.SceneObject.ActiveSelf);
        session.WaitForSdk();
        session.Host.Seconds(0.5f);
        Assert.True(button.Ad.SceneObject.ActiveSelf);
        // The grow animation ends at a scale of 1.5 on each axis, not at 1.
        Assert.Equal(new Vector3(1.5f), button.Ad.Transform.LocalScale);
        Assert.Single(Sdk.Analytics.DesignEvents, e => e.Name == "Rewarded:EndCoinsX5:Suggested:0");

        // Already visible: no second suggestion.
        button.Ad.TryToShow();
        Assert.Single(Sdk.Analytics.DesignEvents, e => e.Name == "Rewarded:EndCoinsX5:Suggested:0");

        // The SDK has nothing to give: the button shrinks away.
        session.Publisher.ScriptOutcome(AdType.Rewarded, AdOutcome.NotAvailable);
        session.Host.Seconds(0.5f);
        Assert.False(RewardedVideoAd.isRewardedVideoAvailable.GetValue());
        Assert.False(button.Ad.SceneObject.ActiveSelf);
    }

    [Fact]
    public void AHideBeforeAvailability_CancelsTheShowRequest_AndPreventSpawnIgnoresAvailability()
    {
        using var session = new GameSession();
        var cancelled = TestButton.Create();
        var prevented = TestButton.Create();
        prevented.Ad.PreventSpawn = true;
        session.Host.Frames(2);

        cancelled.Ad.TryToShow();
        // Nothing is visible yet, so what Hide cancels is the waiting request. Without this call
        // the button would grow in once the SDK is ready, as the availability test shows.
        cancelled.Ad.Hide();
        prevented.Ad.TryToShow();
        session.WaitForSdk();
        session.Host.Seconds(0.5f);

        Assert.False(cancelled.Ad.SceneObject.ActiveSelf);
        Assert.False(prevented.Ad.SceneObject.ActiveSelf);
        // PreventSpawn wins over availability: the SDK is ready by now, yet the button still
        // reports that it cannot display an ad.
        Assert.False(prevented.Ad.CanDisplayAd);
    }

    [Fact]
    public void AnAlwaysVisibleButton_SpinsItsLoadingIcon_UntilAVideoIsReady()
    {
        using var session = new GameSession();
        var button = TestButton.Create(alwaysTryToShow: true);
        session.Host.Frames(10);

        Assert.True(button.Ad.SceneObject.ActiveSelf);
        Assert.Same(button.Loading, button.Icon.Sprite);
        Assert.NotEqual(Quaternion.Identity, button.Icon.Transform.LocalRotation);

        session.WaitForSdk();
        session.Host.Frames(2);
        Assert.Same(button.Default, button.Icon.Sprite);
        // The rotation must go back to identity along with the sprite, or the normal icon would
        // stay tilted at whatever angle the spin had reached.
        Assert.Equal(Quaternion.Identity, button.Icon.Transform.LocalRotation);

        // Without internet the icon goes back to loading at the next physics step.
        session.Host.World.App.InternetReachable = false;
        session.Host.Frames(3);
        Assert.Same(button.Loading, button.Icon.Sprite);
    }

    [Fact]
    public void RewardLabel_ShowsTheEndGameMultiplier_AndGivesItToTheMoneyCounter()
    {
        using var session = new GameSession();
        var money = session.Host.World.Find("UI/Win")!.GetComponentInChildren<QuenLib.UIRewardMoney>(includeInactive: true)!;
        // Starting from 1 makes sure that the 3 checked below was put there by the label
        // component.
        money.m_multiplier = 1f;
        var label = new SceneObject("Multiply Label");
        // The label stays inactive until RewardMoney is assigned, so the component starts up with
        // its counter already in place.
        label.SetActive(false);
        label.AddComponent<RectTransform>();
        var text = label.AddComponent<Text>();
        label.AddComponent<RewardButtonGetText>().RewardMoney = money;
        label.SetActive(true);
        session.Host.Frames(1);

        Assert.Equal(3f, money.m_multiplier);
        Assert.Equal("x3", text.Value);
    }

    /// <summary>A rewarded button built the way the screens author one: a button with an icon child.</summary>
    private sealed class TestButton
    {
        private TestButton(RewardedAdButton ad, Button button, Image icon, Sprite normal, Sprite loading)
        {
            Ad = ad;
            UiButton = button;
            Icon = icon;
            Default = normal;
            Loading = loading;
            // Both events are counted from construction on. Create builds this wrapper before it
            // activates the root, so an answer raised during activation would be counted too.
            ad.OnAdWatched.AddListener(() => Watched++);
            ad.OnAdFailed.AddListener(() => Failed++);
        }

        public RewardedAdButton Ad { get; }

        public Button UiButton { get; }

        public Image Icon { get; }

        public Sprite Default { get; }

        public Sprite Loading { get; }

        public int Watched { get; private set; }

        public int Failed { get; private set; }

        public static TestButton Create(bool alwaysTryToShow = false)
        {
            // Needs a current world that has a "UI" object, so a GameSession must exist before the
            // call.
            var canvas = World.Require().Find("UI")!;
            var root = new SceneObject("Rewarded Button");
            // The root is inactive while it is put together. Activating it at the end lets the ad
            // component start with its icon, loading sprite and AlwaysTryToShow flag already set.
            root.SetActive(false);
            root.Transform.SetParent(canvas.Transform, false);
            root.AddComponent<RectTransform>().SizeDelta = new Vector2(200, 80);
            root.AddComponent<Image>();
            var button = root.AddComponent<Button>();
            var iconObject = new SceneObject("Icon");
            iconObject.Transform.SetParent(root.Transform, false);
            iconObject.AddComponent<RectTransform>();
            var icon = iconObject.AddComponent<Image>();
            var normal = Sprite.Create(SpriteShape.Circle, 16, 16, name: "Video");
            var loading = Sprite.Create(SpriteShape.Ring, 16, 16, name: "Loading");
            icon.Sprite = normal;
            var ad = root.AddComponent<RewardedAdButton>();
            ad.Icon = icon;
            ad.LoadingSprite = loading;
            ad.AlwaysTryToShow = alwaysTryToShow;
            var test = new TestButton(ad, button, icon, normal, loading);
            root.SetActive(true);
            return test;
        }

        /// <summary>
        /// Goes through the UI button, so the wiring between the button and the ad component is
        /// tested as well.
        /// </summary>
        public void Press() => UiButton.Press();
    }
}
