/*
 * Tests the look-ups of the gun shop's controller: the static table of shops, the page of an item,
 * the base gun of a golden gun, and the switch to another shop's view. The tests call the shop
 * directly and compare object identity, visibility and logged errors.
 */
using Engine;
using QuenLib;

namespace Base.Tests.Shop;

/// <summary>The shop table, item and golden-gun look-ups and sub-shops of the gun shop.</summary>
[Collection("Engine")]
public sealed class ShopControllerTests : IDisposable
{
    private readonly ShopWorld m_world = new();

    public void Dispose() => m_world.Dispose();

    [Fact]
    public void TheTableHoldsTheShopUnderItsType_WhichASkinCategoryIndexes()
    {
        Assert.Equal(5, ShopUIManager.Shops.Length);
        Assert.Same(m_world.Shop, ShopUIManager.Shops[(int)ShopType.GUN]);
        // GUN has the same number in both enums, so either cast finds this shop; a type without a
        // shop in this world leaves its entry null.
        Assert.Same(m_world.Shop, ShopUIManager.Shops[(int)SkinCategory.GUN]);
        Assert.Null(ShopUIManager.Shops[(int)ShopType.HELICO]);
    }

    [Fact]
    public void GetPageForItem_IsTheFirstPageListingIt()
    {
        var rifle = m_world.Settings.ShopPage[1].Items[0];
        // The rifle is now listed on pages 1 and 2, and the lower index must win.
        m_world.Settings.ShopPage[2].Items.Add(rifle);

        Assert.Equal(1, m_world.Shop.GetPageForItem(rifle));
        Assert.Equal(2, m_world.Shop.GetPageForItem(m_world.Settings.ShopPage[2].Items[0]));
        // A golden variant is not listed on a page itself, so the result is -1 until it is mapped
        // to its base gun.
        Assert.Equal(-1, m_world.Shop.GetPageForItem(((SkinItem)rifle).GoldenVariant));
    }

    [Fact]
    public void GetRealSkin_MapsAGoldenGunToItsBaseGun_AndKeepsOtherSkins()
    {
        var pistol = (SkinItem)m_world.Settings.ShopPage[0].Items[1];
        // A skin of another category comes back unchanged and without an error, unlike a gun that
        // has no base.
        var helico = new HelicoLike();

        Assert.Same(pistol, m_world.Shop.GetRealSkin(pistol.GoldenVariant!));
        Assert.Same(pistol, m_world.Shop.GetRealSkin(pistol));
        Assert.Same(helico, m_world.Shop.GetRealSkin(helico));
        Assert.Empty(m_world.Host.Log.Errors);
    }

    [Fact]
    public void GetRealSkin_OfAGunThatIsNobodysGoldenVariant_IsNone_AndAnErrorSaysWhy()
    {
        var stray = new SkinItem { Name = "stray" };

        Assert.Null(m_world.Shop.GetRealSkin(stray));
        Assert.True(m_world.Host.Log.Contains("as its golden variant", LogLevel.Error));
    }

    [Fact]
    public void OpenSubShop_SwapsTheViews_AndAnUnknownNameChangesNothing()
    {
        var other = new SceneObject("Other Shop");
        var view = other.AddComponent<UiView>();
        view.ViewName = "OtherShop";
        // Starting hidden means that the view can become visible below only through OpenSubShop.
        view.StartHidden = true;

        m_world.Shop.OpenSubShop("NoSuchShop");
        Assert.True(m_world.View.IsVisible);
        Assert.True(m_world.Host.Log.Contains("no view \"NoSuchShop\"", LogLevel.Error));

        m_world.Shop.OpenSubShop("OtherShop");
        Assert.True(m_world.View.IsHidden);
        Assert.True(view.IsVisible);

        // Only from a fully shown screen.
        m_world.Shop.OpenSubShop("OtherShop");
        Assert.True(m_world.View.IsHidden);
    }

    private sealed class HelicoLike : SkinItem
    {
        public HelicoLike()
        {
            m_category = SkinCategory.HELICO;
        }
    }
}
