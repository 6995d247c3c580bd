/*
 * Clicks the lobby's upgrade buttons, and checks the play hint and the coming-soon badge, in an
 * UpgradeWorld whose save, coins and tuning are chosen per test. A click either pays from the
 * wallet or, when UpgradeManager.FreeIndex names that button's upgrade, plays a rewarded video; -1
 * means no offer. Results are read from the save, the wallet, the manager's events and the texts
 * on the button.
 */
using Engine;
using Engine.Sdk;
using QuenLib;

namespace Game.Tests.Upgrades;

/// <summary>The lobby's upgrade buttons: buying, refusals, the free offer's video, what they show; the play hint and the coming-soon badge.</summary>
[Collection("Engine")]
public sealed class UpgradeButtonTests
{
    [Theory]
    [InlineData(1650f, 1, 0f, 2)] // the price exactly: affordable
    [InlineData(1649f, 1, 1649f, 1)]
    [InlineData(5000f, 20, 5000f, 20)] // the highest level refuses
    public void ClickingIncome_BuysWhenTheWalletPays(float money, int level, float moneyAfter, int levelAfter)
    {
        using var world = new UpgradeWorld(save => save.PassiveIncomeUpgradeLevel = level, coins: money);
        var upgrades = 0;
        world.Manager.OnIncomeUpgrade += () => upgrades++;

        world.Button<TimeUpgradeButton>().OnClick();

        Assert.Equal(moneyAfter, world.Money);
        Assert.Equal(levelAfter, world.Save.PassiveIncomeUpgradeLevel);
        // The difference is 1 for a purchase and 0 for a refusal, so one line checks both that the
        // event fires and that it stays silent.
        Assert.Equal(levelAfter - level, upgrades);
        Assert.Empty(world.Host.Log.Errors);
    }

    [Fact]
    public void BuyingSurvivors_DropsAParachute_RaisesTheEvent_AndRedraws()
    {
        using var world = new UpgradeWorld(coins: 2500f);
        var button = world.Button<CitizenUpgradeButton>();
        var upgrades = 0;
        world.Manager.OnCitizenCountUpgrade += () => upgrades++;
        Assert.Equal(new[] { "LVL 1", "2000" }, Texts(button));

        button.OnClick();

        // The first level costs 2000, which leaves 500 of 2500. The next costs 2400, so the
        // redrawn button must show its price in the colour for too little money and hide its
        // arrow.
        Assert.Equal((1, 1, 500f), (world.Save.CitizenNumberUpgradeLevel, upgrades, world.Money));
        Assert.NotNull(Parachute.LastParachute);
        Assert.Equal(new[] { "LVL 2", "2400" }, Texts(button));
        Assert.Equal(SingletonHelper.Get<GameSettings>()!.NotEnoughMoneyTextColor, PriceText(button).Color);
        Assert.False(button.SceneObject.Transform.Find("Arrow")!.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// Only a watched video raises the level and clears the offer to -1; after a skipped or failed
    /// one the offer stands, so the player can try again.
    /// </summary>
    [Theory]
    [InlineData(AdOutcome.Watched, 1, -1)]
    [InlineData(AdOutcome.Skipped, 0, UpgradeManager.CITIZEN)]
    [InlineData(AdOutcome.Failed, 0, UpgradeManager.CITIZEN)]
    public void TheOfferedButton_NeverTakesCoins_AndUpgradesOnlyForAWatchedVideo(AdOutcome outcome, int levelAfter, int offerAfter)
    {
        using var world = new UpgradeWorld(coins: 3000f);
        world.Session.WaitForSdk();
        var button = world.Button<CitizenUpgradeButton>();
        world.Manager.FreeIndex = UpgradeManager.CITIZEN;
        // FreeIndex was set directly, so the button is redrawn before its texts are read.
        button.RefreshText();
        Assert.Equal("FREE", Texts(button)[1]);
        Assert.Same(SingletonHelper.Get<GameSettings>()!.VideoIconButton, PriceIcon(button).Sprite);

        // The outcome has to be scripted before the click, because the click is what starts the
        // video.
        world.Publisher.ScriptOutcome(AdType.Rewarded, outcome);
        button.OnClick();
        world.Session.UntilAdEnds();
        world.Host.Frames(2);

        Assert.Equal(3000f, world.Money);
        Assert.Equal(levelAfter, world.Save.CitizenNumberUpgradeLevel);
        Assert.Equal(offerAfter, world.Manager.FreeIndex);
        Assert.Contains(Sdk.Analytics.DesignEvents, e => e.Name == "Rewarded:UpgradeCitizen:Triggered:0");
        Assert.Equal(offerAfter == -1 ? "2400" : "FREE", Texts(button)[1]);
    }

    /// <summary>
    /// Level 12 is the highest for survivors. The 50000 coins would cover its listed price of
    /// 17827, so only the level can be the reason for refusing, and no video may start either. The
    /// label counts from 1, hence LVL 13.
    /// </summary>
    [Fact]
    public void AMaxedButton_RefusesEvenWhenOffered_AndShowsMax()
    {
        using var world = new UpgradeWorld(save => save.CitizenNumberUpgradeLevel = 12, coins: 50000f);
        world.Session.WaitForSdk();
        var button = world.Button<CitizenUpgradeButton>();
        world.Manager.FreeIndex = UpgradeManager.CITIZEN;

        button.OnClick();
        world.Host.Frames(5);

        Assert.False(world.Publisher.IsShowing);
        Assert.Equal((12, 50000f), (world.Save.CitizenNumberUpgradeLevel, world.Money));
        Assert.Equal(new[] { "LVL 13", "MAX" }, Texts(button));
        Assert.False(PriceIcon(button).Enabled);
    }

    [Fact]
    public void WhenVideosStopBeingAvailable_TheOfferEnds()
    {
        using var world = new UpgradeWorld();
        world.Session.WaitForSdk();
        world.Manager.FreeIndex = UpgradeManager.INCOME;
        world.Button<TimeUpgradeButton>().RefreshText();

        // The manager must drop the offer and redraw the button as soon as this value changes,
        // since no frame is stepped before the checks.
        RewardedVideoAd.isRewardedVideoAvailable.SetValue(false);

        Assert.Equal(-1, world.Manager.FreeIndex);
        Assert.Equal("1500", Texts(world.Button<TimeUpgradeButton>())[1]);
    }

    [Theory]
    [InlineData(null, false)]
    [InlineData("DisplayWeaponUpgrade=$True;", true)]
    public void TheWeaponButton_ShowsOnlyWhenTuned_AndBuysTheFireRate(string? tuning, bool shown)
    {
        using var world = new UpgradeWorld(tuning: tuning, coins: 1500f);
        var button = world.Button<WeaponUpgradeButton>();
        Assert.Equal(shown, button.SceneObject.ActiveSelf);
        // The button keeps its slot in UpgradeButtons even while it is hidden.
        Assert.Same(button, world.Manager.UpgradeButtons[UpgradeManager.WEAPON]);
        var visible = UiQuery.VisibleTexts(world.Host.World).Select(t => t.Value).ToList();
        Assert.Contains("OFFLINE EARNINGS", visible);
        Assert.Contains("SURVIVORS", visible);
        Assert.Equal(shown, visible.Contains("FIRE RATE"));

        if (shown)
        {
            button.OnClick();
            // The first fire-rate level costs 1500, exactly the wallet's content, so nothing is
            // left.
            Assert.Equal((1, 0f), (world.Save.WeaponUpgradeLevel, world.Money));
        }
    }

    /// <summary>
    /// Saved levels count from 0, so 0 is the first level.
    /// </summary>
    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)]
    public void ThePlayHint_SaysDragToShoot_AndBouncesOnTheFirstLevelOnly(int level, bool bouncing)
    {
        using var world = new UpgradeWorld(save => save.Level = level);
        var hint = world.Host.World.FindObjectOfType<PlayButton>()!;
        Assert.Equal("drag to shoot, save the survivors!", hint.GetComponent<Text>()!.Value);
        Assert.Equal(bouncing, hint.IsBouncing);
    }

