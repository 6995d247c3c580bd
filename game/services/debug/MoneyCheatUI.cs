using Engine;
using QuenLib;

/// <summary>
/// Debug panel "Shop": adds coins, and unlocks every item of the shop screens: guns with their golden variants,
/// helicopters and reticles held once, pawn and colour skins raised to the owned quantity 2. Additions go through
/// the player's inventory, with its limits and item-added event.
/// </summary>
public sealed class MoneyCheatUI : ICheatUI
{
    public const float MONEY_AMOUNT = 10000f;

    /// <summary>The quantity that marks a pawn or colour skin as owned (1 is a skin whose unlock is still to claim).</summary>
    public const int OWNED_SKIN_QUANTITY = 2;

    public string GetUIName() => "Shop";

    public void OnCheatGUI()
    {
        if (GuiLayout.Button("Add 10000 money"))
        {
            AddMoney();
        }

        if (GuiLayout.Button("Unlock All"))
        {
            UnlockAll();
        }
    }

    /// <summary>What "Add 10000 money" does: coins of the level currency; false without a save or a currency.</summary>
    public static bool AddMoney()
    {
        var inventory = Inventory();
        var currency = SingletonHelper.Get<GameSettings>()?.ZombieCurrency;
        if (inventory == null || currency == null)
        {
            Log.Warning("Add 10000 money: " + (inventory == null ? "there is no SaveManager" : "the game settings name no level currency"));
            return false;
        }

        inventory.AddMoney(currency, MONEY_AMOUNT);
        return true;
    }

    /// <summary>
    /// What "Unlock All" does, shop by shop (GUN, HELICO, RETICLE, COLORSKIN, SKIN), pages and items in order;
    /// returns the number of additions made. A held gun still gets its golden variant, and a pawn skin at 1 is
    /// topped up to 2, so a second press adds nothing.
    /// </summary>
    public static int UnlockAll()
    {
        var inventory = Inventory();
        if (inventory == null)
        {
            Log.Warning("Unlock All: there is no SaveManager");
            return 0;
        }

        var added = UnlockShop(inventory, ShopType.GUN, 1, skins: false);
        added += UnlockShop(inventory, ShopType.HELICO, 1, skins: false);
        added += UnlockShop(inventory, ShopType.RETICLE, 1, skins: false);
        added += UnlockShop(inventory, ShopType.COLORSKIN, OWNED_SKIN_QUANTITY, skins: true);
        added += UnlockShop(inventory, ShopType.SKIN, OWNED_SKIN_QUANTITY, skins: true);
        return added;
    }

    private static GInventory? Inventory() => SingletonHelper.Get<SaveManager>()?.MainData.Inventory;

    /// <param name="skins">Pawn or colour skins: only those with a preview count.</param>
    private static int UnlockShop(GInventory inventory, ShopType type, int quantity, bool skins)
    {
        var settings = ShopUIManager.Shops[(int)type]?.ShopSettings;
        if (settings == null)
        {
            return 0;
        }

        var added = 0;
        foreach (var page in settings.ShopPage)
        {
            foreach (var item in page.Items)
            {
                // Pawn and colour skins without a preview are not shown as skins to own.
                if (item == null || (skins && item.PreviewObject == null))
                {
                    continue;
                }

                added += RaiseTo(inventory, item, quantity);
                if (type == ShopType.GUN && item is SkinItem { GoldenVariant: { } golden })
                {
                    added += RaiseTo(inventory, golden, 1);
                }
            }
        }

        return added;
    }

    /// <summary>Adds what the item lacks to reach <paramref name="quantity"/>; 1 when an addition was made.</summary>
    private static int RaiseTo(GInventory inventory, GItem item, int quantity)
    {
        var missing = quantity - inventory.GetItemQuantity(item);
        if (missing <= 0)
        {
            return 0;
        }

        var result = inventory.AddItem(item, missing);
        if (result != GInventory.EAddItemResult.VALID)
        {
            Log.Warning($"Unlock All: {item.AssetName} could not be added ({result})");
            return 0;
        }

        return 1;
    }
}
