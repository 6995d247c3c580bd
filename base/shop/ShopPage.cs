using Engine;

namespace QuenLib;

/// <summary>One page of a shop screen: its items in slot order, how they are shown and what a random unlock costs there.</summary>
[Serializable]
public sealed class ShopPage
{
    /// <summary>Names the title key "shop_page_name_" + name and the random button's key "ui_shop_button_random_" + name.</summary>
    public string PageName = string.Empty;

    /// <summary>Cost of one random unlock on this page.</summary>
    public GCurrencyAmount RandomItemCost;

    /// <summary>Added once for the first unlocked slot, twice for the second, and so on.</summary>
    public int RandomItemPriceIncrement;

    public UIShopPage? PageTemplate;

    /// <summary>Panel shown below the pages while this page is current; pages may share one.</summary>
    public SceneObject? BottomTemplate;

    public ShopUIItemSlot? ItemSlotTemplate;

    /// <summary>Category whose equipped skin the big preview shows while this page is current.</summary>
    public SkinCategory SkinCategory;

    public GItemList Items = new();
}