    [Fact]
    public void TheComingSoonBadge_PopsIn_HoldsThenHides_AndIgnoresUseWhileShowing()
    {
        using var world = new UpgradeWorld();
        var badge = world.Host.World.FindObjectOfType<ComingSoonButton>(includeInactive: true)!;
        Assert.False(badge.SceneObject.ActiveSelf);

        Assert.True(world.Host.TapText("MORE"));
        world.Host.Frame();
        Assert.True(badge.SceneObject.ActiveSelf);
        Assert.Equal(QEGameState.LOBBY, world.Session.Game.State);
        world.Host.Seconds(0.4f);
        Assert.Equal(1f, badge.Transform.LocalScale.X, 2);
        // Used again about 0.4 seconds in. The badge is still up at about 1.9 seconds and gone by
        // 2.2; had this call restarted it, the same duration would have kept it up until at least
        // 2.3.
        badge.OnUsed();
        world.Host.Seconds(1.5f);
        Assert.True(badge.SceneObject.ActiveSelf);
        world.Host.Seconds(0.3f);
        Assert.False(badge.SceneObject.ActiveSelf);

        badge.OnUsed();
        Assert.True(badge.SceneObject.ActiveSelf);
        // Once hidden, the badge accepts use again and starts its pop-in from scale 0.
        Assert.Equal(0f, badge.Transform.LocalScale.X);
    }

    /// <summary>
    /// Returns the level label first and the price second, so index 1 is the price text. The
    /// children are found by name, and renaming one breaks these tests.
    /// </summary>
    private static string[] Texts(UpgradeButtonAbstract button) =>
        new[] { button.SceneObject.Transform.Find("Level")!.SceneObject.GetComponent<Text>()!.Value, PriceText(button).Value };

    private static Text PriceText(UpgradeButtonAbstract button) => button.SceneObject.Transform.Find("Price")!.SceneObject.GetComponent<Text>()!;

    private static Image PriceIcon(UpgradeButtonAbstract button) => button.SceneObject.Transform.Find("Price Icon")!.SceneObject.GetComponent<Image>()!;
}
