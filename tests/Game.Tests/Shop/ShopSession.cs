using Engine;
using Engine.Sdk;
using QuenLib;

namespace Game.Tests.Shop;

/// <summary>
/// The game scene booted headless in English with the publisher's stand-in ready at once, for driving its shop
/// screens: open them, equip guns, watch rewarded videos by tapping their buttons.
/// </summary>
internal sealed class ShopSession : IDisposable
{
    /// <param name="tuning">Tunable overrides as the remote setup text ("Name=$value;...").</param>
    /// <param name="dataPath">A data folder to keep across sessions (a restart of the game), else a fresh one.</param>
    public ShopSession(string? tuning = null, string? dataPath = null)
    {
        Host = new TestHost(dataPath != null ? new HostOptions { DataPath = dataPath } : null);
        Host.World.App.SystemLanguage = "English";
        if (tuning != null)
        {
            File.WriteAllText(Path.Combine(Host.DataPath, "remote_values.json"), $"{{ \"DOSAGE_SETUP\": \"{tuning}\" }}");
        }

        Host.Boot("scenes/Game");
        Sdk.Publisher.LoadSeconds = 0f;
        Sdk.Publisher.CompleteInitialization();
        Assert.True(Host.FramesUntil(() => Sdk.Publisher.IsRewardedAvailable, 120));
        Host.Frames(3);
    }

    public TestHost Host { get; }

    public SaveDataMainV1 Save => SingletonHelper.Get<SaveManager>()!.MainData;

    public GInventory Inventory => Save.Inventory;

    public SkinInventory Equipped => Save.EquippedSkin;

    public GCurrency Coins => Assets.Load<GCurrency>("settings/economy/Coins");

    public GoldGunScreen GoldScreen => Host.World.FindObjectOfType<GoldGunScreen>(includeInactive: true)!;

    public static ShopUIManager Shop(ShopType type) => ShopUIManager.Shops[(int)type]!;

    public static ShopPageHandler Handler(ShopType type) => Shop(type).GetComponent<ShopPageHandler>()!;

    public static SkinItem Gun(string name) => Assets.Load<SkinItem>("settings/shop/guns/" + name);

    /// <summary>Owns and equips a skin.</summary>
    public void Equip(SkinItem skin)
    {
        Inventory.AddItem(skin, 1);
        skin.Use(1);
        Host.Frame();
    }

    /// <summary>Shows a shop and lets its show settle.</summary>
    public void Open(ShopType type)
    {
        Shop(type).UIView!.Show();
        Host.Seconds(0.5f);
    }

    public void Close(ShopType type)
    {
        Shop(type).UIView!.Hide();
        Host.Seconds(0.5f);
    }

    /// <summary>Taps a rewarded button and lets the stand-in's video end the scripted way.</summary>
    public void WatchVideo(Component button, AdOutcome outcome = AdOutcome.Watched)
    {
        Sdk.Publisher.ScriptOutcome(AdType.Rewarded, outcome);
        Host.Tap(button);
        Assert.True(Host.FramesUntil(() => !Sdk.Publisher.IsShowing, 600));
        Host.Frames(2);
        Assert.True(Host.FramesUntil(() => Sdk.Publisher.IsRewardedAvailable, 600));
    }

    /// <summary>The gun page's gold-gun rewarded button.</summary>
    public Button GoldVideoButton() => Handler(ShopType.GUN).GoldLockedPanel!.GetComponentInChildren<Button>(includeInactive: true)!;

    public void Dispose() => Host.Dispose();
}
