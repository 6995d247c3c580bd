/*
 * Runs the golden-gun offer in a booted game scene, from the gun page's locked and unlocked panels
 * to the separate GoldGunScreen. Each test builds its own ShopSession, puts guns in the inventory
 * or equips them, opens the gun shop where panels matter, and reads back quantities, equipped skin
 * and visuals. Progress towards a golden gun is the inventory quantity of the base gun's
 * GoldenVariant, so AddItem can stand for videos already watched. WatchVideo returns once another
 * rewarded video is ready, which lets the loops call it back to back.
 */
using System.Numerics;
using Engine;
using Engine.Sdk;
using QuenLib;

namespace Game.Tests.Shop;

/// <summary>Golden guns: earned by rewarded videos (the golden version's quantity counts them), on the gun page and on the gold-gun screen.</summary>
[Collection("Engine")]
public sealed class GoldGunTests
{
    /// <summary>
    /// Without tuning the count follows the page order: 1, 2, then 3 videos. The tuned row raises
    /// GunMinigun from 3 to 5, and a gun that is already golden needs 0.
    /// </summary>
    [Theory]
    [InlineData("GunPistol", null, 1)]
    [InlineData("GunRifle", null, 2)]
    [InlineData("GunMinigun", null, 3)]
    [InlineData("GunMinigun", "LegendaryGoldGunAdsNeeded=$5", 5)]
    [InlineData("GunMinigunGold", null, 0)]
    public void TheVideosNeeded_FollowTheGunsRarityPage(string gun, string? tuning, int needed)
    {
        // The session comes first because its constructor writes the tuning to disk before the
        // scene boots; GetNeededAds is static and takes no session.
        using var session = new ShopSession(tuning);
        Assert.Equal(needed, GoldGunScreen.GetNeededAds(ShopSession.Gun(gun)));
    }

    [Fact]
    public void ALegendaryGunsGoldenVersion_TakesThreeWatchedVideosOnTheGunPage_TheLastEquipsIt()
    {
        using var session = new ShopSession();
        var gun = ShopSession.Gun("GunMinigun");
        var golden = gun.GoldenVariant!;
        var handler = ShopSession.Handler(ShopType.GUN);
        session.Equip(gun);
        session.Open(ShopType.GUN);
        Assert.True(handler.GoldLockedPanel!.ActiveSelf);
        Assert.False(handler.GoldUnlockedPanel!.ActiveSelf);
        Assert.Equal("0 / 3", handler.AdsCount!.Value);

        // A skipped video goes first, so the loop below also proves that it left no progress
        // behind: the first watched video must bring the quantity to 1.
        session.WatchVideo(session.GoldVideoButton(), AdOutcome.Skipped);
        Assert.Equal(0, session.Inventory.GetItemQuantity(golden));

        var sounds = new List<string>();
        for (var video = 1; video <= 3; video++)
        {
            // PlayedSounds keeps growing over the session, so the count taken here lets Skip drop
            // what was heard before this video.
            var before = session.Host.PlayedSounds().Count;
            session.WatchVideo(session.GoldVideoButton());
            Assert.Equal(video, session.Inventory.GetItemQuantity(golden));
            sounds.AddRange(session.Host.PlayedSounds().Skip(before).Select(s => s.Group).Where(g => g is "coin" or "win"));
            // The label and the base gun are checked for videos 1 and 2 alone; the third equips
            // the golden gun and swaps the locked panel for the unlocked one.
            if (video < 3)
            {
                Assert.Equal($"{video} / 3", handler.AdsCount.Value);
                Assert.Same(gun, session.Equipped.GetCurrentSkin(SkinCategory.GUN));
            }
        }

        // The last video plays "win" in place of "coin", not after it. Other sound groups were
        // filtered out above, so unrelated clicks or music don't disturb the sequence.
        Assert.Equal(new[] { "coin", "coin", "win" }, sounds);
        Assert.Same(golden, session.Equipped.GetCurrentSkin(SkinCategory.GUN));
        Assert.False(handler.GoldLockedPanel.ActiveSelf);
        Assert.True(handler.GoldUnlockedPanel.ActiveSelf);
        Assert.True(handler.UseGoldObject!.ActiveSelf);
        Assert.Empty(session.Host.Log.Errors);
    }

