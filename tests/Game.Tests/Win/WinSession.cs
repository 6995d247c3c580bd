using Engine;
using Engine.Sdk;
using QuenLib;

namespace Game.Tests.Win;

/// <summary>
/// The authored game scene booted headless and taken straight to a won level with a known purse: the win view up,
/// its controls and the wallet at hand. Tuning is given as remote overrides before the boot.
/// </summary>
internal sealed class WinSession : IDisposable
{
    public WinSession(string? tuning = null, TestHost? host = null)
    {
        Host = host ?? new TestHost();
        Host.World.App.SystemLanguage = "English";
        if (tuning != null)
        {
            File.WriteAllText(Path.Combine(Host.DataPath, "remote_values.json"), $"{{ \"DOSAGE_SETUP\": \"{tuning}\" }}");
        }

        Host.Boot("scenes/Game");
        Host.Frame();
    }

    public TestHost Host { get; }

    public QGameManager Game => SingletonHelper.Get<QGameManager>()!;

    public LevelManager Levels => SingletonHelper.Get<LevelManager>()!;

    public SaveDataMainV1 Save => SingletonHelper.Get<SaveManager>()!.MainData;

    public GCurrency Coins => SingletonHelper.Get<GameSettings>()!.ZombieCurrency!;

    public float Wallet => Save.Inventory.GetMoney(Coins);

    public PublisherSdk Publisher => Sdk.Publisher;

    public SceneObject View => Host.World.Find("UI/Win")!;

    public WinScreenTosk Screen => View.GetComponent<WinScreenTosk>()!;

    public GaugeUI Gauge => View.GetComponentInChildren<GaugeUI>(includeInactive: true)!;

    public MultiplyCoinCallback GaugeButton => Multiply(gauge: true);

    public MultiplyCoinCallback FixedButton => Multiply(gauge: false);

    public Button Collect => Host.World.Find("UI/Win/Victory/Offers/Collect")!.GetComponent<Button>()!;

    /// <summary>The win view's wallet counter.</summary>
    public CoinText Counter => Host.World.Find("UI/Win/Victory/Coin Count")!.GetComponent<CoinText>()!;

    /// <summary>Runs frames until the SDK stand-in has its first interstitial and rewarded video ready.</summary>
    public void WaitForSdk() => Assert.True(Host.FramesUntil(() => Publisher.IsInterstitialAvailable && Publisher.IsRewardedAvailable, 600));

    /// <summary>Plays a level to its win with <paramref name="purse"/> coins earned; the win view is showing after it.</summary>
    public void Win(float purse)
    {
        Game.SetState(QEGameState.INGAME);
        Host.Frames(2);
        Levels.AddZombieMoney(purse);
        Game.SetState(QEGameState.VICTORY);
        Assert.True(Host.FramesUntil(() => View.GetComponent<UiView>()!.IsVisible, 120));
        Host.Frames(2);
    }

    /// <summary>Taps a control of the win view.</summary>
    public void Tap(Component control)
    {
        Host.Tap(control);
        Host.Frames(2);
    }

    /// <summary>Interstitials shown so far.</summary>
    public static int Interstitials() =>
        Engine.Device.ServiceLog.Current.Of("publisher", "Show").Count(c => Equals(c["type"], AdType.Interstitial));

    /// <summary>Runs frames until no advertisement is on screen.</summary>
    public void UntilAdEnds() => Assert.True(Host.FramesUntil(() => !Publisher.IsShowing, 600));

    /// <summary>Runs frames until the view has left VICTORY (the next level's lobby).</summary>
    public void UntilLobby(int frames = 600) => Assert.True(Host.FramesUntil(() => Game.State == QEGameState.LOBBY, frames));

    public void Dispose() => Host.Dispose();

    private MultiplyCoinCallback Multiply(bool gauge)
    {
        foreach (var button in View.GetComponentsInChildren<MultiplyCoinCallback>(includeInactive: true))
        {
            if (button.IsGaugeButton == gauge)
            {
                return button;
            }
        }

        throw new InvalidOperationException("the win view has no " + (gauge ? "gauge" : "fixed") + " multiply button");
    }
}
