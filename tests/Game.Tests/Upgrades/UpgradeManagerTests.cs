/*
 * Checks UpgradeManager's price tables, its payment for time away and the free offer it picks when
 * a level ends. Each test starts an UpgradeWorld from a prepared save, because the offline coins
 * are paid during start. The offer tests then move the game state or call ChooseFreeOffer, and
 * read the result from FreeIndex: 0 income, 1 survivors, 2 weapon, -1 none.
 */
using Engine;
using Game.Tests.Services;
using QuenLib;

namespace Game.Tests.Upgrades;

/// <summary>Upgrade prices, the coins earned offline and their payment at start, and the free offer chosen after a level.</summary>
[Collection("Engine")]
public sealed class UpgradeManagerTests
{
    /// <summary>
    /// Indexed by level. Each price is the one before times 1.1, rounded down before the next step:
    /// 1815 gives 1996.5, so 1996, which gives 2195.6, so 2195. Rounding only at the end would give
    /// 2196 there.
    /// </summary>
    private static readonly int[] IncomePrices =
    {
        1500, 1650, 1815, 1996, 2195, 2414, 2655, 2920, 3212, 3533, 3886, 4274, 4701, 5171, 5688, 6256, 6881, 7569, 8325, 9157, 10072,
    };

    /// <summary>
    /// The same chain with a factor of 1.2: 3456 gives 4147.2, so 4147, and that gives 4976.4, so
    /// 4976.
    /// </summary>
    private static readonly int[] CitizenPrices = { 2000, 2400, 2880, 3456, 4147, 4976, 5971, 7165, 8598, 10317, 12380, 14856, 17827 };

    public static TheoryData<int, int[]> PriceTables => new()
    {
        { UpgradeManager.INCOME, IncomePrices },
        { UpgradeManager.CITIZEN, CitizenPrices },
        { UpgradeManager.WEAPON, IncomePrices[..13] },
    };

    [Theory]
    [MemberData(nameof(PriceTables))]
    public void Prices_GrowByTheFlooredSinglePrecisionProduct_UpToTheHighestLevel(int upgrade, int[] prices)
    {
        using var world = new UpgradeWorld();
        Assert.Equal(prices, Enumerable.Range(0, prices.Length).Select(level => UpgradeManager.GetPrice(upgrade, level)));
        // Income and survivors end at the last entry, levels 20 and 12. The weapon's highest level
        // is 10, yet its table runs to 12, so 2 is added to match and its prices are checked two
        // levels beyond the limit.
        Assert.Equal(prices.Length - 1, UpgradeManager.GetMaxLevel(upgrade) - (upgrade == UpgradeManager.WEAPON ? -2 : 0));
    }

    [Fact]
    public void CurrentPrices_FollowTheSavedLevels()
    {
        using var world = new UpgradeWorld(save =>
        {
            save.PassiveIncomeUpgradeLevel = 20;
            save.CitizenNumberUpgradeLevel = 3;
            save.WeaponUpgradeLevel = 1;
        });
        Assert.Equal((10072, 3456, 1650), (world.Manager.GetPassiveIncomeUpgradePrice(), world.Manager.GetCitizenUpgradePrice(), world.Manager.GetWeaponUpgradePrice()));
    }

    /// <summary>
    /// Level 0 earns 0.35 a minute, so 61 minutes give 21.35; at level 2 the rate is 0.61, giving
    /// 37.21. Exactly 60 minutes still pays nothing. Pay stops growing at 2880 minutes, or 48
    /// hours: 2880 × 0.35 = 1008. A negative absence, with the last session in the future, pays 0.
    /// </summary>
    [Theory]
    [InlineData(60.0, 0, 0f)]
    [InlineData(61.0, 0, 21.35f)]
    [InlineData(61.0, 2, 37.21f)]
    [InlineData(2880.0, 0, 1008f)]
    [InlineData(10000.0, 0, 1008f)]
    [InlineData(-600.0, 5, 0f)]
    [InlineData(-10000.0, 0, 0f)]
    public void OfflineEarnings_PayNothingForAnHourOrLess_AndStopAtTheCap(double minutesAway, int incomeLevel, float expected)
    {
        using var world = new UpgradeWorld(save => save.PassiveIncomeUpgradeLevel = incomeLevel);
        world.Save.LastSessionDate = world.Session.Now.AddMinutes(-minutesAway);
        Assert.Equal(expected, UpgradeManager.GetOfflineEarningAmount(world.Session.Now), 3);
    }

    [Fact]
    public void AtStart_TheOfflineCoinsAreInTheWalletAtOnce_AndTheCounterCountsThemUp()
    {
        // Two days away is exactly the 48-hour cap, hence 1008 coins at level 0.
        using var world = new UpgradeWorld(save => save.LastSessionDate = GameSession.Start.AddDays(-2));
        Assert.Equal(1008f, world.Money, 3);
        var counter = world.Host.World.FindObjectOfType<CoinText>()!;
        Assert.Equal("0", counter.DisplayedText);

        world.Host.Seconds(1.2f);
        // The wallet already holds everything while the counter is still strictly between 0 and
        // 1008, so the animation is display only.
        Assert.InRange(long.Parse(counter.DisplayedText, System.Globalization.CultureInfo.InvariantCulture), 1L, 1007L);
        world.Host.Seconds(1.5f);
        Assert.Equal("1008", counter.DisplayedText);
        Assert.Equal(1008f, world.Money, 3);
        Assert.Empty(world.Host.Log.Errors);
    }

