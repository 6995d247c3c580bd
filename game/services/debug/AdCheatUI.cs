using Engine;

/// <summary>Debug panel "Advertising": switches the level-end interstitials off and on for the rest of the run.</summary>
public sealed class AdCheatUI : ICheatUI
{
    public string GetUIName() => "Advertising";

    public void OnCheatGUI()
    {
        if (GuiLayout.Button(InterstitialAd.AdsDisabled ? "EnableAds" : "DisableAds"))
        {
            InterstitialAd.AdsDisabled = !InterstitialAd.AdsDisabled;
        }
    }
}
