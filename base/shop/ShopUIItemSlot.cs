using System.Numerics;
using Engine;
using Engine.Device;

namespace QuenLib;

/// <summary>
/// One item of a shop page: unlocked while the player holds the item, marked while it is equipped (a base gun
/// also while its golden variant is), used by a tap when unlocked. Built by its page with <see cref="Init"/>;
/// grows in on every show of the screen while its page is current. Subclasses show the item
/// (<see cref="OnItemSet"/>) and its locked state (<see cref="RefreshSlot"/>).
/// </summary>
public class ShopUIItemSlot : Behaviour
{
    /// <summary>Seconds between the growth of two successive animation orders.</summary>
    public const float ORDER_DELAY = 0.1f;

    /// <summary>Delay before the first slot grows in a show that is not instant.</summary>
    public const float SHOW_DELAY = 0.4f;

    [Authored] protected Image? m_backgroundImage;
    [Authored] protected Image? m_lockedIcon;
    [Authored] protected SceneObject? m_itemIconObject;
    [Authored] protected Image? m_highlightImage;
    [Authored] protected bool m_animate = true;

    /// <summary>The equipped mark.</summary>
    [Authored] protected SceneObject? m_usedIcon;
    [Authored] protected string m_spawnSound = string.Empty;
    [Authored] protected string m_equipSound = string.Empty;
    [Authored] protected string m_denySound = string.Empty;
    [Authored] protected string m_flashSound = "UI_Shop_Slot_Tick";

    protected UIShopPage? m_page;
    protected int m_animationOrder;

    private Tween m_scaleTween;
    private Tween m_usedTween;
    private Tween m_flashTween;
    private Action? m_playSpawnSound;
    private Action? m_hideUsedIcon;
    private bool m_hidingUsed;

    /// <summary>The first shop screen on this object or above it (found by <see cref="Init"/>).</summary>
    [NonSerialized]
    public ShopUIManager? m_shopUIManager;

    public GItem? Item { get; private set; }

    /// <summary>The player holds the item.</summary>
    public bool UnlockedItem { get; protected set; }

    public UIShopPage? Page => m_page;

    public int AnimationOrder => m_animationOrder;

    /// <summary>The equipped mark is shown (or on its way in).</summary>
    public bool IsUsedShown => m_usedIcon != null && m_usedIcon.ActiveSelf && !m_hidingUsed;

    public void Init(UIShopPage page, GItem item, int animationOrder)
    {
        m_shopUIManager = SceneObject.GetComponentInParent<ShopUIManager>(includeInactive: true);
        m_page = page;
        Item = item;
        m_animationOrder = animationOrder;
        OnItemSet(item);
        RefreshSlot();
    }

    /// <summary>Grows the slot in when its page is current (after 0.4 s unless <paramref name="instantAction"/>, plus 0.1 s per animation order), then refreshes it.</summary>
    public void OnShow(bool instantAction)
    {
        if (m_animate && m_shopUIManager != null && m_page != null && m_page == m_shopUIManager.CurrentPage)
        {
            m_scaleTween.Kill();
            Transform.LocalScale = Vector3.Zero;
            m_playSpawnSound ??= PlaySpawnSound;
            m_scaleTween = Transform.DoScale(Vector3.One, 0.2f)
                .SetDelay((instantAction ? 0f : SHOW_DELAY) + m_animationOrder * ORDER_DELAY)
                .SetEase(Ease.OutBack)
                .OnStart(m_playSpawnSound);
        }

        RefreshSlot();
    }

    /// <summary>Reads whether the player holds the item and refreshes the equipped mark.</summary>
    public virtual void RefreshSlot()
    {
        UnlockedItem = Item != null && PlayerInventory()?.HasItem(Item) == true;
        if (m_lockedIcon != null)
        {
            m_lockedIcon.Enabled = false;
        }

        RefreshUsed();
    }

    /// <summary>Shows the equipped mark (scaling in) while the item, or a base gun's golden variant, is equipped; otherwise scales it out.</summary>
    public void RefreshUsed()
    {
        m_usedTween.Kill();
        if (m_usedIcon == null)
        {
            return;
        }

        if (IsEquipped())
        {
            m_hidingUsed = false;
            m_usedIcon.SetActive(true);
            m_usedTween = m_usedIcon.Transform.DoScale(Vector3.One, 0.3f).SetEase(Ease.OutBack);
        }
        else
        {
            m_hidingUsed = true;
            m_hideUsedIcon ??= HideUsedIcon;
            m_usedTween = m_usedIcon.Transform.DoScale(Vector3.Zero, 0.3f).SetEase(Ease.InCubic).OnComplete(m_hideUsedIcon);
        }
    }

    /// <summary>A tap: ignored during a swipe; equips an unlocked item, refuses a locked one.</summary>
    public void OnClick()
    {
        if (m_shopUIManager != null && m_shopUIManager.IsDragging())
        {
            return;
        }

        Transform.LocalScale = Vector3.One;
        m_scaleTween.Kill();
        m_scaleTween = Transform.DoPunchScale(new Vector3(0.1f, 0.1f, 0f), 0.3f, 1, 1f);
        if (UnlockedItem && Item != null)
        {
            Item.Use(1);
            PlaySound(m_equipSound);
        }
        else
        {
            PlaySound(m_denySound);
        }

        Haptics.Play(HapticKind.Selection);
        RefreshUsed();
        m_shopUIManager?.RefreshUsed();
    }

    /// <summary>Fades the highlight in and out (0.2 s each way) with the flash sound.</summary>
    public void Flash()
    {
        PlaySound(m_flashSound);
        if (m_highlightImage == null)
        {
            return;
        }

        m_flashTween.Kill();
        m_flashTween = Sequence.Create()
            .Append(Tween.To(m_highlightImage, static o => ((Graphic)o).Color.a, static (o, v) => SetAlpha((Graphic)o, v), 1f, 0.2f))
            .Append(Tween.To(m_highlightImage, static o => ((Graphic)o).Color.a, static (o, v) => SetAlpha((Graphic)o, v), 0f, 0.2f));
    }

    /// <summary>Shows the item; the base shows nothing.</summary>
    protected virtual void OnItemSet(GItem item)
    {
    }

    protected static GInventory? PlayerInventory() => ShopShared.PlayerInventory();

    /// <summary>Plays a sound group; an empty name plays nothing.</summary>
    protected static void PlaySound(string sound) => ShopShared.PlaySound(sound);

    private static void SetAlpha(Graphic graphic, float alpha)
    {
        var color = graphic.Color;
        color.a = alpha;
        graphic.Color = color;
    }

    private bool IsEquipped()
    {
        var equipped = SingletonHelper.Get<SaveManager>()?.MainData.EquippedSkin;
        if (equipped == null || Item == null)
        {
            return false;
        }

        return equipped.HasSkinEquipped(Item) || (Item is SkinItem skin && skin.GoldenVariant != null && equipped.HasSkinEquipped(skin.GoldenVariant));
    }

    private void PlaySpawnSound() => PlaySound(m_spawnSound);

    private void HideUsedIcon()
    {
        m_hidingUsed = false;
        m_usedIcon?.SetActive(false);
    }
}