    /// <summary>
    /// Null leaves the save's date untouched, and negative values put the last session after the
    /// start time. Three seconds are enough for a counter to finish, so a late payment would show.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData(30.0)]
    [InlineData(-120.0)]
    [InlineData(-3000.0)]
    public void AFreshSave_AShortAbsence_OrAClockSetBackwards_PayNothing(double? lastSessionMinutesAgo)
    {
        using var world = new UpgradeWorld(save =>
        {
            if (lastSessionMinutesAgo is { } minutes)
            {
                save.LastSessionDate = GameSession.Start.AddMinutes(-minutes);
            }
        });
        world.Host.Seconds(3f);
        Assert.Equal(0f, world.Money);
        Assert.Equal("0", world.Host.World.FindObjectOfType<CoinText>()!.DisplayedText);
        Assert.Empty(world.Host.Log.Errors);
        Assert.Empty(world.Host.Log.Warnings);
    }

    // Default prices: income 1500 (1650 at level 1), survivors 2000 (17827 at its highest level 12), weapon 1500.
    [Theory]
    [InlineData(1, 0f, 0, 0, false, -1, -1)] // before the third level nothing is offered
    [InlineData(1, 1600f, 0, 0, false, 0, -1)] // ...but an offer still goes once affordable
    [InlineData(5, 1600f, 0, 0, false, 0, 1)] // the affordable offer goes, the next unaffordable one comes
    [InlineData(5, 5000f, 0, 0, false, -1, -1)] // everything affordable
    [InlineData(5, 5000f, 0, 0, false, 1, -1)]
    [InlineData(5, 1600f, 0, 0, false, -1, 1)] // income affordable, survivors not
    [InlineData(5, 1600f, 0, 0, true, -1, 1)]
    [InlineData(5, 1600f, 1, 0, true, -1, 0)] // neither income nor survivors, the shown weapon affordable
    [InlineData(5, 0f, 0, 0, false, 1, 1)] // an unaffordable offer stays
    [InlineData(5, 0f, 0, 0, false, 2, 2)]
    [InlineData(5, 1600f, 0, 12, false, -1, -1)] // survivors maxed: never offered
    [InlineData(5, 0f, 0, 12, false, 1, 0)] // an offer on a maxed upgrade goes; the other one comes
    [InlineData(5, 0f, 20, 12, false, -1, -1)] // everything shown is maxed
    public void TheFreeOffer_WhenALevelEnds(int level, float money, int incomeLevel, int citizenLevel, bool weaponShown, int standing, int expected)
    {
        using var world = new UpgradeWorld(
            save =>
            {
                save.Level = level;
                save.PassiveIncomeUpgradeLevel = incomeLevel;
                save.CitizenNumberUpgradeLevel = citizenLevel;
            },
            tuning: weaponShown ? "DisplayWeaponUpgrade=$True;" : null);
        Assert.Equal(weaponShown, Korvalet.Dosage.DisplayWeaponUpgrade.GetValue());
        world.Session.Game.SetState(QEGameState.INGAME);
        world.Host.Frames(2);
        // Money and offer are set once the level is running, so the end of the level meets exactly
        // the row's values.
        world.SetMoney(money);
        world.Manager.FreeIndex = standing;
        var suggested = new List<string>();
        world.Session.Hub.RegisterCallback(AnalyticEvent.RewardedVideoSuggested, data => suggested.Add((string)data[0]!));

        world.Session.Game.SetState(QEGameState.GAMEOVER);

        Assert.Equal(expected, world.Manager.FreeIndex);
        var names = new[] { "UpgradeIncome", "UpgradeCitizen", "UpgradeWeapon" };
        // A suggestion is reported only when a new offer appears, not when the standing one stays.
        // With level 5, 1600 coins and offer 0, income at 1500 is affordable and its offer goes;
        // survivors at 2000 are not, so 1 comes and UpgradeCitizen is reported.
        Assert.Equal(expected >= 0 && expected != standing ? new[] { names[expected] } : Array.Empty<string>(), suggested);
    }

    [Theory]
    [InlineData(false, new[] { 0, 1 })]
    [InlineData(true, new[] { 0, 1, 2 })]
    public void NothingAffordable_OffersAnyShownUpgrade_WithEqualChance(bool weaponShown, int[] offers)
    {
        using var world = new UpgradeWorld(save => save.Level = 5, tuning: weaponShown ? "DisplayWeaponUpgrade=$True;" : null);
        var counts = new int[3];
        for (var i = 0; i < 300; i++)
        {
            world.Manager.FreeIndex = -1;
            world.Manager.ChooseFreeOffer();
            // An index of -1 would throw here, so every call has to choose something.
            counts[world.Manager.FreeIndex]++;
        }

        foreach (var offer in offers)
        {
            // Allows 40 percent either way: 90 to 210 draws each with two offers, 60 to 140 with
            // three.
            Assert.InRange(counts[offer], 300 / offers.Length * 0.6, 300 / offers.Length * 1.4);
        }

        // All 300 draws must fall on the listed offers, so a hidden weapon is never chosen.
        Assert.Equal(300, offers.Sum(o => counts[o]));
    }
}
