using QuenLib;

/// <summary>
/// Unlock skins of one category: one per skin of that category whose stack has just reached quantity 1 and
/// that may be bought (a skin won with quantity 2 never passes through 1). Given only while the shop of the
/// same number lists at least the goal of items the player does not hold.
/// </summary>
public sealed class MissionHandlerBuySkin : MissionHandler
{
    private readonly SkinCategory m_skinCategory;
    private GInventory? m_inventory;

    public MissionHandlerBuySkin(SkinCategory category)
    {
        m_skinCategory = category;
    }

    public SkinCategory SkinCategory => m_skinCategory;

    public override void BeginTracking()
    {
        m_inventory = PlayerInventory;
        if (m_inventory != null)
        {
            m_inventory.OnItemAdded += OnItemAdded;
        }
    }

    public override void EndTracking()
    {
        if (m_inventory != null)
        {
            m_inventory.OnItemAdded -= OnItemAdded;
            m_inventory = null;
        }
    }

    public override string GetDescription() => Describe("ui_mission_unlock_x_skin_" + m_skinCategory.ToString().ToLowerInvariant());

    public override bool CanStartQuest()
    {
        var index = (int)m_skinCategory;
        var shop = index >= 0 && index < ShopUIManager.Shops.Length ? ShopUIManager.Shops[index] : null;
        var pages = shop?.ShopSettings?.ShopPage;
        var inventory = PlayerInventory;
        if (pages == null || inventory == null)
        {
            return false;
        }

        var notHeld = 0;
        foreach (var page in pages)
        {
            foreach (var item in page.Items)
            {
                if (item != null && !inventory.HasItem(item))
                {
                    notHeld++;
                }
            }
        }

        return notHeld >= m_missionData.ProgressGoal;
    }

    private static GInventory? PlayerInventory => SingletonHelper.Get<SaveManager>()?.MainData?.Inventory;

    private void OnItemAdded(GItem item, int quantity)
    {
        if (quantity == 1 && item is SkinItem skin && skin.Category == m_skinCategory && !skin.PreventBuy)
        {
            m_missionData.Progress++;
        }
    }
}
