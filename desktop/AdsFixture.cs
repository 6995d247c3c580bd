using Engine;
using Engine.Sdk;
using QuenLib;

namespace Rampart.Desktop;

/// <summary>
/// The game with its advertisements on screen, for checking the publisher stand-in's overlay and banner in the
/// window (not part of the game): "ads" asks the game's interstitial component for an interstitial, "ads-rewarded"
/// starts a rewarded video through the rewarded component, "ads-banner" leaves the lobby with its bottom banner.
/// The stand-in initialises and loads at once, the save says two levels were passed and the interstitial
/// cool-down is off, so the advertisements are up within a few frames. Its data lives in a scratch folder so
/// the player's own progress is left alone.
/// </summary>
internal static class AdsFixture
{
    public static void Build(HeadlessHost host, string variant)
    {
        var scratch = Path.Combine(Path.GetTempPath(), "rampart-ads-fixture");
        if (Directory.Exists(scratch))
        {
            Directory.Delete(scratch, recursive: true);
        }

        Directory.CreateDirectory(scratch);
        host.World.App.PersistentDataPath = scratch;
        File.WriteAllText(Path.Combine(scratch, "remote_values.json"), "{ \"InterstitialDelay\": 0.0 }");
        host.Boot(Program.GameScene);

        SingletonHelper.Get<SaveManager>()!.MainData.Level = 2;
        var publisher = Sdk.Publisher;
        publisher.LoadSeconds = 0f;
        publisher.CompleteInitialization();
        if (variant != "ads-banner")
        {
            new SceneObject("AdsFixture").AddComponent<Driver>().Rewarded = variant == "ads-rewarded";
        }
    }

    /// <summary>Asks for the advertisement once it has loaded and the banner is up.</summary>
    private sealed class Driver : Behaviour
    {
        private bool m_asked;

        public bool Rewarded { get; set; }

        protected override void OnUpdate()
        {
            var publisher = Sdk.Publisher;
            if (m_asked || !publisher.Banner.Visible)
            {
                return;
            }

            if (Rewarded && publisher.IsRewardedAvailable)
            {
                m_asked = true;
                RewardedVideoAd.GetInstance()!.ShowRewardedVideo("EndCoinsX5", rewarded => Log.Info("Ads fixture: rewarded " + rewarded));
            }
            else if (!Rewarded && publisher.IsInterstitialAvailable)
            {
                m_asked = true;
                InterstitialAd.GetInstance()!.TryDisplayAd(() => Log.Info("Ads fixture: interstitial over"));
            }
        }
    }
}
