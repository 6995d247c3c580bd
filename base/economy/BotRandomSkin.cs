using Engine;
using QuenLib;

/// <summary>
/// Gives a non-player object a random look: created, it equips in each category a skin drawn uniformly from
/// that category's list (a category with an empty list stays without skin) into a new record, not saved, and
/// hands it to the <see cref="SkinProvider"/> of its scene object.
/// </summary>
public sealed class BotRandomSkin : Behaviour
{
    /// <summary>One list per <see cref="SkinCategory"/>, in the enumeration's order.</summary>
    [Authored]
    [EnumNamedArray(typeof(SkinCategory))]
    internal SkinList[] m_skinToUnlock = Array.Empty<SkinList>();

    protected override void OnCreated()
    {
        var record = new SkinInventory();
        for (var c = 0; c < m_skinToUnlock.Length; c++)
        {
            var skins = m_skinToUnlock[c].Skins;
            if (skins.Length > 0)
            {
                record.EquipSkin((SkinCategory)c, skins[Rand.Range(0, skins.Length)]);
            }
        }

        GetComponent<SkinProvider>()!.EquippedSkin = record;
    }

    /// <summary>The skins a bot may wear in one category.</summary>
    public sealed class SkinList
    {
        public SkinItem[] Skins = Array.Empty<SkinItem>();
    }
}
