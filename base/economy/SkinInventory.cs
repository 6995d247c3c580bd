using Engine;

namespace QuenLib;

/// <summary>
/// The equipped skin per category. Only "m_equippedSkins" is saved; after a load the record is a new object
/// and listeners subscribe again.
/// </summary>
public sealed class SkinInventory
{
    [Authored]
    private Dictionary<SkinCategory, SkinItem?> m_equippedSkins = new();

    /// <summary>Called after every <see cref="EquipSkin"/> with the category and the skin given.</summary>
    public event Action<SkinCategory, SkinItem?>? OnSkinChanged;

    /// <summary>The equipped skin of the category, or none.</summary>
    public SkinItem? GetCurrentSkin(SkinCategory category) => m_equippedSkins.GetValueOrDefault(category);

    /// <summary>
    /// Stores the skin for the category and announces it. Nothing is checked: not ownership, not the skin's
    /// own category, not whether it is already equipped; none is stored as such.
    /// </summary>
    public void EquipSkin(SkinCategory category, SkinItem? skin)
    {
        m_equippedSkins[category] = skin;
        OnSkinChanged?.Invoke(category, skin);
    }

    /// <summary>Whether any category has <paramref name="item"/> equipped.</summary>
    public bool HasSkinEquipped(GItem? item)
    {
        if (item == null)
        {
            return false;
        }

        foreach (var skin in m_equippedSkins.Values)
        {
            if (skin == item)
            {
                return true;
            }
        }

        return false;
    }
}
