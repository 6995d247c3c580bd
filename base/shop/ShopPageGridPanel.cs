using System.Numerics;
using Engine;

namespace QuenLib;

/// <summary>
/// A shop page that lays its item slots in a square-ish grid: n = ceiling(sqrt(items)) columns of square cells
/// as wide as the page's parent allows (capped by <see cref="m_maxCellSize"/>). Slots grow in diagonal waves:
/// slot i animates in at order (i mod n) + (i div n).
/// </summary>
public sealed class ShopPageGridPanel : UIShopPage
{
    [Authored] internal GridLayoutGroup? m_gridLayout;
    [Authored] internal Text? m_categoryTitle;
    [Authored] internal int m_maxCellSize = 240;

    private ShopUIItemSlot[] m_itemSlots = Array.Empty<ShopUIItemSlot>();
    private ShopPage? m_pageShop;

    public ShopPage? ShopPage => m_pageShop;

    public GridLayoutGroup? GridLayout => m_gridLayout;

    /// <summary>Column count for a page of <paramref name="itemCount"/> items.</summary>
    public static int ColumnCount(int itemCount) => itemCount <= 0 ? 1 : (int)MathF.Ceiling(MathF.Sqrt(itemCount));

    /// <summary>Animation order of slot <paramref name="index"/> in a grid of <paramref name="columns"/> columns.</summary>
    public static int AnimationOrder(int index, int columns) => (index % columns) + (index / columns);

    /// <summary>Side of a cell: the width shared by the columns less the spacing, at most <paramref name="maxCellSize"/>.</summary>
    public static float CellSide(float width, int columns, float spacing, int maxCellSize) =>
        MathF.Min(width / columns - spacing * (columns - 1), maxCellSize);

    public override void Init(ShopPage shopPage)
    {
        m_pageShop = shopPage;
        if (m_categoryTitle != null)
        {
            m_categoryTitle.Value = I18n.GetString("shop_page_name_" + shopPage.PageName);
        }

        var items = shopPage.Items;
        var columns = ColumnCount(items.Count);
        SizeGrid();
        if (m_gridLayout != null)
        {
            m_gridLayout.ConstraintCount = columns;
        }

        var parent = m_gridLayout != null ? m_gridLayout.Transform : Transform;
        var slots = new List<ShopUIItemSlot>(items.Count);
        for (var i = 0; i < items.Count; i++)
        {
            if (shopPage.ItemSlotTemplate == null || items[i] == null)
            {
                Log.Error($"Shop page {shopPage.PageName}: {(shopPage.ItemSlotTemplate == null ? "no slot template" : $"item {i} is empty")}");
                continue;
            }

            var slot = Instantiate(shopPage.ItemSlotTemplate, parent);
            slot.Init(this, items[i], AnimationOrder(i, columns));
            slots.Add(slot);
        }

        m_itemSlots = slots.ToArray();
    }

    public override void OnShow() => SizeGrid();

    public override void OnLateShow(bool instantShow)
    {
        for (var i = 0; i < m_itemSlots.Length; i++)
        {
            m_itemSlots[i].OnShow(instantShow);
        }
    }

    public override void RefreshUsed()
    {
        for (var i = 0; i < m_itemSlots.Length; i++)
        {
            m_itemSlots[i].RefreshUsed();
        }
    }

    public override ShopUIItemSlot[] GetItemSlots() => m_itemSlots;

    private void SizeGrid()
    {
        if (m_gridLayout == null || m_pageShop == null)
        {
            return;
        }

        var columns = ColumnCount(m_pageShop.Items.Count);
        var width = GetComponent<RectTransform>()?.ParentRect?.Rect.width ?? 0f;
        var side = CellSide(width, columns, m_gridLayout.Spacing.X, m_maxCellSize);
        m_gridLayout.CellSize = new Vector2(side, side);
    }
}
