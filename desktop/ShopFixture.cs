using Engine;
using QuenLib;

namespace Rampart.Desktop;

/// <summary>
/// The game with one of its shop screens open (not part of the game). "shop": the gun shop, for checking the 3D item
/// previews in the window: a wallet of coins and a few guns already owned, so the first page shows unlocked previews
/// beside locked silhouettes under the big turning preview of the equipped gun. "gold-gun": the screen that presents
/// a newly unlocked legendary gun, already turned golden, with one of its three videos watched. Its save lives in a
/// scratch folder so the player's own progress is left alone.
/// </summary>
internal static class ShopFixture
{
    public static void Build(HeadlessHost host)
    {
        Boot(host, "rampart-shop-fixture");
        var inventory = SingletonHelper.Get<QGameplayCore>()!.Inventory;
        inventory.AddMoney(Assets.Load<GCurrency>("settings/economy/Coins"), 3250f);
        var equipped = Assets.Load<SkinItem>("settings/shop/guns/GunSmg");
        inventory.AddItem(equipped, 1);
        inventory.AddItem(Assets.Load<SkinItem>("settings/shop/guns/GunShotgun"), 1);
        equipped.Use(1);
        UiViews.Get("Screens", "GunShop").Show(instant: true);

        // The backdrop's motes fade in over their first second.
        FixtureSteps.Run(host, 1.5f);
    }

    public static void BuildGoldGun(HeadlessHost host)
    {
        Boot(host, "rampart-gold-gun-fixture");
        var gun = Assets.Load<SkinItem>("settings/shop/guns/GunMinigun");
        SingletonHelper.Get<QGameplayCore>()!.Inventory.AddItem(gun, 1);
        gun.Use(1);
        UiViews.Get("Screens", "GunShop").Show(instant: true);
        new SceneObject("GoldGunFixture").AddComponent<FixtureSchedule>()
            .At(2, () => UiEvents.Send(GoldGunScreen.SHOW_EVENT))
            .At(4, () =>
            {
                // One video watched, and the golden turn without its few seconds of spinning.
                var screen = host.World.FindObjectOfType<GoldGunScreen>(includeInactive: true)!;
                screen.OnReward();
                screen.SwitchToGold();
            });
    }

    private static void Boot(HeadlessHost host, string folder)
    {
        var scratch = Path.Combine(Path.GetTempPath(), folder);
        if (Directory.Exists(scratch))
        {
            Directory.Delete(scratch, recursive: true);
        }

        Directory.CreateDirectory(scratch);
        host.World.App.PersistentDataPath = scratch;
        host.Boot(Program.GameScene);
    }
}
