/*
 * Boots the game scene, draws a random pawn skin with the shop's own button and checks that the
 * same item object ends up in the button's picked slot, the save and the crowd manager. The test
 * runner builds the class anew for each test, so the constructor boots a fresh host and Dispose
 * closes it.
 */
using Engine;
using QuenLib;

namespace Game.Tests.Skins;

/// <summary>The pawn-skin shop of the authored game scene, whose items are the game's own skin type.</summary>
[Collection("Engine")]
public sealed class PawnShopTests : IDisposable
{
    private readonly TestHost m_host = new();

    public PawnShopTests()
    {
        m_host.World.App.SystemLanguage = "English";
        m_host.Boot("scenes/Game");
        m_host.Frames(3);
    }

    public void Dispose() => m_host.Dispose();

    [Fact]
    public void PickingAPawnSkinAtRandom_EquipsIt_WithoutAskingForTheGoldScreen()
    {
        var shop = ShopUIManager.Shops[(int)ShopType.SKIN]!;
        var save = SingletonHelper.Get<SaveManager>()!.MainData;
        save.Inventory.AddMoney(SingletonHelper.Get<GameSettings>()!.ZombieCurrency!, 10000f);
        UiEvents.Send("Show" + shop.UIView!.ViewName);
        m_host.Seconds(1f);
        var button = shop.SceneObject.GetComponentInChildren<RandomUnlockButton>(includeInactive: true)!;

        m_host.Tap(button);
        // PickedSlot is read only after these three seconds, which leave the draw time to end.
        m_host.Seconds(3f);

        var picked = button.RandomUnlock!.PickedSlot!.Item!;
        Assert.IsType<RSkinItem>(picked);
        Assert.Same(picked, save.EquippedSkin.GetCurrentSkin(SkinCategory.PAWN_SKIN));
        Assert.Same(picked, CrowdManager.Instance!.GetCurrentSkin());
        Assert.DoesNotContain(RandomUnlockButton.GOLD_SCREEN_EVENT, UiEvents.Sent);
        Assert.Empty(m_host.Log.Errors);
    }
}
