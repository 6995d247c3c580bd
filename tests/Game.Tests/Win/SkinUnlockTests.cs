/*
 * Checks how victories unlock pawn skins, from the counting rules up to the win screen's popup and
 * the skin shop. Each test boots its own WinSession, arranges the save (skins held,
 * GameWonSinceLastSkin) and then either asks SkinUnlocker and ShopSkinSlot directly or plays wins
 * through the screen. SkinUnlocker is static and answers from the running game's save, so the
 * session has to exist before it is asked. A popup test runs Win, then CollectToTheFilledPopup,
 * then taps an answer and waits for the lobby, where the saved result is checked.
 */
using Engine;
using Engine.Sdk;
using QuenLib;

namespace Game.Tests.Win;

/// <summary>Pawn skins unlocked by victories: the games needed, the win screen's unlock gauge and its claim, the shop's unlock levels.</summary>
[Collection("Engine")]
public sealed class SkinUnlockTests
{
    /// <summary>
    /// Read again on each use instead of being cached, and each test touches it only after its
    /// session has booted.
    /// </summary>
    private static IReadOnlyList<RSkinItem> List => SkinUnlocker.SkinsToUnlock;

    /// <summary>
    /// The need follows how many listed skins are held: 4 wins for the first, 10 for the second and
    /// third, 20 for the fourth and fifth. With two held and 3 wins counted, 10 are needed, 7
    /// remain and the gauge stands at 0.3.
    /// </summary>
    [Theory]
    [InlineData(0, 4)]
    [InlineData(1, 10)]
    [InlineData(2, 10)]
    [InlineData(3, 20)]
    [InlineData(4, 20)]
    public void TheGamesNeeded_GrowWithTheListedSkinsHeld_EarnedOnesIncluded(int held, int needed)
    {
        using var s = new WinSession();
        for (var i = 0; i < held; i++)
        {
            // Skins are taken from the end of the list and only as EARNED, so the rows pass only
            // if the need depends on the number held, not on which skins they are or whether they
            // were claimed.
            s.Save.Inventory.AddItem(List[List.Count - 1 - i], SkinUnlocker.EARNED);
        }

        // Three stays below the smallest need of 4, so each row leaves at least one game
        // remaining.
        s.Save.GameWonSinceLastSkin = 3;

        Assert.Equal(needed, SkinUnlocker.GetGameNeeded());
        Assert.Equal(needed - 3, SkinUnlocker.GetRemainingGamesNeeded());
        Assert.Equal(3f / needed, SkinUnlocker.GetUnlockPercent());
        Assert.True(SkinUnlocker.CanUnlockSkin());
    }

    [Fact]
    public void TheUnlockGauge_FillsWithEachWin_AndOffersTheSkinAtItsCount_ClaimedByVideo()
    {
        using var s = new WinSession();
        s.WaitForSdk();
        var nurse = List[0];
        Assert.Same(nurse, SkinUnlocker.GetCurrentSkinToUnlock());

        // The first skin needs 4 wins, so each win adds a quarter. A partly filled popup offers
        // CONTINUE and gives nothing, which the inventory check after each round confirms.
        foreach (var shown in new[] { "25%", "50%", "75%" })
        {
            s.Win(purse: 10f);
            CollectToTheFilledPopup(s);
            Assert.Equal(shown, s.Screen.PercentText);
            Assert.Same(nurse, s.Screen.PopupSkin);
            Assert.NotNull(s.Screen.PreviewObject);
            Assert.True(s.Host.TapText("CONTINUE"));
            s.UntilLobby(60);
            Assert.False(s.Save.Inventory.HasItem(nurse));
        }

        s.Win(purse: 10f);
        CollectToTheFilledPopup(s);
        Assert.Equal("100%", s.Screen.PercentText);
        // At the full count CONTINUE is gone, so the skin has to be answered with GET IT or No
        // thanks.
        Assert.Null(UiQuery.FindText("CONTINUE"));
        // The outcome is scripted before the tap because the tap is what starts the video.
        s.Publisher.ScriptOutcome(AdType.Rewarded, AdOutcome.Watched);
        Assert.True(s.Host.TapText("GET IT"));
        s.UntilAdEnds();
        s.UntilLobby(60);

        Assert.Equal(SkinUnlocker.CLAIMED, s.Save.Inventory.GetItemQuantity(nurse));
        Assert.Same(nurse, s.Save.EquippedSkin.GetCurrentSkin(SkinCategory.PAWN_SKIN));
        // The claim restarts the count and the drawn percentage, so the second skin begins its own
        // 10 wins from zero.
        Assert.Equal(0, s.Save.GameWonSinceLastSkin);
        Assert.Same(List[1], SkinUnlocker.GetCurrentSkinToUnlock());
        Assert.Equal(0f, s.Screen.LastPercent);
        Assert.Empty(s.Host.Log.Errors);
    }

