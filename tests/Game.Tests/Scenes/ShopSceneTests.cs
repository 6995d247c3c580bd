/*
 * Opens the shops of the booted game scene, first through the UI event each one listens to, then
 * through the title screen's own button. ShopUIManager.Shops, indexed by ShopType, gives the shop
 * to inspect, and simulated time lets its view finish opening or closing before the checks.
 */
using Engine;
using QuenLib;

namespace Game.Tests.Scenes;

/// <summary>The four shops of the authored game scene.</summary>
[Collection("Engine")]
public sealed class ShopSceneTests : IDisposable
{
    private readonly TestHost m_host = new();

    public ShopSceneTests()
    {
        m_host.World.App.SystemLanguage = "English";
        m_host.Boot("scenes/Game");
        m_host.Frames(3);
    }

    public void Dispose() => m_host.Dispose();

    [Theory]
    [InlineData(ShopType.GUN, "GunShop", 3)]
    [InlineData(ShopType.SKIN, "SkinShop", 2)]
    [InlineData(ShopType.HELICO, "HelicoShop", 2)]
    [InlineData(ShopType.RETICLE, "ReticleShop", 2)]
    public void EachShopHasItsPagesOfPreviews_AndShowsOnItsEvent(ShopType type, string viewName, int pages)
    {
        var shop = ShopUIManager.Shops[(int)type]!;
        Assert.Equal(viewName, shop.UIView!.ViewName);
        Assert.Equal(pages, shop.PageAmount);
        Assert.True(shop.UIView.IsHidden);
        foreach (var page in shop.UIShopPages)
        {
            // Previews must exist on all pages while the shop is still hidden; rendering is
            // checked later, for the open page only.
            Assert.All(page.GetItemSlots(), slot => Assert.NotNull(((ShopUIItemSlot3D)slot).PreviewObject));
        }

        // The event name is built from the view name, such as "ShowGunShop", so renaming a view
        // changes the event it needs.
        UiEvents.Send("Show" + viewName);
        m_host.Seconds(1f);

        Assert.True(shop.UIView.IsVisible);
        Assert.NotNull(shop.GlobalPreviewObject);
        Assert.All(shop.CurrentPage!.GetItemSlots(), slot => Assert.True(((ShopUIItemSlot3D)slot).IsRendered));
        Assert.Empty(m_host.Log.Errors);
    }

    [Fact]
    public void TheTitleScreensShopButton_OpensTheGunShopWithoutStartingALevel_AndItsCloseButtonLeaves()
    {
        Assert.True(m_host.TapText("SHOP"));
        m_host.Seconds(0.5f);

        var shop = ShopUIManager.Shops[(int)ShopType.GUN]!;
        Assert.True(shop.UIView!.IsVisible);
        // A tap on the lobby can launch a level, so the button must keep its tap from reaching
        // that.
        Assert.Equal(QEGameState.LOBBY, SingletonHelper.Get<QGameManager>()!.State);
        Assert.NotNull(UiQuery.FindText("GUNS"));
        Assert.NotNull(UiQuery.FindText("COMMON"));

        m_host.Tap(shop.SceneObject.Transform.Find("Close")!.SceneObject.GetComponent<Button>()!);
        m_host.Seconds(0.5f);
        Assert.True(shop.UIView.IsHidden);
        Assert.Equal(QEGameState.LOBBY, SingletonHelper.Get<QGameManager>()!.State);
    }
}
