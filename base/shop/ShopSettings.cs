using Engine;

namespace QuenLib;

/// <summary>The authored description of one shop screen: its pages, the page shown first and the advertisement reward.</summary>
public sealed class ShopSettings : SettingsAsset
{
    /// <summary>Page shown first; also the first active page dot.</summary>
    public int StartPage;

    /// <summary>What the advertisement-reward button pays.</summary>
    public GCurrencyAmount AdReward;

    public ShopPageList ShopPage = new();

    /// <summary>Preview camera instantiated when none is registered yet.</summary>
    public UI3DCamera? Icon3DRendererTemplate;
}
