/*
 * Pins the tuning table row by row, so that a changed default, type or name shows up as a failing
 * test. Rows are indexed by name once, and the theories feed expected values to AssertSingle,
 * AssertKind and AssertFunction, which also check the enclosed type and the kind. Obstacle, shop
 * and upgrade rows build their names from a prefix and a column; the remaining ints, floats and
 * bools come as packed strings. Two closing tests check the table as a whole and the values read
 * through GetValue.
 */
using System.Globalization;
using Engine;
using Korvalet;
using Korvalet.Internal.Dosage;

namespace Framework.Tests.Tuning;

/// <summary>The tuning table against its design tables: names, value types, kinds and defaults of all 178 rows.</summary>
[Collection("Engine")]
public sealed class DosageTableTests
{
    /// <summary>
    /// ToDictionary throws on a repeated name, so a duplicate row fails the whole class before any
    /// single check runs.
    /// </summary>
    private static readonly Dictionary<string, object> s_rows = Dosage.Rows.ToDictionary(r => r.Name, r => r.Value);

    /// <summary>
    /// One line per obstacle, in the parameter order of ObstacleRows. Whole numbers are converted
    /// to float here, which matters because the assertions infer the row type from their argument.
    /// </summary>
    public static TheoryData<string, float, float, float, float, float> Obstacles => new()
    {
        { "Ball", 3500, 4500, 5, 4, 3.3f },
        { "Billboard", 2750, 3300, 6, 5, 5 },
        { "Brick", 3300, 4400, 8, 6, 4 },
        { "LargeBrick", 3300, 4400, 10, 6, 4 },
        { "Log", 1650, 2750, 5, 3, 2 },
    };

    [Theory]
    [MemberData(nameof(Obstacles))]
    public void ObstacleRows(string obstacle, float forceMin, float forceMax, float explosionRadius, float impactRadius, float survivorRadius)
    {
        // The literal 10 is an int, so this row must be an int row, while the radii below must be
        // float rows.
        AssertSingle(obstacle + "ExplosionDamage", 10);
        AssertSingle(obstacle + "ExplosionForce", new Ranged<float>(forceMin, forceMax));
        AssertSingle(obstacle + "ExplosionRadius", explosionRadius);
        AssertSingle(obstacle + "ImpactRadius", impactRadius);
        AssertSingle(obstacle + "ImpactSurvivorRadius", survivorRadius);
    }

    [Theory]
    [InlineData("Common", 3000, 1)]
    [InlineData("Epic", 6000, 2)]
    [InlineData("Legendary", 12000, 3)]
    public void ShopRows(string rarity, int price, int adsNeeded)
    {
        // The four price columns share one price per rarity; with the ads column that makes five
        // rows for each of the three rarities.
        foreach (var column in new[] { "BasicSkinPrice", "HelicoSkinPrice", "ReticleSkinPrice", "SkinPrice" })
        {
            AssertSingle(rarity + column, price);
        }

        AssertSingle(rarity + "GoldGunAdsNeeded", adsNeeded);
    }

    [Theory]
    [InlineData("CitizenUpgrade", 2000, 12, 1.2f)]
    [InlineData("PassiveIncomeUpgrade", 1500, 20, 1.1f)]
    [InlineData("WeaponUpgrade", 1500, 10, 1.1f)]
    public void UpgradeRows(string upgrade, int basePrice, int maxLevel, float multiplier)
    {
        // Names are prefix plus column, such as "WeaponUpgradeMaxLevel". The first two rows are
        // ints, the multiplier is a float.
        AssertSingle(upgrade + "BasePrice", basePrice);
        AssertSingle(upgrade + "MaxLevel", maxLevel);
        AssertSingle(upgrade + "PriceMultiplier", multiplier);
    }

    [Fact]
    public void BarrelRows()
    {
        // The f suffixes are needed: AssertSingle with a plain 5 would look for an int row and
        // fail on the type.
        AssertSingle("BarrelChainFuseTime", 0.5f);
        AssertSingle("BarrelExplosionForce", new Ranged<float>(3300, 5500));
        AssertSingle("BarrelExplosionRadius", 5f);
        AssertSingle("BarrelExplosionSurvivorRadius", 3f);
        AssertSingle("BarrelLifeDamage", 10);
    }