    [Fact]
    public void TheGoldSwitch_TradesAnEarnedGoldenGunForItsBaseGun_AndBack()
    {
        using var session = new ShopSession();
        var gun = ShopSession.Gun("GunRifle");
        var handler = ShopSession.Handler(ShopType.GUN);
        // Two is exactly what GunRifle needs, so the golden gun is earned without a video. Adding
        // it doesn't equip it: the base gun equipped next is the one the switch starts from.
        session.Inventory.AddItem(gun.GoldenVariant!, 2);
        session.Equip(gun);
        session.Open(ShopType.GUN);
        Assert.True(handler.GoldUnlockedPanel!.ActiveSelf);
        Assert.False(handler.UseGoldObject!.ActiveSelf);

        // The unlocked panel is itself the button, and the same tap goes both ways. UseGoldObject
        // shows which of the two guns is in use.
        session.Host.Tap(handler.GoldUnlockedPanel.GetComponent<Button>()!);
        session.Host.Frame();
        Assert.Same(gun.GoldenVariant, session.Equipped.GetCurrentSkin(SkinCategory.GUN));
        Assert.True(handler.UseGoldObject.ActiveSelf);

        session.Host.Tap(handler.GoldUnlockedPanel.GetComponent<Button>()!);
        session.Host.Frame();
        Assert.Same(gun, session.Equipped.GetCurrentSkin(SkinCategory.GUN));
        Assert.False(handler.UseGoldObject.ActiveSelf);
    }

    [Fact]
    public void TheDefaultGun_NeverShowsAGoldPanel()
    {
        using var session = new ShopSession();
        var handler = ShopSession.Handler(ShopType.GUN);
        // GunPistol has a golden version, so the default gun replaces a gun with an offer, and a
        // panel left over from it would fail the test.
        session.Equip(ShopSession.Gun("GunPistol"));
        // Loaded by its full path because ShopSession.Gun looks under the shop's guns folder, and
        // this gun lies with the skins.
        session.Equip(Assets.Load<SkinItem>("settings/skins/DefaultGun"));
        session.Open(ShopType.GUN);

        Assert.False(handler.GoldLockedPanel!.ActiveSelf);
        Assert.False(handler.GoldUnlockedPanel!.ActiveSelf);
    }

    /// <summary>
    /// The second value is the zero-based rarity page. GunRifleGold expects page 1 like GunRifle,
    /// so a golden gun has to resolve to its base gun's page.
    /// </summary>
    [Theory]
    [InlineData("GunPistol", 0)]
    [InlineData("GunRifle", 1)]
    [InlineData("GunRifleGold", 1)]
    [InlineData("GunLaser", 2)]
    public void ThePreviewBackdrop_TakesTheEquippedGunsRarityColours(string gun, int page)
    {
        using var session = new ShopSession();
        session.Open(ShopType.GUN);
        // Equipped after the shop is open, so the backdrop has to react to the change and not
        // merely be right when shown.
        session.Equip(ShopSession.Gun(gun));
        session.Host.Seconds(0.7f);

        var material = ShopSession.Handler(ShopType.GUN).PreviewBackground!.Material!;
        // The page picks one colour from each list: GunLaser, page 2, expects #D68910 at the top
        // and #2A1A08 at the bottom.
        Assert.Equal(new[] { "#3D6FA8", "#7D3C98", "#D68910" }[page], material.GetColor(ShopPageHandler.TOP_COLOR).ToHex(false));
        Assert.Equal(new[] { "#161B29", "#1E1229", "#2A1A08" }[page], material.GetColor(ShopPageHandler.BOTTOM_COLOR).ToHex(false));
    }