    /// <summary>A completed skin: claimed by the video it is held twice and worn; declined it is earned once and not worn. Either way the next skin is chosen.</summary>
    [Theory]
    [InlineData(true, SkinUnlocker.CLAIMED)]
    [InlineData(false, SkinUnlocker.EARNED)]
    public void ACompletedSkin_ClaimedOrDeclined(bool claim, int quantity)
    {
        using var s = new WinSession();
        s.WaitForSdk();
        var worn = s.Save.EquippedSkin.GetCurrentSkin(SkinCategory.PAWN_SKIN);
        // Three wins are written into the save so that the single win below makes the fourth and
        // completes the skin.
        s.Save.GameWonSinceLastSkin = 3;
        s.Win(purse: 10f);
        CollectToTheFilledPopup(s);
        Assert.Equal("100%", s.Screen.PercentText);

        if (claim)
        {
            s.Publisher.ScriptOutcome(AdType.Rewarded, AdOutcome.Watched);
            Assert.True(s.Host.TapText("GET IT"));
            s.UntilAdEnds();
        }
        else
        {
            Assert.True(s.Host.TapText("No thanks"));
        }

        s.UntilLobby(60);

        // A late second answer of the claim finds the popup closed and claims nothing.
        s.Screen.OnReward();
        Assert.Equal(quantity, s.Save.Inventory.GetItemQuantity(List[0]));
        Assert.False(s.Save.Inventory.HasItem(List[1]));
        Assert.Same(claim ? List[0] : worn, s.Save.EquippedSkin.GetCurrentSkin(SkinCategory.PAWN_SKIN));
        Assert.Same(List[1], SkinUnlocker.GetCurrentSkinToUnlock());
        // Declining also leaves the skin held, so both rows move on to the 10 wins of the second
        // skin.
        Assert.Equal(10, SkinUnlocker.GetGameNeeded());
    }

    [Fact]
    public void AClaimOfASkinAlreadyClaimed_IsRefusedAndSaysSo_WithoutWearingIt()
    {
        using var s = new WinSession();
        s.WaitForSdk();
        var nurse = List[0];
        var worn = s.Save.EquippedSkin.GetCurrentSkin(SkinCategory.PAWN_SKIN);
        // Adding straight to the inventory gives the claimed quantity without putting the skin on,
        // so whatever is worn afterwards comes from ClaimSkin alone.
        Assert.Equal(GInventory.EAddItemResult.VALID, s.Save.Inventory.AddItem(nurse, SkinUnlocker.CLAIMED));
        Assert.NotSame(nurse, worn);

        // A refusal returns false and logs a warning that names the skin. The worn skin must stay
        // as it was.
        Assert.False(SkinUnlocker.ClaimSkin(nurse));
        Assert.Contains(s.Host.Log.Warnings, w => w.Contains("'pawn_nurse' is already claimed", StringComparison.Ordinal));
        Assert.Same(worn, s.Save.EquippedSkin.GetCurrentSkin(SkinCategory.PAWN_SKIN));

        // An earned skin (bought or declined) is raised to claimed by its claim.
        var farmer = List[1];
        s.Save.Inventory.AddItem(farmer, SkinUnlocker.EARNED);
        Assert.True(SkinUnlocker.ClaimSkin(farmer));
        Assert.Equal(SkinUnlocker.CLAIMED, s.Save.Inventory.GetItemQuantity(farmer));
        Assert.Same(farmer, s.Save.EquippedSkin.GetCurrentSkin(SkinCategory.PAWN_SKIN));
    }

