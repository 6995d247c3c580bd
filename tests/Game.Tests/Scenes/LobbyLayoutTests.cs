using Engine;
using Engine.Sdk;
using Game.Tests.Shop;
using QuenLib;

namespace Game.Tests.Scenes;

/// <summary>The lobby's buttons: every one above the bottom banner, inside the screen, none over another; the skins button.</summary>
[Collection("Engine")]
public sealed class LobbyLayoutTests
{
    private static readonly string[] s_buttons =
    {
        "Shop Button", "Skins Button", "More Button", "Wheel Button", "Missions Button", "Income Upgrade", "Survivor Upgrade", "Weapon Upgrade",
    };

    [Fact]
    public void EveryLobbyButton_StaysAboveTheBanner_InsideTheScreen_AndClearOfTheOthers()
    {
        // Every optional button shown: the wheel from the first level, the weapon upgrade card.
        using var session = new ShopSession("MinLevelBeforeLaserButton=$1;DisplayWeaponUpgrade=$true");
        session.Host.World.GetSystem<SdkServices>().Publisher.LoadBanner(BannerSize.Banner, BannerPosition.Bottom);
        var title = session.Host.World.FindObjectsOfType<TitleScreen>(includeInactive: true).Single();
        title.GetComponent<UiView>()!.Show();
        session.Host.Seconds(0.5f);
        Assert.True(Sdk.Publisher.Banner.Visible);

        // The standard 50-pixel strip over a landscape 960 x 540 window, which draws this portrait layout at 540/960 of its size.
        var banner = MathF.Max(Sdk.Publisher.Banner.HeightPixels, 50f * 960f / 540f);
        var screen = title.GetComponent<RectTransform>()!.GetWorldRect();
        // Buttons in a mask (the closed settings drop-down) are clipped, not shown.
        var shown = title.GetComponentsInChildren<Button>(includeInactive: false).Where(b => b.GetComponentInParent<RectMask>() == null).ToArray();
        foreach (var name in s_buttons)
        {
            Assert.Contains(shown, b => b.Name == name);
        }

        foreach (var button in shown)
        {
            var rect = button.GetComponent<RectTransform>()!.GetWorldRect();
            Assert.True(rect.YMin >= banner, $"'{button.Name}' starts at {rect.YMin}, under the {banner}-pixel banner");
            Assert.True(rect.XMin >= screen.XMin && rect.XMax <= screen.XMax && rect.YMax <= screen.YMax, $"'{button.Name}' at {rect} leaves the screen {screen}");
            foreach (var other in shown)
            {
                var inside = other.Transform.IsChildOf(button.Transform) || button.Transform.IsChildOf(other.Transform);
                Assert.True(other == button || inside || !rect.Overlaps(other.GetComponent<RectTransform>()!.GetWorldRect()), $"'{button.Name}' overlaps '{other.Name}'");
            }
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheSkinsButton_ShowsWithSkinsEnabled_AndOpensThePawnSkinShop(bool enabled)
    {
        using var session = new ShopSession("EnableSkins=$" + (enabled ? "true" : "false"));
        var button = session.Host.World.FindObjectsOfType<SkinShopButton>(includeInactive: true).Single();
        Assert.Equal(enabled, button.SceneObject.ActiveInHierarchy);
        if (!enabled)
        {
            return;
        }

        var shop = ShopSession.Shop(ShopType.SKIN).UIView!;
        Assert.False(shop.IsVisible);
        session.Host.Tap(button);
        session.Host.Seconds(1f);
        Assert.True(shop.IsVisible);
        Assert.Empty(session.Host.Log.Errors);
    }
}