    [Fact]
    public void AGunNoPageLists_ChangesNeitherTheBackdropNorTheGoldPanels()
    {
        using var session = new ShopSession();
        var handler = ShopSession.Handler(ShopType.GUN);
        session.Equip(ShopSession.Gun("GunRifle"));
        session.Open(ShopType.GUN);
        session.Host.Seconds(0.7f);
        var material = handler.PreviewBackground!.Material!;
        var top = material.GetColor(ShopPageHandler.TOP_COLOR);

        // This skin is created on the spot, so no shop page contains it, and it goes straight into
        // the equipped slot without passing through the inventory.
        session.Equipped.EquipSkin(SkinCategory.GUN, new SkinItem { Name = "stray_gun" });
        session.Host.Seconds(0.7f);

        Assert.Equal(top, material.GetColor(ShopPageHandler.TOP_COLOR));
        // The panel and its label still describe GunRifle, the last listed gun, with none of its 2
        // videos watched.
        Assert.True(handler.GoldLockedPanel!.ActiveSelf);
        Assert.Equal("0 / 2", handler.AdsCount!.Value);
    }

    /// <summary>
    /// GunPistol needs one video, so its first is also its last; GunMinigun covers the steps in
    /// between.
    /// </summary>
    [Theory]
    [InlineData("GunPistol", 1, "COMMON")]
    [InlineData("GunMinigun", 3, "LEGENDARY")]
    public void TheGoldGunScreen_LightsADotPerVideo_AndAtTheLastEquipsTheGoldenGunAndHides(string name, int needed, string rarity)
    {
        using var session = new ShopSession();
        var gun = ShopSession.Gun(name);
        var golden = gun.GoldenVariant!;
        session.Equip(gun);
        session.Open(ShopType.GUN);
        UiEvents.Send(GoldGunScreen.SHOW_EVENT);
        session.Host.Seconds(0.5f);
        var screen = session.GoldScreen;
        var dots = DotImages(screen);
        Assert.True(screen.View!.IsVisible);
        Assert.Same(gun, screen.ShownItem);
        // The array holds inactive dots too, so the active ones are counted. The loop below then
        // relies on the active dots being the first ones in order.
        Assert.Equal(needed, dots.Count(d => d.SceneObject.ActiveSelf));
        Assert.NotNull(UiQuery.FindText(rarity));
        Assert.NotNull(UiQuery.FindText($"0 / {needed}"));

        for (var video = 1; video <= needed; video++)
        {
            session.WatchVideo(VideoButton(screen));
            Assert.Equal(video, session.Inventory.GetItemQuantity(golden));
            for (var i = 0; i < needed; i++)
            {
                // After video 2 of 3, dots 0 and 1 are gold at scale 1.2 while dot 2 stays white
                // at scale 1.
                Assert.Equal(i < video ? "#FFD24D" : "#FFFFFF", dots[i].Color.ToHex(false));
                Assert.Equal(i < video ? 1.2f : 1f, dots[i].Transform.LocalScale.X, 3);
            }

            // Right after the last video the view has merely left the Visible state; it counts as
            // hidden once the half second below has passed.
            Assert.Equal(video < needed, screen.View.Visibility is UiVisibility.Visible);
        }

        session.Host.Seconds(0.5f);
        Assert.True(screen.View.IsHidden);
        Assert.Same(golden, session.Equipped.GetCurrentSkin(SkinCategory.GUN));
        Assert.Empty(session.Host.Log.Errors);
    }