    [Fact]
    public void WithEveryListedSkinHeld_ThePopupNeverOpens_WinsAreStillCounted_AndAnInterstitialComesBeforeTheNextLevel()
    {
        // No cool-down, so the interstitial before the win view does not hold back the one after it.
        using var s = new WinSession("InterstitialDelay=$0.0");
        foreach (var skin in List)
        {
            s.Save.Inventory.AddItem(skin, SkinUnlocker.EARNED);
        }

        s.Save.Level = 2;
        s.WaitForSdk();
        Assert.False(SkinUnlocker.CanUnlockSkin());
        // Kept as a baseline, since the check below is that one win adds exactly one even with no
        // skin left to unlock.
        var wins = s.Save.GameWonSinceLastSkin;

        // The default scenario shows one before the win view; the one after it follows the collect.
        s.Win(purse: 10f);
        Assert.Equal(1, WinSession.Interstitials());
        // The first interstitial has been used up, so the collect must wait until another is
        // ready, or there might be nothing to show after it.
        Assert.True(s.Host.FramesUntil(() => s.Publisher.IsInterstitialAvailable, 120));
        s.Tap(s.Collect);
        Assert.True(s.Host.FramesUntil(() => s.Publisher.IsShowing, 3 * 60));

        // The game is still in VICTORY while this second interstitial shows, so it falls before
        // the lobby, with no popup opened in between.
        Assert.False(s.Screen.IsPopupOpen);
        Assert.Null(s.Screen.PopupSkin);
        Assert.Equal(2, WinSession.Interstitials());
        Assert.Equal(wins + 1, s.Save.GameWonSinceLastSkin);
        Assert.Equal(QEGameState.VICTORY, s.Game.State);
        s.UntilAdEnds();
        s.UntilLobby(60);
    }

    /// <summary>
    /// The level is the running total of the wins needed up to and including that position.
    /// Position 2 gives 4 + 10 + 10 = 24, and position 4 gives 24 + 20 + 20 = 64.
    /// </summary>
    [Theory]
    [InlineData(0, 4)]
    [InlineData(1, 14)]
    [InlineData(2, 24)]
    [InlineData(3, 44)]
    [InlineData(4, 64)]
    public void AShopSlotOfALockedSkin_ShowsTheLevelItUnlocksAt(int position, int level)
    {
        using var s = new WinSession();
        Assert.Equal(0, s.Save.LevelIndexAtV1_9);
        Assert.Equal(level, ShopSkinSlot.UnlockLevel(List[position]));

        // The saved level index shifts the whole schedule: with 7, the first skin moves from level
        // 4 to 11 and the last from 64 to 71.
        s.Save.LevelIndexAtV1_9 = 7;
        Assert.Equal(level + 7, ShopSkinSlot.UnlockLevel(List[position]));
    }

    [Fact]
    public void ASkinOutsideTheList_CountsTheWholeList_AndPositionsPastTheTuningUseItsLastEntry()
    {
        using var s = new WinSession();
        var unlisted = SingletonHelper.Get<GameSettings>()!.DefaultSkin!;
        Assert.DoesNotContain(unlisted, List);

        // A skin that is not found adds up all five needs, 4 + 10 + 10 + 20 + 20, the same level
        // as the last listed skin.
        Assert.Equal(64, ShopSkinSlot.UnlockLevel(unlisted));
        Assert.Equal(20, SkinUnlocker.GameNeededAt(7));
    }