    [Fact]
    public void TellingRows_ArraysFunctionsColoursRanges()
    {
        // Element order counts as well as content, since GetValues is compared as a sequence.
        AssertKind("DailyMissionCooldown", DosedValueType.Array, new[] { 5, 60, 360 });
        AssertKind("NotificationWeights", DosedValueType.Array, new[] { 1, 1, 3, 3, 5, 10, 20, 1, 1 });
        AssertKind("SkinUnlockGameNeeded", DosedValueType.Array, new[] { 4, 10, 10, 20, 20 });
        // Each pair is a tick and its value. Ticks are floats even where the values are ints, as
        // in MiniBossLife.
        AssertFunction("AutoBalanceZombieSpeedFactor", (-1f, 0.8f), (0f, 1f), (1f, 1.3f));
        AssertFunction("MiniBossLife", (0f, 10), (50f, 20));
        AssertFunction("MiniBossSpawnChance", (0f, 0f), (3f, 0f), (10f, 0.25f), (50f, 0.4f));
        // Both level curves are flat at 1, so by default the level does not change the speed; two
        // points are still stored and checked.
        AssertFunction("SpeedFactorSurvivorOverLevel", (0f, 1f), (50f, 1f));
        AssertFunction("SpeedFactorZombieOverLevel", (0f, 1f), (50f, 1f));
        // Colours are compared exactly, without a tolerance, so the digits must match those in the
        // table.
        AssertSingle("CrossHairColor", new Color(0, 1, 0, 1));
        AssertSingle("DeadColor", new Color(0.1320755f, 0.1320755f, 0.1320755f, 1));
        AssertSingle("NeutralColor", new Color(0.2877358f, 0.5704387f, 1, 1));
        AssertSingle("SurvivorColor", new Color(0, 0.4345172f, 0.8207547f, 1));
        AssertSingle("ZombieColor", new Color(0.676f, 0.134524f, 0.134524f, 1));
        AssertSingle("SpeedSurvivor", new Ranged<float>(2.9f, 3.1f));
        AssertSingle("SpeedZombie", new Ranged<float>(3.9f, 4.1f));
        AssertSingle("TimeForZombieClimbing", new Ranged<float>(2.5f, 3f));
        AssertSingle("TimeForZombieClimbingOnSpawn", new Ranged<float>(6f, 6.5f));
    }

    /// <summary>
    /// Each string packs several name=value pairs separated by single spaces. A new int row without
    /// a theory of its own can be added here, and the row count and type counts below must then be
    /// raised as well.
    /// </summary>
    [Theory]
    [InlineData("AutoBalanceGameAmount=10 AutoBalanceMinGameBeforeMaxDifficulty=4 BaseSurvivorNumber=5 BonusLevelRVIndex=0 BossLevelRVIndex=0 DailyMissionCooldownResetTime=480 DailyWheelSpinHour=12 DailyWheelSpinMinute=0 DollarEarnedByRV=2000 EndGameMultiplier=3 FTUEShowHelpOnNpcUntilLevel=3")]
    [InlineData("GameUntilNotifReAskLobby=13 GameUntilNotifReEnabled=10 LaserScenario=0 LevelListIndex=0 MinLevelBeforeLaserButton=3 MoneyEarnedByBonusLevel=2500 MoneyEarnedByBossLevel=2500 NetworkReminderAskFrequency=5 NetworkReminderClaimNextAskIn=10 NetworkReminderNoThanksNextAskIn=5")]
    [InlineData("NotificationSendHour=12 NotificationSendMinute=0 PassiveIncomeUpgradeMaxMinutes=2880 PowerGunReminderAskFrequency=3 PowerScenario=2 RATING_LAUNCH_FIRST_LEVEL_DELAY=4 RATING_NEXT_LEVEL_DELAY=7 RATING_SESSION_FIRST_LEVEL_DELAY=7 TargetFPS=60 VictoryFSScenario=2")]
    public void RemainingIntRows(string rows)
    {
        foreach (var (name, text) in Pairs(rows))
        {
            // Parsing as int fixes T to int, so a row that became a float fails on its type even
            // if the number is the same.
            AssertSingle(name, int.Parse(text, CultureInfo.InvariantCulture));
        }
    }

