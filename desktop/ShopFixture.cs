using Engine;
using QuenLib;

namespace Rampart.Desktop;

/// <summary>
/// The gun shop over the town, for checking the 3D item previews in the window (not part of the game): the
/// base library's services, the authored default skins, a wallet of coins and a few guns already owned, so
/// the first page shows unlocked previews beside locked silhouettes under the big turning preview. Its save
/// lives in a scratch folder so the player's own progress is left alone.
/// </summary>
internal static class ShopFixture
{
    public static void Build(HeadlessHost host)
    {
        var world = host.World;
        var scratch = Path.Combine(Path.GetTempPath(), "rampart-shop-fixture");
        if (Directory.Exists(scratch))
        {
            Directory.Delete(scratch, recursive: true);
        }

        Directory.CreateDirectory(scratch);
        world.App.PersistentDataPath = scratch;
        host.Boot();

        var library = new SceneObject("QuenLib");
        library.SetActive(false);
        library.AddComponent<QuenLibAnchor>();
        library.AddComponent<TimerManager>();
        library.AddComponent<SaveManager>();
        library.AddComponent<QGameplayCore>();
        library.SetActive(true);
        new SceneObject("Skins").AddComponent<SkinManager>();

        var canvas = new SceneObject("ShopCanvas");
        canvas.AddComponent<Canvas>();
        var screen = EngineObject.Instantiate(Assets.Load<SceneObject>("templates/shop/ShopScreen"), canvas.Transform);

        var inventory = SingletonHelper.Get<QGameplayCore>()!.Inventory;
        inventory.AddMoney(Assets.Load<GCurrency>("settings/shop/Coins"), 3250f);
        var owned = Assets.Load<SkinItem>("settings/shop/guns/GunSmg");
        inventory.AddItem(owned, 1);
        inventory.AddItem(Assets.Load<SkinItem>("settings/shop/guns/GunShotgun"), 1);
        owned.Use(1);

        screen.GetComponent<UiView>()!.Show(instant: true);
    }
}
