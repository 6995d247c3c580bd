/*
 * Covers which skin is equipped per category, first on a bare SkinInventory and then through the
 * save record. The bare tests call EquipSkin directly and compare the changes collected in
 * m_changes. The last test starts from UseItem on the gameplay inventory and expects the skin to
 * arrive in the record's EquippedSkin.
 */
using Base.Tests.Save;
using Engine;
using QuenLib;

namespace Base.Tests.Economy;

[Collection("Engine")]
public sealed class SkinTests : IDisposable
{
    private readonly TestHost m_host = new();
    private readonly SkinInventory m_skins = new();
    private readonly List<(SkinCategory, SkinItem?)> m_changes = new();

    public SkinTests()
    {
        m_skins.OnSkinChanged += (category, skin) => m_changes.Add((category, skin));
    }

    public void Dispose() => m_host.Dispose();

    [Fact]
    public void EquipSkin_StoresAndAnnouncesWhateverItIsGiven()
    {
        var red = Skin("red", SkinCategory.PAWN_SKIN);

        m_skins.EquipSkin(SkinCategory.PAWN_SKIN, red);
        m_skins.EquipSkin(SkinCategory.PAWN_SKIN, red);
        // Neither repeats nor mismatches are filtered: equipping red twice announces it twice, and
        // a PAWN_SKIN item is accepted under HELICO.
        m_skins.EquipSkin(SkinCategory.HELICO, red);
        m_skins.EquipSkin(SkinCategory.GUN, null);

        Assert.Equal(
            new (SkinCategory, SkinItem?)[] { (SkinCategory.PAWN_SKIN, red), (SkinCategory.PAWN_SKIN, red), (SkinCategory.HELICO, red), (SkinCategory.GUN, null) },
            m_changes);
        Assert.Same(red, m_skins.GetCurrentSkin(SkinCategory.HELICO));
        Assert.Null(m_skins.GetCurrentSkin(SkinCategory.GUN));
        // A category that was never set reads as null, just like one set to null.
        Assert.Null(m_skins.GetCurrentSkin(SkinCategory.RETICLE));
    }

    [Fact]
    public void HasSkinEquipped_LooksInEveryCategory()
    {
        var red = Skin("red", SkinCategory.PAWN_SKIN);
        Assert.False(m_skins.HasSkinEquipped(red));

        // The skin sits under a category other than its own, so a search by the item's category
        // alone would miss it.
        m_skins.EquipSkin(SkinCategory.RETICLE, red);

        Assert.True(m_skins.HasSkinEquipped(red));
        Assert.False(m_skins.HasSkinEquipped(Skin("blue", SkinCategory.PAWN_SKIN)));
    }

    [Fact]
    public void UsingASkin_EquipsItInTheSavedRecordUnderItsCategory_AndKeepsItsStack()
    {
        LibraryObject.Settings();
        var save = LibraryObject.Create();
        var gold = Skin("gold", SkinCategory.GUN);
        var inventory = SingletonHelper.Get<QGameplayCore>()!.Inventory;
        inventory.AddItem(gold, 1);
        // Using a skin changes the record's own EquippedSkin and not m_skins, so the recorder has
        // to be attached there too.
        save.MainData.EquippedSkin.OnSkinChanged += (category, skin) => m_changes.Add((category, skin));

        // Only one unit is held, yet using 3 succeeds, and the stack stays at 1 because the skin
        // is not consumed.
        Assert.True(inventory.UseItem(gold, 3));

        Assert.Same(gold, save.MainData.EquippedSkin.GetCurrentSkin(SkinCategory.GUN));
        Assert.Equal(new (SkinCategory, SkinItem?)[] { (SkinCategory.GUN, gold) }, m_changes);
        Assert.Equal(1, inventory.GetItemQuantity(gold));
        Assert.Same(gold.Icon, gold.GetPreviewObject());
    }

    internal static SkinItem Skin(string name, SkinCategory category) =>
        new TestSkin(category) { Name = name, Icon = new Sprite() };

    private sealed class TestSkin : SkinItem
    {
        public TestSkin(SkinCategory category)
        {
            m_category = category;
        }
    }
}