    [Fact]
    public void APawnSkinSlot_OffersAnEarnedSkinsClaimForAVideo_AndShowsALockedSkinsUnlockLevel()
    {
        using var s = new WinSession();
        s.WaitForSdk();
        var nurse = List[0];
        s.Save.Inventory.AddItem(nurse, SkinUnlocker.EARNED);
        var shop = ShopUIManager.Shops[(int)ShopType.SKIN]!;
        // The shop is opened by its view's show event, and the second that follows gives it time
        // to come up before its slots are read.
        UiEvents.Send("Show" + shop.UIView!.ViewName);
        s.Host.Seconds(1f);
        var earned = Slot(shop, nurse);
        var locked = Slot(shop, List[1]);
        Assert.True(Child(earned, "Claim").ActiveSelf);
        Assert.False(Child(earned, "Unlock Level").ActiveSelf);
        Assert.True(Child(locked, "Unlock Level").ActiveSelf);
        // The second listed skin unlocks at 4 + 10 = 14.
        Assert.Equal("LVL 14", Child(locked, "Unlock Level").GetComponent<Text>()!.Value);
        Assert.False(Child(locked, "Claim").ActiveSelf);

        s.Publisher.ScriptOutcome(AdType.Rewarded, AdOutcome.Watched);
        // The click handler is called directly, without a tap on the slot. It starts the video
        // whose reward makes the claim.
        earned.OnClickOverride();
        s.UntilAdEnds();
        s.Host.Frames(3);

        Assert.Equal(SkinUnlocker.CLAIMED, s.Save.Inventory.GetItemQuantity(nurse));
        Assert.Same(nurse, s.Save.EquippedSkin.GetCurrentSkin(SkinCategory.PAWN_SKIN));
        Assert.False(Child(earned, "Claim").ActiveSelf);

        // A second reward for the same slot claims nothing more.
        earned.OnReward();
        Assert.Equal(SkinUnlocker.CLAIMED, s.Save.Inventory.GetItemQuantity(nurse));
        Assert.Empty(s.Host.Log.Errors);
    }

    /// <summary>The pawn shop's own slot of a skin: every pawn page builds its slots from the game's slot template.</summary>
    private static ShopSkinSlot Slot(ShopUIManager shop, GItem item)
    {
        // Inactive slots are included so that hidden ones are found too. Single then requires
        // exactly one slot for the skin and throws on none or on a duplicate.
        var slots = shop.SceneObject.GetComponentsInChildren<ShopUIItemSlot>(includeInactive: true);
        Assert.All(slots, slot => Assert.IsType<ShopSkinSlot>(slot));
        return (ShopSkinSlot)slots.Single(slot => slot.Item == item);
    }

    /// <summary>
    /// The lookup must reach inactive children as well, because callers use it to check that a
    /// label is switched off. A wrong name fails the test with a null reference.
    /// </summary>
    private static SceneObject Child(Component slot, string name) => slot.Transform.Find(name)!.SceneObject;

    /// <summary>Collects, then waits for the popup's fill to end and its panel to grow in.</summary>
    private static void CollectToTheFilledPopup(WinSession s)
    {
        s.Tap(s.Collect);
        Assert.True(s.Host.FramesUntil(() => s.Screen.IsPopupOpen, 3 * 60));
        s.Host.Seconds(2.1f);
        // CONTINUE stands for a partly filled gauge and GET IT for a full one, so either ends the
        // wait and the helper serves both cases. It cannot be used once all listed skins are held,
        // because the popup then stays closed and the wait above fails.
        Assert.True(s.Host.FramesUntil(() => UiQuery.FindText("CONTINUE") != null || UiQuery.FindText("GET IT") != null, 60));
        s.Host.Seconds(1f);
    }
}
