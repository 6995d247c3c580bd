using Engine;

namespace QuenLib;

/// <summary>
/// An item that changes how something looks; owning it means holding its stack. Using it equips it in the
/// player's saved <see cref="SkinInventory"/> under its own category.
/// </summary>
public class SkinItem : GItem
{
    /// <summary>The category the skin equips under.</summary>
    [Authored]
    protected SkinCategory m_category = SkinCategory.GUN;

    /// <summary>Material put on a renderer by the material applier.</summary>
    public Material? Material;

    /// <summary>Model instantiated by the template applier.</summary>
    public SceneObject? Template;

    /// <summary>For a base gun skin: its golden variant (itself a gun skin); none otherwise.</summary>
    [Authored]
    protected SkinItem? m_goldenVariant;

    /// <summary>Authored flag; nothing reads it.</summary>
    public bool PreventBuy;

    public SkinCategory Category => m_category;

    public SkinItem? GoldenVariant => m_goldenVariant;

    /// <summary>Equips the skin under its category (whatever the quantity); false only without a save manager.</summary>
    public override bool Use(int quantity)
    {
        var save = SingletonHelper.Get<SaveManager>();
        if (save == null)
        {
            Log.Error($"Cannot equip {AssetName}: there is no SaveManager");
            return false;
        }

        save.MainData.EquippedSkin.EquipSkin(m_category, this);
        return true;
    }

    public override EngineObject? GetPreviewObject() => Icon;
}