    [Fact]
    public void ARandomUnlockOfAGun_OpensTheGoldGunScreen_WhichTurnsGoldenAfterItsSpin()
    {
        using var session = new ShopSession();
        // 3000 is the untuned price of a random gun on the first page, so the purse covers exactly
        // one unlock.
        session.Inventory.AddMoney(session.Coins, 3000f);
        session.Open(ShopType.GUN);
        session.Host.Tap(ShopSession.Shop(ShopType.GUN).GetComponentInChildren<RandomUnlockButton>(includeInactive: true)!);
        session.Host.Seconds(2.5f);

        var screen = session.GoldScreen;
        // The unlock is random, so the gun it gave is read from the equipped slot instead of being
        // named.
        var unlocked = (SkinItem)session.Equipped.GetCurrentSkin(SkinCategory.GUN)!;
        Assert.True(screen.View!.IsVisible);
        Assert.Same(unlocked, screen.ShownItem);
        Assert.False(screen.ShowsGold);
        Assert.NotNull(UiQuery.FindText("NEW GUN!"));

        // Counted from the tap, the base gun is still shown at 4.8 s while spinning above 1000,
        // the golden one at 5.7 s, and by 6.9 s the speed is back at TURN_SPEED. Changing the
        // screen's timings means moving these waits too.
        session.Host.Seconds(2.3f);
        Assert.True(screen.RotationSpeed > 1000f);
        Assert.False(screen.ShowsGold);
        session.Host.Seconds(0.9f);
        Assert.True(screen.ShowsGold);
        Assert.Same(unlocked.GoldenVariant, screen.ShownItem);
        Assert.NotNull(UiQuery.FindText("GOLDEN GUN!"));
        session.Host.Seconds(1.2f);
        Assert.Equal(GoldGunScreen.TURN_SPEED, screen.RotationSpeed, 1);
        Assert.NotNull(screen.PreviewInstance);
        Assert.Empty(session.Host.Log.Errors);
    }

    [Fact]
    public void EveryGoldenGun_CanHoldTheVideosItsBaseGunNeeds_AndAVideoPastThatSaysItWasNotCounted()
    {
        using var session = new ShopSession();
        foreach (var page in ShopSession.Shop(ShopType.GUN).ShopSettings!.ShopPage)
        {
            foreach (var item in page.Items)
            {
                var golden = ((SkinItem)item!).GoldenVariant;
                // Videos are counted as quantity, and quantity stops at MaxQuantity, so a lower
                // cap would make the golden gun impossible to earn. Guns without a golden version
                // pass.
                Assert.True(golden == null || golden.MaxQuantity >= GoldGunScreen.GetNeededAds((SkinItem)item), $"{golden?.AssetName} holds {golden?.MaxQuantity}");
            }
        }

        var gun = ShopSession.Gun("GunSmg");
        session.Equip(gun);
        // Fills the golden gun to its cap, then calls OnReward directly, so the reward arrives
        // with no room left to count it.
        session.Inventory.AddItem(gun.GoldenVariant!, gun.GoldenVariant!.MaxQuantity);
        session.GoldScreen.OnReward();

        Assert.Equal(gun.GoldenVariant.MaxQuantity, session.Inventory.GetItemQuantity(gun.GoldenVariant));
        // The one test here that expects a logged error: it must name the golden asset so the lost
        // video can be traced.
        Assert.Contains(session.Host.Log.Errors, e => e.Contains("was not counted", StringComparison.Ordinal) && e.Contains(gun.GoldenVariant.AssetName, StringComparison.Ordinal));
    }

    /// <summary>
    /// Returns the dots in child order, inactive ones included, which is what lets a test match
    /// dots[i] to video i + 1.
    /// </summary>
    private static Image[] DotImages(GoldGunScreen screen) =>
        screen.SceneObject.Transform.Find("Panel/Dots")!.Children.Select(d => d.SceneObject.GetComponent<Image>()!).ToArray();

    /// <summary>
    /// Found by its path under the screen, so renaming or moving the node in the scene breaks the
    /// lookup.
    /// </summary>
    private static Button VideoButton(GoldGunScreen screen) => screen.SceneObject.Transform.Find("Panel/Video")!.SceneObject.GetComponent<Button>()!;
}