    /// <summary>
    /// Values without a decimal point, such as FireHoldMultiplier=30, are float rows too; moving
    /// one to the int theory would fail on the type.
    /// </summary>
    [Theory]
    [InlineData("AimAssistRadius=0.95 AutoBalanceSeriesFactor=0.2 AutoBalanceSimulationValue=0 AutoBalanceStartLevel=3 DailyMissionRewardFactor=1 DeadBodyDespawnChance=0.5 DeadBodyDespawnChanceOutOfCamera=0.9 DollarEarnedByHeadshot=2 DollarEarnedByZombie=1 DollarPerMinutePassiveIncomeAdditional=0.13")]
    [InlineData("DollarPerMinutePassiveIncomeBase=0.35 EndGameFOV=0.75 EndSlowmo=0.45 EndSlowMoZombieSpeedFactor=1.2 FireDissolveDuration=5 FireHoldDuration=0.04 FireHoldMultiplier=30 FireKillDuration=0.2 FireRateEpicGunPercent=0.05 FireRateIncreasePerWeaponUpgrade=0.01")]
    [InlineData("FireRateLegendaryGunPercent=0.1 FireRepartitionDelay=0.08 FireRepartitionForce=0.05 FireSpeedMultiplier=0.85 GaugeForVictoryRVSpeed=2 HelicopterDepartureAccel=5 HelicopterDepartureSpeed=10 InterstitialDelay=30 LaserKillDuration=0.04 LogStartSpeedMultiplier=5")]
    [InlineData("MiniBossSpeedFactor=1.05 MultiplierPerCitizen=0.2 RVIncrementalPercentage=1 ShotFrequency=0.09 TimeUntilHelicopterDeparture=2.5 TimeUntilVictoryContinueShowsUp=0 TurnSpeed=0.5 ZombieCountMultiplier=0.9")]
    public void RemainingFloatRows(string rows)
    {
        foreach (var (name, text) in Pairs(rows))
        {
            // The invariant culture is required, because "0.95" would be misread or rejected where
            // the comma is the decimal separator.
            AssertSingle(name, float.Parse(text, CultureInfo.InvariantCulture));
        }
    }

    [Theory]
    [InlineData(true, "BannerAtFirstLevel EnableBonusLevel EnableBossLevel EnableDailyMissions EnableEscapedSurvivorCounter EnableHeadShot EnableHeadshotKnockBack EnableKillMessages EnableNetworkReminder EnableNotifications EnablePowerGunReminder EnableSkins EnableSounds FirstSpinFree GunRarityImpactFireRate PreventWheelSpinDuplicateOnRVRespin RemoveEndSlowmotionIfNoMoreZombies ShowTutorialArrow UseGaugeForVictoryRV")]
    [InlineData(false, "DailyMissionShowInEndScreen DailyWheelSpin DisplayWeaponUpgrade EnableAutoBalance EnableAutoBalanceSimulation EnableBlood EnableDebugWhiteBannerAndroid EnableDoubleGun EnableGunPowerTry EnableKillCount EnableMiniBosses EnableScreenShake EnableSniperCrosshair FTUEShowHelpOnNpc FTUESlowTimeToShoot HidePowerWheel LoadingScreenActive PreventWheelSpinDuplicate UseNewHomeScreen")]
    public void BoolRows(bool value, string names)
    {
        var list = names.Split(' ');
        // Guards against a name lost while editing the long strings. Two lists of 19 give the 38
        // bool rows counted in the table test.
        Assert.Equal(19, list.Length);
        foreach (var name in list)
        {
            AssertSingle(name, value);
        }
    }

