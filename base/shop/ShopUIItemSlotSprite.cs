/*
 * Copies the icon and tint of the item given to OnItemSet into the slot's image.
 */
using Engine;

namespace QuenLib;

/// <summary>A slot that shows its item's icon.</summary>
public class ShopUIItemSlotSprite : ShopUIItemSlot
{
    [Authored] protected Image? m_iconImage;

    protected override void OnItemSet(GItem item)
    {
        // The image is optional; without one the item changes nothing here.
        if (m_iconImage != null)
        {
            m_iconImage.Sprite = item.Icon;
            m_iconImage.Color = item.IconColor;
        }
    }
}
