/*
 * Checks the shop panel's two buttons against the inventory of a booted game scene. The expected
 * items come from the authored shop pages through Items, so content added to a page is covered
 * without changing the tests. Snapshot records the held quantities so that two presses of the
 * unlock button can be compared.
 */
using Engine;
using QuenLib;

namespace Game.Tests.Debug;

/// <summary>The "Shop" debug panel: coins, and "Unlock All" over the game's authored shops.</summary>
[Collection("Engine")]
public sealed class ShopPanelTests : IDisposable
{
    private readonly DebugMenuSession m_session = new();

    public ShopPanelTests() => m_session.OpenPanel("Shop");

    public void Dispose() => m_session.Dispose();

    private GInventory Inventory => m_session.Inventory;

    private static GCurrency Coins => Assets.Load<GCurrency>("settings/economy/Coins");

    [Fact]
    public void AddMoney_AddsTenThousandCoinsPerPress()
    {
        var before = Inventory.GetMoney(Coins);

        m_session.Tap("Add 10000 money");
        m_session.Tap("Add 10000 money");

        // The balance is compared with the starting amount, so the coins a new save holds do not
        // matter.
        Assert.Equal(before + 20000f, Inventory.GetMoney(Coins));
    }

    [Fact]
    public void UnlockAll_HoldsEveryGunWithItsGoldenVariant_HelicoAndReticleOnce_AndOwnsEveryPawnSkin()
    {
        var defaultGun = Assets.Load<SkinItem>("settings/skins/DefaultGun");
        var pistol = Assets.Load<SkinItem>("settings/shop/guns/GunPistol");
        var clown = Assets.Load<GItem>("settings/shop/pawns/PawnClown");
        // The default gun is already held, so unlocking may add its golden variant but not a
        // second copy.
        Assert.Equal(1, Inventory.GetItemQuantity(defaultGun));
        // Holding the pistol without its golden variant covers a partly unlocked pair.
        Inventory.AddItem(pistol, 1);
        // A skin won but not yet claimed sits at 1; owning it means 2.
        Inventory.AddItem(clown, 1);

        m_session.Tap("Unlock All");

        foreach (var type in new[] { ShopType.GUN, ShopType.HELICO, ShopType.RETICLE })
        {
            foreach (var item in Items(type))
            {
                Assert.True(Inventory.GetItemQuantity(item) == 1, $"{item.AssetName} is held {Inventory.GetItemQuantity(item)} times");
            }
        }

        foreach (var item in Items(ShopType.GUN))
        {
            // The pattern skips items that are not skins and skins without a golden variant.
            if (item is SkinItem { GoldenVariant: { } golden })
            {
                Assert.True(Inventory.GetItemQuantity(golden) == 1, $"the golden {item.AssetName} is held {Inventory.GetItemQuantity(golden)} times");
            }
        }

        // Without this check an empty skin shop would let the loop below pass with nothing tested.
        Assert.NotEmpty(Items(ShopType.SKIN));
        foreach (var item in Items(ShopType.SKIN))
        {
            // The clown started at 1, so it must be topped up by one to 2, not raised by two to 3.
            Assert.True(Inventory.GetItemQuantity(item) == 2, $"{item.AssetName} is held {Inventory.GetItemQuantity(item)} times");
        }

        Assert.Equal(1, Inventory.GetItemQuantity(defaultGun.GoldenVariant!));
        Assert.Equal(1, Inventory.GetItemQuantity(pistol.GoldenVariant!));
        Assert.Empty(m_session.Host.Log.Warnings);
    }

    [Fact]
    public void UnlockAll_GoesThroughTheItemAddedEvent_AndASecondPressAddsNothing()
    {
        var added = new List<(GItem Item, int Quantity)>();
        Inventory.OnItemAdded += (item, quantity) => added.Add((item, quantity));

        m_session.Tap("Unlock All");

        var reticle = Items(ShopType.RETICLE)[^1];
        Assert.Contains((reticle, 1), added);
        // A skin not held before arrives as one event with quantity 2, not as two events of 1.
        Assert.Contains((Items(ShopType.SKIN)[^1], 2), added);
        var held = Snapshot();
        var first = added.Count;

        m_session.Tap("Unlock All");

        Assert.Equal(first, added.Count);
        Assert.Equal(held, Snapshot());
        // Called directly, the unlock returns 0 once nothing is left to add.
        Assert.Equal(0, MoneyCheatUI.UnlockAll());
    }

    /// <summary>
    /// Flattens a shop's pages in order, so the last element is the last item of the last page. The
    /// shop type's integer value is the index into Shops, and a missing shop or settings object
    /// throws here.
    /// </summary>
    private static List<GItem> Items(ShopType type)
    {
        var items = new List<GItem>();
        foreach (var page in ShopUIManager.Shops[(int)type]!.ShopSettings!.ShopPage)
        {
            items.AddRange(page.Items);
        }

        return items;
    }

    /// <summary>
    /// Keyed by asset name, so an item listed on several pages takes one entry. Golden variants are
    /// included because the unlock adds them too.
    /// </summary>
    private Dictionary<string, int> Snapshot()
    {
        var held = new Dictionary<string, int>();
        foreach (var type in new[] { ShopType.GUN, ShopType.HELICO, ShopType.RETICLE, ShopType.SKIN })
        {
            foreach (var item in Items(type))
            {
                held[item.AssetName] = Inventory.GetItemQuantity(item);
                if (item is SkinItem { GoldenVariant: { } golden })
                {
                    held[golden.AssetName] = Inventory.GetItemQuantity(golden);
                }
            }
        }

        return held;
    }
}