    [Fact]
    public void Table_Has178Rows_InCaseInsensitiveOrder_WithTheTypeCounts()
    {
        var names = Dosage.Rows.Select(r => r.Name).ToArray();
        Assert.Equal(178, names.Length);
        Assert.Equal("AimAssistRadius", names[0]);
        Assert.Equal("ZombieCountMultiplier", names[^1]);
        // Sorting the names again and comparing sequences checks the table's own order, so a new
        // row has to be inserted at its place, not appended.
        Assert.Equal(names.OrderBy(n => n, StringComparer.OrdinalIgnoreCase).ToArray(), names);
        Assert.Equal(178, names.Distinct(StringComparer.OrdinalIgnoreCase).Count());
        // This pair tells the two orders apart: ignoring case, "Fi" sorts before "FT", whereas an
        // ordinal order would put the capital T before the lowercase i.
        Assert.True(Array.IndexOf(names, "FirstSpinFree") < Array.IndexOf(names, "FTUEShowHelpOnNpc"));
        Assert.True(Array.IndexOf(names, "RATING_SESSION_FIRST_LEVEL_DELAY") < Array.IndexOf(names, "RemoveEndSlowmotionIfNoMoreZombies"));

        // Rows are grouped by the type inside the value, whatever their kind, so int arrays and
        // int functions count as int. The five counts add up to 178: 63 + 62 + 38 + 10 + 5.
        var counts = Dosage.Rows.GroupBy(r => ((IDosedValue)r.Value).EnclosedType).ToDictionary(g => g.Key, g => g.Count());
        Assert.Equal(63, counts[typeof(float)]);
        Assert.Equal(62, counts[typeof(int)]);
        Assert.Equal(38, counts[typeof(bool)]);
        Assert.Equal(10, counts[typeof(Ranged<float>)]);
        Assert.Equal(5, counts[typeof(Color)]);

        // Every row is a public static field of the same name.
        var fields = typeof(Dosage).GetFields().Select(f => f.Name).ToArray();
        // The comparison includes the order, so the fields must be declared in the same sorted
        // order as the rows, and another public field on Dosage would fail it.
        Assert.Equal(names, fields);
    }

    [Fact]
    public void DefaultReads()
    {
        // The other tests look at the table directly; these reads go through a booted host.
        using var host = new TestHost();
        host.Boot();
        // Interpolated halfway between (0, 10) and (50, 20): 10 + 0.5 · 10 = 15.
        Assert.Equal(15, Dosage.MiniBossLife.GetValue(25));
        Assert.Equal(0f, Dosage.MiniBossSpawnChance.GetValue(2));
        // Halfway between (-1, 0.8) and (0, 1): 0.8 + 0.5 · 0.2 = 0.9, compared to four decimals
        // because of float rounding.
        Assert.Equal(0.9f, Dosage.AutoBalanceZombieSpeedFactor.GetValue(-0.5f), 4);
        // The argument 80 lies beyond the last tick, 50, and the read still gives that tick's
        // value.
        Assert.Equal(1f, Dosage.SpeedFactorZombieOverLevel.GetValue(80));
        Assert.Equal(45, Dosage.NotificationWeights.GetValues().Sum());
        // Reading an array row without an index gives its first element, 5 out of 5, 60, 360.
        Assert.Equal(5, Dosage.DailyMissionCooldown.GetValue());
        // A dosed value formats as its plain number, so it can be put into a text without calling
        // GetValue.
        Assert.Equal("+2500", string.Format(CultureInfo.InvariantCulture, "+{0}", Dosage.MoneyEarnedByBossLevel));
        Assert.Equal(178, DosedValueCollection.Values().Count);
    }

    /// <summary>
    /// Splits "A=1 B=2" into (A, 1) and (B, 2). A double space or a pair without "=" would fail
    /// with an index error when enumerated.
    /// </summary>
    private static IEnumerable<(string, string)> Pairs(string rows) =>
        rows.Split(' ').Select(p => p.Split('=')).Select(p => (p[0], p[1]));

    private static void AssertSingle<T>(string name, T expected)
    {
        // Checked first so that a missing row is reported by its name.
        Assert.True(s_rows.ContainsKey(name), $"missing row {name}");
        // IsType demands the exact closed type and does no numeric conversion, which is how the
        // type of the expected value becomes part of the check.
        var value = Assert.IsType<DosedValue<T>>(s_rows[name]);
        Assert.Equal(DosedValueType.Single, ((IDosedValue)value).Type);
        Assert.Equal(expected, value.GetValue());
    }

    private static void AssertKind<T>(string name, DosedValueType kind, T[] values)
    {
        var value = Assert.IsType<DosedValue<T>>(s_rows[name]);
        Assert.Equal(kind, ((IDosedValue)value).Type);
        Assert.Equal(values, value.GetValues());
    }

    private static void AssertFunction<T>(string name, params (float Tick, T Value)[] entries)
    {
        var value = Assert.IsType<DosedValue<T>>(s_rows[name]);
        var dosed = (IDosedValue)value;
        Assert.Equal(DosedValueType.Function, dosed.Type);
        Assert.True(dosed.Interpolate);
        // The data is held untyped, so the cast also verifies that a function row stores an array
        // of ticked values. Ticks and values are then compared as pairs, in order.
        var data = (TickedValue<T>[])dosed.Data;
        Assert.Equal(entries, data.Select(e => (e.tick, e.value)).ToArray());
    }
}
