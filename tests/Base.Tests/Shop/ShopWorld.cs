using System.Numerics;
using Base.Tests.Save;
using Engine;
using QuenLib;

namespace Base.Tests.Shop;

/// <summary>
/// A world with the base library's services, the authored default gun and one authored shop screen on a
/// canvas (540 x 960, so canvas units are pixels), shown and settled. <paramref name="tune"/> may change the
/// loaded settings before the screen is created, as the game does with its tunables.
/// </summary>
internal sealed class ShopWorld : IDisposable
{
    public const string GUN_SHOP = "settings/shop/GunShopSettings";

    public ShopWorld(string settingsPath = GUN_SHOP, ShopType type = ShopType.GUN, Action<ShopSettings>? tune = null, bool show = true)
    {
        Host = new TestHost();
        LibraryObject.Settings().TranslationFile = Assets.Load<TextAsset>("text/translations");
        I18n.LoadLanguage();
        var library = new SceneObject("QuenLib");
        library.SetActive(false);
        library.AddComponent<QuenLibAnchor>();
        library.AddComponent<TimerManager>();
        library.AddComponent<SaveManager>();
        library.AddComponent<QGameplayCore>();
        library.SetActive(true);
        // The authored default skins of the other categories are the game's own types; the gun shop needs the gun only.
        var skins = new SkinSettings();
        skins.DefaultSkins[(int)SkinCategory.GUN] = Assets.Load<SkinItem>("settings/skins/DefaultGun");
        skins.SetSingleton();
        new SceneObject("Skins").AddComponent<SkinManager>();

        Settings = Assets.Load<ShopSettings>(settingsPath);
        tune?.Invoke(Settings);
        Coins = Assets.Load<GCurrency>("settings/economy/Coins");
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<Canvas>();
        var holder = new SceneObject("Holder");
        holder.SetActive(false);
        holder.Transform.SetParent(canvas.Transform, worldPositionStays: false);
        var holderRect = holder.AddComponent<RectTransform>();
        holderRect.AnchorMin = Vector2.Zero;
        holderRect.AnchorMax = Vector2.One;
        holderRect.SizeDelta = Vector2.Zero;
        Screen = EngineObject.Instantiate(Assets.Load<SceneObject>("templates/shop/ShopScreen"), holder.Transform);
        Shop = Screen.GetComponent<ShopUIManager>()!;
        Shop.m_shopSettings = Settings;
        Shop.m_shopType = type;
        holder.SetActive(true);
        Host.Frames(2);
        if (show)
        {
            View.Show(instant: true);
            Host.Seconds(1f);
        }
    }

    public TestHost Host { get; }

    public ShopSettings Settings { get; }

    public GCurrency Coins { get; }

    public SceneObject Screen { get; }

    public ShopUIManager Shop { get; }

    public UiView View => Shop.UIView!;

    public SaveManager Save => SingletonHelper.Get<SaveManager>()!;

    public GInventory Inventory => Save.MainData.Inventory;

    public SkinInventory Equipped => Save.MainData.EquippedSkin;

    public RandomUnlockButton RandomButton => Screen.GetComponentInChildren<RandomUnlockButton>(includeInactive: true)!;

    public ShopUIAdButton AdButton => Screen.GetComponentInChildren<ShopUIAdButton>(includeInactive: true)!;

    public Transform Container => Shop.PageContainer!;

    public ShopUIItemSlot3D Slot(int page, int index) => (ShopUIItemSlot3D)Shop.UIShopPages[page].GetItemSlots()[index];

    public ShopUIArrow Arrow(bool previous)
    {
        foreach (var arrow in Screen.GetComponentsInChildren<ShopUIArrow>(includeInactive: true))
        {
            if (arrow.m_isPreviousArrow == previous)
            {
                return arrow;
            }
        }

        throw new InvalidOperationException("no arrow");
    }

    public IReadOnlyList<ShopUIDot> Dots => Screen.GetComponentInChildren<ShopUIDotList>(includeInactive: true)!.Dots;

    /// <summary>The middle of the page strip, where swipes start.</summary>
    public Vector2 PageMiddle
    {
        get
        {
            var rect = Shop.m_shopPanelTransform!.GetWorldRect();
            return rect.Center;
        }
    }

    public List<string> SoundsPlayed()
    {
        var names = new List<string>();
        foreach (var play in Audio.System!.History)
        {
            names.Add(play.Group);
        }

        return names;
    }

    /// <summary>Gives the player every item of a page but those listed.</summary>
    public void Unlock(int page, params int[] except)
    {
        var items = Settings.ShopPage[page].Items;
        for (var i = 0; i < items.Count; i++)
        {
            if (Array.IndexOf(except, i) < 0 && !Inventory.HasItem(items[i]))
            {
                Inventory.AddItem(items[i], 1);
            }
        }

        RefreshSlots();
    }

    /// <summary>Hides and shows the screen at once, so everything on it refreshes.</summary>
    public void Reshow()
    {
        View.Hide(instant: true);
        View.Show(instant: true);
        Host.Frame();
    }

    public void RefreshSlots()
    {
        foreach (var page in Shop.UIShopPages)
        {
            foreach (var slot in page.GetItemSlots())
            {
                slot.RefreshSlot();
            }
        }
    }

    public void Dispose() => Host.Dispose();
}
