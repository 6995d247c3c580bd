using Engine;
using QuenLib;

/// <summary>
/// A pawn-skin shop slot that also shows the skin's unlock state: an earned but unclaimed skin (quantity 1)
/// offers its claim with a rewarded video; a locked one shows the level at which victories unlock it; a skin
/// without a preview model reads as coming soon.
/// </summary>
public sealed class ShopSkinSlot : ShopUIItemSlot3D
{
    public const string LEVEL_KEY = "ui_home_lvl";

    [Authored] private SceneObject? m_rvPanel = null;
    [Authored] private Text? m_levelText = null;
    [Authored] private SceneObject? m_soonText = null;
    [Authored] private RewardedAdButton? m_adButton = null;

    public override void RefreshSlot()
    {
        base.RefreshSlot();
        var item = Item;
        if (item == null)
        {
            return;
        }

        var quantity = PlayerInventory()?.GetItemQuantity(item) ?? 0;
        var hasPreview = item.PreviewObject != null;
        m_rvPanel?.SetActive(quantity == SkinUnlocker.EARNED && hasPreview);
        if (m_levelText != null)
        {
            var locked = quantity == 0 && hasPreview;
            m_levelText.SceneObject.SetActive(locked);
            if (locked)
            {
                m_levelText.Value = I18n.GetString(LEVEL_KEY, UnlockLevel(item));
            }
        }

        if (!hasPreview)
        {
            if (m_lockedIcon != null)
            {
                m_lockedIcon.Enabled = false;
            }

            if (m_iconImage != null)
            {
                m_iconImage.Enabled = false;
            }
        }

        m_soonText?.SetActive(!hasPreview);
    }

    /// <summary>The slot's tap: an earned skin starts its claim video; any other the shop's usual tap.</summary>
    public void OnClickOverride()
    {
        if (Item != null && PlayerInventory()?.GetItemQuantity(Item) == SkinUnlocker.EARNED && m_adButton != null)
        {
            m_adButton.OnClick();
            return;
        }

        OnClick();
    }

    /// <summary>The claim video was watched: an earned skin becomes claimed and is equipped.</summary>
    public void OnReward()
    {
        if (Item == null || PlayerInventory()?.GetItemQuantity(Item) != SkinUnlocker.EARNED)
        {
            return;
        }

        if (SkinUnlocker.ClaimSkin(Item))
        {
            RefreshSlot();
            m_shopUIManager?.RefreshUsed();
        }
    }

    /// <summary>
    /// The level shown on a locked skin: the level at the first start with skins plus the victories needed for
    /// every list position up to the skin's own (the whole list for a skin that is not listed).
    /// </summary>
    public static int UnlockLevel(GItem item)
    {
        var list = SkinUnlocker.SkinsToUnlock;
        var last = list.Count - 1;
        for (var i = 0; i < list.Count; i++)
        {
            if (list[i] == item)
            {
                last = i;
                break;
            }
        }

        var level = SingletonHelper.Get<SaveManager>()?.MainData.LevelIndexAtV1_9 ?? 0;
        for (var k = 0; k <= last; k++)
        {
            level += SkinUnlocker.GameNeededAt(k);
        }

        return level;
    }
}
