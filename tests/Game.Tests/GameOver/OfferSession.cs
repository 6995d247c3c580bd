using System.Numerics;
using Engine;
using Engine.Sdk;
using QuenLib;

namespace Game.Tests.GameOver;

/// <summary>
/// The authored game scene booted headless at a saved level, with the power offers and the game-over view at hand.
/// Tuning is given as remote overrides before the boot.
/// </summary>
internal sealed class OfferSession : IDisposable
{
    /// <summary>A lobby tap outside every control.</summary>
    public static readonly Vector2 Middle = new(270, 300);

    /// <summary>A game-over tap outside its controls.</summary>
    public static readonly Vector2 Away = new(270, 820);

    public OfferSession(string? tuning = null, int savedLevel = 0, int permanent = 0, bool alternative = false)
    {
        Host.World.App.SystemLanguage = "English";
        if (tuning != null)
        {
            File.WriteAllText(Path.Combine(Host.DataPath, "remote_values.json"), $"{{ \"DOSAGE_SETUP\": \"{tuning}\" }}");
        }

        Host.Boot("scenes/Game");
        Save.Level = savedLevel;
        Save.PermanentBulletType = permanent;

        // Notifications already allowed: the permission prompt (on a power running out, back in the lobby) stays away.
        Save.HasNotificationsEnabled = true;

        // The saved level (or its alternative) loads in the first frame.
        Levels.ShouldLoadAlternativeLevel = alternative;
        Host.Frame();
        Host.Frame();
        Input.BulletType = (BulletType)permanent;
    }

    public TestHost Host { get; } = new();

    public QGameManager Game => SingletonHelper.Get<QGameManager>()!;

    public LevelManager Levels => SingletonHelper.Get<LevelManager>()!;

    public SaveDataMainV1 Save => SingletonHelper.Get<SaveManager>()!.MainData;

    public InputController Input => SingletonHelper.Get<InputController>()!;

    public PublisherSdk Publisher => Sdk.Publisher;

    public SkipLevelCallback Skip => One<SkipLevelCallback>();

    public PowerRewardReminder Reminder => One<PowerRewardReminder>();

    public PowerRewardCallback KeepOffer => One<PowerRewardCallback>();

    public LaserRewardCallback LaserOffer => One<LaserRewardCallback>();

    public UiView GameOverView => View("Screens", "GameOver");

    public UiView WinView => View("Screens", "Win");

    public QEGameState State => Game.State;

    public static UiView View(string category, string name) => UiViews.Get(category, name);

    public T One<T>() where T : Component => Host.World.FindObjectsOfType<T>().Single();

    /// <summary>The SDK stand-in has a rewarded video and an interstitial ready.</summary>
    public void WaitForSdk() => Assert.True(Host.FramesUntil(() => Publisher.IsInterstitialAvailable && Publisher.IsRewardedAvailable, 600));

    /// <summary>The SDK ready and the interstitial's start-up cool-down over.</summary>
    public void WaitForInterstitials()
    {
        WaitForSdk();
        Host.FrameSeconds = 0.25f;
        Host.Seconds(31f - Time.RealTimeSinceStartup);
        Host.FrameSeconds = 1f / 60f;
        Host.Frames(10);
    }

    /// <summary>Gives the player a temporary power for <paramref name="remaining"/> won levels.</summary>
    public void Carry(BulletType power, int remaining)
    {
        Input.BulletType = power;
        Input.RemainingLevelForBulletType = remaining;
    }

    /// <summary>Carries the power into a launched level and wins it; the win view is up after it.</summary>
    public void WinCarrying(BulletType power, int remaining)
    {
        Carry(power, remaining);
        Launch();
        Win();
    }

    /// <summary>Taps the lobby; the pre-start chain runs (its popups may hold the launch).</summary>
    public void TapToPlay()
    {
        Host.Frames(30);
        Host.Tap(Middle);
        Host.Frames(2);
    }

    /// <summary>Taps the lobby, declines a boss or bonus offer, and waits for play.</summary>
    public void Launch()
    {
        TapToPlay();
        Level.LevelPlayTests.DeclineAlternativeLevel(Host);
        Assert.True(Host.FramesUntil(() => State == QEGameState.INGAME, 120), "the level did not launch");
    }

    /// <summary>Loses the level in play; the game-over view is up after it.</summary>
    public void Lose()
    {
        Assert.True(LevelOutcomeCheat.LoseLevel());
        Assert.True(Host.FramesUntil(() => GameOverView.IsVisible, 300), "the game-over view did not show");
        Host.Frames(2);
    }

    /// <summary>Wins the level in play; the win view is up after it.</summary>
    public void Win()
    {
        Assert.True(LevelOutcomeCheat.WinLevel());
        Assert.True(Host.FramesUntil(() => WinView.IsVisible, 300), "the win view did not show");
        Host.Frames(2);
    }

    /// <summary>Leaves the win screen for the next level's lobby.</summary>
    public void LeaveWin()
    {
        WinView.GetComponent<WinScreen>()!.OnNextLevelClicked();
        UntilLobby();
    }

    /// <summary>Leaves the game over by its retry control.</summary>
    public void Retry()
    {
        Assert.True(Host.TapText("RETRY"));
        UntilLobby();
    }

    public void UntilLobby() => Assert.True(Host.FramesUntil(() => State == QEGameState.LOBBY, 600), "the lobby did not come back");

    /// <summary>Taps a rewarded button whose video is watched to its end.</summary>
    public void Watch(Component button)
    {
        Publisher.ScriptOutcome(AdType.Rewarded, AdOutcome.Watched);
        Host.Tap(button);
        Host.Frames(2);
        UntilAdEnds();
        Host.Frames(3);
    }

    public void UntilAdEnds() => Assert.True(Host.FramesUntil(() => !Publisher.IsShowing, 600), "the advertisement did not end");

    /// <summary>Interstitials shown so far.</summary>
    public static int Interstitials() =>
        Engine.Device.ServiceLog.Current.Of("publisher", "Show").Count(c => Equals(c["type"], AdType.Interstitial));

    public static int Sent(string uiEvent) => UiEvents.Sent.Count(e => e == uiEvent);

    public void Dispose() => Host.Dispose();
}
