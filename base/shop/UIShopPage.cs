using Engine;

namespace QuenLib;

/// <summary>A page view of a shop screen, built once by its <see cref="ShopUIManager"/> and told about every show.</summary>
public abstract class UIShopPage : Behaviour
{
    public abstract void Init(ShopPage shopPage);

    /// <summary>At the start of every show of the screen.</summary>
    public abstract void OnShow();

    /// <summary>At the end of the frame of every show; <paramref name="instantShow"/> when the screen appeared at once.</summary>
    public abstract void OnLateShow(bool instantShow);

    /// <summary>Refreshes the equipped marks.</summary>
    public abstract void RefreshUsed();

    public abstract ShopUIItemSlot[] GetItemSlots();
}
