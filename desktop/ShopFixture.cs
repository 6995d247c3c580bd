using Engine;
using QuenLib;

namespace Rampart.Desktop;

/// <summary>
/// The game with its gun shop open, for checking the 3D item previews in the window (not part of the game):
/// a wallet of coins and a few guns already owned, so the first page shows unlocked previews beside locked
/// silhouettes under the big turning preview of the equipped gun. Its save lives in a scratch folder so the
/// player's own progress is left alone.
/// </summary>
internal static class ShopFixture
{
    public static void Build(HeadlessHost host)
    {
        var scratch = Path.Combine(Path.GetTempPath(), "rampart-shop-fixture");
        if (Directory.Exists(scratch))
        {
            Directory.Delete(scratch, recursive: true);
        }

        Directory.CreateDirectory(scratch);
        host.World.App.PersistentDataPath = scratch;
        host.Boot(Program.GameScene);

        var inventory = SingletonHelper.Get<QGameplayCore>()!.Inventory;
        inventory.AddMoney(Assets.Load<GCurrency>("settings/economy/Coins"), 3250f);
        var equipped = Assets.Load<SkinItem>("settings/shop/guns/GunSmg");
        inventory.AddItem(equipped, 1);
        inventory.AddItem(Assets.Load<SkinItem>("settings/shop/guns/GunShotgun"), 1);
        equipped.Use(1);
        UiViews.Get("Screens", "GunShop").Show(instant: true);
    }
}
