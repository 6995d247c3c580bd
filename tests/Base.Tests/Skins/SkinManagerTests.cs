/*
 * Checks what SkinManager grants and equips when it is created. SkinWorld.Launch plays one launch
 * of the game on a data folder that lasts for the whole test, so calling it twice shows what a
 * returning player gets. It clears the Additions and Changes lists each time, so they describe the
 * latest launch only.
 */
using Engine;
using QuenLib;

namespace Base.Tests.Skins;

[Collection("Engine")]
public sealed class SkinManagerTests : IDisposable
{
    private readonly SkinWorld m_world = new();

    public void Dispose() => m_world.Dispose();

    [Fact]
    public void FirstLaunch_GrantsAndEquipsTheDefaults_OneGunAndTwoPawnSkins()
    {
        m_world.Launch();

        var inventory = m_world.Save.MainData.Inventory;
        var equipped = m_world.Save.MainData.EquippedSkin;
        // The amounts granted equal each skin's MaxQuantity in the content: 1 for the pistol and 2
        // for the citizen.
        Assert.Equal(1, inventory.GetItemQuantity(m_world.Pistol));
        Assert.Equal(2, inventory.GetItemQuantity(m_world.Citizen));
        Assert.Same(m_world.Pistol, equipped.GetCurrentSkin(SkinCategory.GUN));
        Assert.Same(m_world.Citizen, equipped.GetCurrentSkin(SkinCategory.PAWN_SKIN));
        Assert.Null(equipped.GetCurrentSkin(SkinCategory.HELICO));
        Assert.Equal(new[] { "pistol 1", "citizen 2" }, m_world.Additions);
        Assert.Equal(new[] { "GUN pistol", "PAWN_SKIN citizen" }, m_world.Changes);
        Assert.Empty(m_world.Log.Errors);
    }

    [Fact]
    public void LaterLaunch_WithTheDefaultsOwnedAndEquipped_ChangesNothing()
    {
        m_world.Launch();
        m_world.Launch();

        Assert.Empty(m_world.Additions);
        Assert.Empty(m_world.Changes);
        Assert.Equal(1, m_world.Save.MainData.Inventory.GetItemQuantity(m_world.Pistol));
        Assert.Equal(2, m_world.Save.MainData.Inventory.GetItemQuantity(m_world.Citizen));
        Assert.Same(m_world.Citizen, m_world.Save.MainData.EquippedSkin.GetCurrentSkin(SkinCategory.PAWN_SKIN));
    }

    [Fact]
    public void AnotherSkinEquippedSince_StaysEquipped()
    {
        m_world.Launch();
        m_world.Save.MainData.Inventory.AddItem(m_world.Rifle, 1);
        // Replaces the default pistol, and the next launch must read this choice back from the
        // save.
        m_world.Rifle.Use(1);

        m_world.Launch();

        Assert.Empty(m_world.Additions);
        Assert.Empty(m_world.Changes);
        Assert.Same(m_world.Rifle, m_world.Save.MainData.EquippedSkin.GetCurrentSkin(SkinCategory.GUN));
        Assert.Equal(1, m_world.Save.MainData.Inventory.GetItemQuantity(m_world.Pistol));
    }

    [Fact]
    public void WithoutSkinSettings_NothingIsGiven_AndAWarningSaysWhy()
    {
        // Launch would load the authored skin settings, so this test builds its own host and
        // leaves them out. SkinWorld has no host until its first launch, so the two do not meet.
        using var host = new TestHost();
        Save.LibraryObject.Settings();
        var save = Save.LibraryObject.Create();

        new SceneObject("Skins").AddComponent<SkinManager>();

        Assert.True(host.Log.Contains("SkinSettings is not loaded", LogLevel.Warning));
        Assert.Null(save.MainData.EquippedSkin.GetCurrentSkin(SkinCategory.GUN));
    }
}
