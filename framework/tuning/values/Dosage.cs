/*
 * Holds the default of each tunable as a shared static object and lists those same objects by name
 * in Rows, which DosedValueCollection.Load walks at start-up to make one wrapper per row. Remote
 * values go through the wrapper into these objects, so readonly fixes the reference but not the
 * contents, and a value read before Load is still the default. Static initializers run in textual
 * order, so Rows has to stay below the fields or it would capture nulls. A new tunable needs both
 * a field and a row: without the row it compiles but gets no wrapper, no remote override and no
 * reset. A row listed twice makes Load throw on the duplicate name.
 */
using Engine;
using Korvalet.Internal.Dosage;

namespace Korvalet;

/// <summary>
/// The tuning table: one tunable per gameplay, economy, advertising and presentation parameter, 178 in all,
/// declared in case-insensitive alphabetical order (the registry's and the editor's order).
/// Defaults here; the registry replaces kinds and entries from remote values, the editor file and live edits.
/// </summary>
public static class Dosage
{
    /// <summary>
    /// The type argument fixes the entry type, here TickedValue of float, which the wrapper uses
    /// when it creates arrays and entries. As the first row it is registered first, and its remote
    /// override is applied before any later tunable has a wrapper.
    /// </summary>
    public static readonly DosedValue<float> AimAssistRadius = new(0.95f);

    /// <summary>
    /// A remote number for an int row arrives as a 64-bit integer and is narrowed with a checked
    /// cast, so 2147483648 throws an OverflowException instead of wrapping to a negative amount.
    /// </summary>
    public static readonly DosedValue<int> AutoBalanceGameAmount = new(10);

    public static readonly DosedValue<int> AutoBalanceMinGameBeforeMaxDifficulty = new(4);

    public static readonly DosedValue<float> AutoBalanceSeriesFactor = new(0.2f);

    public static readonly DosedValue<float> AutoBalanceSimulationValue = new(0.0f);

    /// <summary>
    /// Write a remote value for a float row as 3.0 rather than 3 where the source tells them apart:
    /// a double becomes a float entry, but a 64-bit integer becomes an int entry, and the wrapper's
    /// SetArray can store nothing but this row's own entry type.
    /// </summary>
    public static readonly DosedValue<float> AutoBalanceStartLevel = new(3.0f);

    /// <summary>
    /// Three entries of tick and value, with the flag for interpolation on. Tick 0 is the neutral
    /// point at 1.0, and the sides are uneven: 0.2 down to tick -1 but 0.3 up to tick 1. On
    /// straight lines tick -0.5 gives 0.9 and tick 0.5 gives 1.15. Keep ticks ascending, as in the
    /// other curves here, because SetArray stores entries in the order given and does not sort
    /// them.
    /// </summary>
    public static readonly DosedValue<float> AutoBalanceZombieSpeedFactor = new(new[] { new TickedValue<float>(-1.0f, 0.8f), new TickedValue<float>(0.0f, 1.0f), new TickedValue<float>(1.0f, 1.3f) }, true);

    public static readonly DosedValue<int> BallExplosionDamage = new(10);

    /// <summary>
    /// One entry carries both bounds, lower first, so a replacement swaps the pair as a unit. A
    /// remote bool, integer or double yields bool, int or float entries, so a remote range has to
    /// come as a string through the parser.
    /// </summary>
    public static readonly DosedValue<Ranged<float>> BallExplosionForce = new(new Ranged<float>(3500.0f, 4500.0f));

    public static readonly DosedValue<float> BallExplosionRadius = new(5.0f);

    public static readonly DosedValue<float> BallImpactRadius = new(4.0f);

    /// <summary>
    /// No larger than BallImpactRadius, 3.3 against 4.0. The barrel, billboard, brick, large brick
    /// and log pairs follow the same pattern, the billboard pair being equal at 5.0. The rows are
    /// independent, so an override of one radius can break the pattern unless its partner is
    /// changed too.
    /// </summary>
    public static readonly DosedValue<float> BallImpactSurvivorRadius = new(3.3f);

    /// <summary>
    /// A remote bool becomes a single entry at tick 0 and sets the kind to Single. Resetting for a
    /// new run puts back the default given here, since the reset works on the tunable itself and
    /// not on the wrapper.
    /// </summary>
    public static readonly DosedValue<bool> BannerAtFirstLevel = new(true);

    public static readonly DosedValue<float> BarrelChainFuseTime = new(0.5f);

    /// <summary>
    /// The widest of the explosion force ranges, spanning 2200, and the one with the highest upper
    /// bound. The ball's range spans 1000 and the billboard's 550.
    /// </summary>
    public static readonly DosedValue<Ranged<float>> BarrelExplosionForce = new(new Ranged<float>(3300f, 5500f));

    public static readonly DosedValue<float> BarrelExplosionRadius = new(5.0f);

    public static readonly DosedValue<float> BarrelExplosionSurvivorRadius = new(3.0f);

    public static readonly DosedValue<int> BarrelLifeDamage = new(10);

    public static readonly DosedValue<int> BaseSurvivorNumber = new(5);

    public static readonly DosedValue<int> BillboardExplosionDamage = new(10);

    public static readonly DosedValue<Ranged<float>> BillboardExplosionForce = new(new Ranged<float>(2750.0f, 3300.0f));

    public static readonly DosedValue<float> BillboardExplosionRadius = new(6.0f);

    public static readonly DosedValue<float> BillboardImpactRadius = new(5.0f);

    public static readonly DosedValue<float> BillboardImpactSurvivorRadius = new(5.0f);

    public static readonly DosedValue<int> BonusLevelRVIndex = new(0);

    public static readonly DosedValue<int> BossLevelRVIndex = new(0);

    public static readonly DosedValue<int> BrickExplosionDamage = new(10);

    public static readonly DosedValue<Ranged<float>> BrickExplosionForce = new(new Ranged<float>(3300.0f, 4400.0f));

    public static readonly DosedValue<float> BrickExplosionRadius = new(8.0f);

    public static readonly DosedValue<float> BrickImpactRadius = new(6.0f);

    public static readonly DosedValue<float> BrickImpactSurvivorRadius = new(4.0f);

    /// <summary>
    /// Belongs with the maximum level and price multiplier in the next two rows. The passive income
    /// and weapon upgrades have the same trio with their own numbers, and no row is computed from
    /// another, so each trio is tuned separately.
    /// </summary>
    public static readonly DosedValue<int> CitizenUpgradeBasePrice = new(2000);

    public static readonly DosedValue<int> CitizenUpgradeMaxLevel = new(12);

    /// <summary>
    /// Above 1 so that a price multiplied by it rises: one step takes the base of 2000 to 2400 and
    /// a second to 2880. At exactly 1 the price would stay flat, and below 1 it would fall.
    /// </summary>
    public static readonly DosedValue<float> CitizenUpgradePriceMultiplier = new(1.2f);

    /// <summary>
    /// Prices double from tier to tier: 3000 for common, 6000 for epic, 12000 for legendary. Each
    /// tier repeats its number in four separate rows, so repricing a whole tier means changing all
    /// four.
    /// </summary>
    public static readonly DosedValue<int> CommonBasicSkinPrice = new(3000);

    /// <summary>
    /// The advert counts rise by one per tier, 1, 2 and 3 for common, epic and legendary, whereas
    /// the skin prices double.
    /// </summary>
    public static readonly DosedValue<int> CommonGoldGunAdsNeeded = new(1);

    public static readonly DosedValue<int> CommonHelicoSkinPrice = new(3000);

    public static readonly DosedValue<int> CommonReticleSkinPrice = new(3000);

    public static readonly DosedValue<int> CommonSkinPrice = new(3000);

    /// <summary>
    /// Pure green at full opacity, with channels in the range 0 to 1 rather than 0 to 255. As with
    /// the ranges, a remote colour has to be sent as a string, because the plain bool and number
    /// cases cannot produce one.
    /// </summary>
    public static readonly DosedValue<Color> CrossHairColor = new(new Color(0f, 1f, 0f, 1f));

    /// <summary>
    /// A plain array gives a list of values told apart by position, with no ticks and no
    /// interpolation flag written here. SetArray accepts any length, so a reader must not count on
    /// exactly three entries after an override.
    /// </summary>
    public static readonly DosedValue<int> DailyMissionCooldown = new(new[] { 5, 60, 360 });

    public static readonly DosedValue<int> DailyMissionCooldownResetTime = new(480);

    public static readonly DosedValue<float> DailyMissionRewardFactor = new(1.0f);

    public static readonly DosedValue<bool> DailyMissionShowInEndScreen = new(false);

    public static readonly DosedValue<bool> DailyWheelSpin = new(false);

    /// <summary>
    /// Forms a time of day with DailyWheelSpinMinute, noon by default. The two are separate
    /// tunables and each one notifies on its own, so a callback on one may run while the other
    /// still has its old value. The registry code does not check that the hour lies in 0 to 23.
    /// </summary>
    public static readonly DosedValue<int> DailyWheelSpinHour = new(12);

    public static readonly DosedValue<int> DailyWheelSpinMinute = new(0);

    /// <summary>
    /// A chance on a scale of 0 to 1, so 0.5 is one in two. The out-of-camera row below is higher,
    /// at 0.9. The registry does not clamp overrides to that scale.
    /// </summary>
    public static readonly DosedValue<float> DeadBodyDespawnChance = new(0.5f);

    public static readonly DosedValue<float> DeadBodyDespawnChanceOutOfCamera = new(0.9f);

    /// <summary>
    /// Three equal colour channels make a neutral dark grey, so a change to one channel alone would
    /// tint it.
    /// </summary>
    public static readonly DosedValue<Color> DeadColor = new(new Color(0.1320755f, 0.1320755f, 0.1320755f, 1f));

    public static readonly DosedValue<bool> DisplayWeaponUpgrade = new(false);

    /// <summary>
    /// Twice DollarEarnedByZombie, 2.0 against 1.0. The ratio is not computed anywhere in the
    /// table, so raising the zombie amount leaves this one where it is.
    /// </summary>
    public static readonly DosedValue<float> DollarEarnedByHeadshot = new(2.0f);

    public static readonly DosedValue<int> DollarEarnedByRV = new(2000);

    public static readonly DosedValue<float> DollarEarnedByZombie = new(1.0f);

    public static readonly DosedValue<float> DollarPerMinutePassiveIncomeAdditional = new(0.13f);

    /// <summary>
    /// An amount per minute: over the 2880 minutes of PassiveIncomeUpgradeMaxMinutes the base alone
    /// comes to 0.35 * 2880 = 1008, and one share of the additional amount in the row above to
    /// 374.4. Changing the rate or the cap therefore moves the largest payout.
    /// </summary>
    public static readonly DosedValue<float> DollarPerMinutePassiveIncomeBase = new(0.35f);

    /// <summary>
    /// Being off does not take the other AutoBalance rows out of the registry. They are still
    /// registered and can be overridden, because Load walks Rows without looking at any switch.
    /// </summary>
    public static readonly DosedValue<bool> EnableAutoBalance = new(false);

    public static readonly DosedValue<bool> EnableAutoBalanceSimulation = new(false);

    public static readonly DosedValue<bool> EnableBlood = new(false);

    public static readonly DosedValue<bool> EnableBonusLevel = new(true);

    public static readonly DosedValue<bool> EnableBossLevel = new(true);

    public static readonly DosedValue<bool> EnableDailyMissions = new(true);

    public static readonly DosedValue<bool> EnableDebugWhiteBannerAndroid = new(false);

    public static readonly DosedValue<bool> EnableDoubleGun = new(false);

    public static readonly DosedValue<bool> EnableEscapedSurvivorCounter = new(true);

    public static readonly DosedValue<bool> EnableGunPowerTry = new(false);

    public static readonly DosedValue<bool> EnableHeadShot = new(true);

    /// <summary>
    /// Spelled with a small s in Headshot, unlike EnableHeadShot above. Registry names are compared
    /// ordinally, so a lookup with the wrong casing throws in GetValue and returns false from
    /// HasName.
    /// </summary>
    public static readonly DosedValue<bool> EnableHeadshotKnockBack = new(true);

    public static readonly DosedValue<bool> EnableKillCount = new(false);

    public static readonly DosedValue<bool> EnableKillMessages = new(true);

    public static readonly DosedValue<bool> EnableMiniBosses = new(false);

    public static readonly DosedValue<bool> EnableNetworkReminder = new(true);

    public static readonly DosedValue<bool> EnableNotifications = new(true);

    public static readonly DosedValue<bool> EnablePowerGunReminder = new(true);

    public static readonly DosedValue<bool> EnableScreenShake = new(false);

    public static readonly DosedValue<bool> EnableSkins = new(true);

    public static readonly DosedValue<bool> EnableSniperCrosshair = new(false);

    public static readonly DosedValue<bool> EnableSounds = new(true);

    public static readonly DosedValue<float> EndGameFOV = new(0.75f);

    public static readonly DosedValue<int> EndGameMultiplier = new(3);

    public static readonly DosedValue<float> EndSlowmo = new(0.45f);

    /// <summary>
    /// Has a capital M where EndSlowmo has a small one, and the registry treats that as
    /// significant. Making the two spellings alike would change a registry name, because Rows takes
    /// its names from the field names with nameof.
    /// </summary>
    public static readonly DosedValue<float> EndSlowMoZombieSpeedFactor = new(1.2f);

    public static readonly DosedValue<int> EpicBasicSkinPrice = new(6000);

    public static readonly DosedValue<int> EpicGoldGunAdsNeeded = new(2);

    public static readonly DosedValue<int> EpicHelicoSkinPrice = new(6000);

    public static readonly DosedValue<int> EpicReticleSkinPrice = new(6000);

    public static readonly DosedValue<int> EpicSkinPrice = new(6000);

    public static readonly DosedValue<float> FireDissolveDuration = new(5.0f);

    public static readonly DosedValue<float> FireHoldDuration = new(0.04f);

    public static readonly DosedValue<float> FireHoldMultiplier = new(30.0f);

    public static readonly DosedValue<float> FireKillDuration = new(0.2f);

    public static readonly DosedValue<float> FireRateEpicGunPercent = new(0.05f);

    /// <summary>
    /// Ten steps, the default of WeaponUpgradeMaxLevel, add up to 0.1, the same as
    /// FireRateLegendaryGunPercent, and five steps equal the epic figure of 0.05. Raising the
    /// maximum level or this step shifts that balance between upgrades and rarity.
    /// </summary>
    public static readonly DosedValue<float> FireRateIncreasePerWeaponUpgrade = new(0.01f);

    public static readonly DosedValue<float> FireRateLegendaryGunPercent = new(0.1f);

    public static readonly DosedValue<float> FireRepartitionDelay = new(0.08f);

    public static readonly DosedValue<float> FireRepartitionForce = new(0.05f);

    public static readonly DosedValue<float> FireSpeedMultiplier = new(0.85f);

    public static readonly DosedValue<bool> FirstSpinFree = new(true);

    public static readonly DosedValue<bool> FTUEShowHelpOnNpc = new(false);

    public static readonly DosedValue<int> FTUEShowHelpOnNpcUntilLevel = new(3);

    public static readonly DosedValue<bool> FTUESlowTimeToShoot = new(false);

    public static readonly DosedValue<int> GameUntilNotifReAskLobby = new(13);

    public static readonly DosedValue<int> GameUntilNotifReEnabled = new(10);

    public static readonly DosedValue<float> GaugeForVictoryRVSpeed = new(2.0f);

    public static readonly DosedValue<bool> GunRarityImpactFireRate = new(true);

    public static readonly DosedValue<float> HelicopterDepartureAccel = new(5.0f);

    public static readonly DosedValue<float> HelicopterDepartureSpeed = new(10.0f);

    public static readonly DosedValue<bool> HidePowerWheel = new(false);

    public static readonly DosedValue<float> InterstitialDelay = new(30.0f);

    public static readonly DosedValue<int> LargeBrickExplosionDamage = new(10);

    public static readonly DosedValue<Ranged<float>> LargeBrickExplosionForce = new(new Ranged<float>(3300.0f, 4400.0f));

    public static readonly DosedValue<float> LargeBrickExplosionRadius = new(10.0f);

    public static readonly DosedValue<float> LargeBrickImpactRadius = new(6.0f);

    public static readonly DosedValue<float> LargeBrickImpactSurvivorRadius = new(4.0f);

    public static readonly DosedValue<float> LaserKillDuration = new(0.04f);

    public static readonly DosedValue<int> LaserScenario = new(0);

    public static readonly DosedValue<int> LegendaryBasicSkinPrice = new(12000);

    public static readonly DosedValue<int> LegendaryGoldGunAdsNeeded = new(3);

    public static readonly DosedValue<int> LegendaryHelicoSkinPrice = new(12000);

    public static readonly DosedValue<int> LegendaryReticleSkinPrice = new(12000);

    public static readonly DosedValue<int> LegendarySkinPrice = new(12000);

    public static readonly DosedValue<int> LevelListIndex = new(0);

    public static readonly DosedValue<bool> LoadingScreenActive = new(false);

    public static readonly DosedValue<int> LogExplosionDamage = new(10);

    public static readonly DosedValue<Ranged<float>> LogExplosionForce = new(new Ranged<float>(1650.0f, 2750.0f));

    public static readonly DosedValue<float> LogExplosionRadius = new(5.0f);

    public static readonly DosedValue<float> LogImpactRadius = new(3.0f);

    public static readonly DosedValue<float> LogImpactSurvivorRadius = new(2.0f);

    public static readonly DosedValue<float> LogStartSpeedMultiplier = new(5.0f);

    /// <summary>
    /// An interpolated curve over int values: on a straight line from 10 to 20 over 50 ticks, tick
    /// 25 gives 15, but tick 1 gives 10.2, which has to be brought to a whole number. The explosion
    /// damage rows default to 10, equal to the first entry and half of the last.
    /// </summary>
    public static readonly DosedValue<int> MiniBossLife = new(new[] { new TickedValue<int>(0.0f, 10), new TickedValue<int>(50.0f, 20) }, true);

    /// <summary>
    /// The second zero, at tick 3, is what holds the chance at zero up to there; without it
    /// interpolation would start rising from tick 0. The curve is then steep to 0.25 at tick 10 and
    /// much flatter to 0.4 at tick 50. On straight lines tick 6.5 gives 0.125 and tick 30 gives
    /// 0.325.
    /// </summary>
    public static readonly DosedValue<float> MiniBossSpawnChance = new(new[] { new TickedValue<float>(0.0f, 0.0f), new TickedValue<float>(3.0f, 0.0f), new TickedValue<float>(10.0f, 0.25f), new TickedValue<float>(50.0f, 0.4f) }, true);

    public static readonly DosedValue<float> MiniBossSpeedFactor = new(1.05f);

    public static readonly DosedValue<int> MinLevelBeforeLaserButton = new(3);

    public static readonly DosedValue<int> MoneyEarnedByBonusLevel = new(2500);

    public static readonly DosedValue<int> MoneyEarnedByBossLevel = new(2500);

    public static readonly DosedValue<float> MultiplierPerCitizen = new(0.2f);

    public static readonly DosedValue<int> NetworkReminderAskFrequency = new(5);

    /// <summary>
    /// Twice NetworkReminderNoThanksNextAskIn, 10 against 5, so accepting puts the next reminder
    /// further off than declining does.
    /// </summary>
    public static readonly DosedValue<int> NetworkReminderClaimNextAskIn = new(10);

    public static readonly DosedValue<int> NetworkReminderNoThanksNextAskIn = new(5);

    /// <summary>
    /// Opaque light blue, given as channel fractions. Its full blue channel and higher red keep it
    /// lighter than SurvivorColor, which is also blue, so compare the two when changing either.
    /// </summary>
    public static readonly DosedValue<Color> NeutralColor = new(new Color(0.2877358f, 0.5704387f, 1f, 1f));

    public static readonly DosedValue<int> NotificationSendHour = new(12);

    public static readonly DosedValue<int> NotificationSendMinute = new(0);

    /// <summary>
    /// Nine weights by position, adding up to 45. In a draw proportional to weight, the seventh
    /// entry, 20, comes up 20 times in 45, about 44 percent, and an entry of 1 about 2 percent.
    /// Adding or raising one weight lowers the share of the others, and inserting in the middle
    /// moves the later weights to other positions.
    /// </summary>
    public static readonly DosedValue<int> NotificationWeights = new(new[] { 1, 1, 3, 3, 5, 10, 20, 1, 1 });

    public static readonly DosedValue<int> PassiveIncomeUpgradeBasePrice = new(1500);

    public static readonly DosedValue<int> PassiveIncomeUpgradeMaxLevel = new(20);

    /// <summary>
    /// Counted in minutes: 2880 is 48 hours.
    /// </summary>
    public static readonly DosedValue<int> PassiveIncomeUpgradeMaxMinutes = new(2880);

    public static readonly DosedValue<float> PassiveIncomeUpgradePriceMultiplier = new(1.1f);

    public static readonly DosedValue<int> PowerGunReminderAskFrequency = new(3);

    public static readonly DosedValue<int> PowerScenario = new(2);

    public static readonly DosedValue<bool> PreventWheelSpinDuplicate = new(false);

    public static readonly DosedValue<bool> PreventWheelSpinDuplicateOnRVRespin = new(true);

    /// <summary>
    /// The capitals and underscores are part of the registry name, since nameof copies the
    /// identifier. Renaming these three rows to match the others would change the names callers
    /// must use with GetValue, and possibly their alphabetical place.
    /// </summary>
    public static readonly DosedValue<int> RATING_LAUNCH_FIRST_LEVEL_DELAY = new(4);

    public static readonly DosedValue<int> RATING_NEXT_LEVEL_DELAY = new(7);

    public static readonly DosedValue<int> RATING_SESSION_FIRST_LEVEL_DELAY = new(7);

    public static readonly DosedValue<bool> RemoveEndSlowmotionIfNoMoreZombies = new(true);

    public static readonly DosedValue<float> RVIncrementalPercentage = new(1.0f);

    public static readonly DosedValue<float> ShotFrequency = new(0.09f);

    public static readonly DosedValue<bool> ShowTutorialArrow = new(true);

    /// <summary>
    /// Five entries by position, and the repeated 10 and 20 are deliberate separate steps, not
    /// duplicates to merge. Read as successive amounts they reach 4, 14, 24, 44 and 64; removing
    /// one would shift the later ones down a position.
    /// </summary>
    public static readonly DosedValue<int> SkinUnlockGameNeeded = new(new[] { 4, 10, 10, 20, 20 });

    /// <summary>
    /// Both ends are 1.0, so interpolation gives 1.0 throughout and the curve has no effect as a
    /// factor by default. The two entries still fix the span from tick 0 to tick 50, so changing
    /// the last value alone turns it into a ramp. The zombie curve below has the same shape.
    /// </summary>
    public static readonly DosedValue<float> SpeedFactorSurvivorOverLevel = new(new[] { new TickedValue<float>(0.0f, 1.0f), new TickedValue<float>(50.0f, 1.0f) }, true);

    public static readonly DosedValue<float> SpeedFactorZombieOverLevel = new(new[] { new TickedValue<float>(0.0f, 1.0f), new TickedValue<float>(50.0f, 1.0f) }, true);

    /// <summary>
    /// The whole range lies below SpeedZombie: the fastest survivor, 3.1, is 0.8 slower than the
    /// slowest zombie, 3.9. An override of either range, or of the two speed curves above, can
    /// close that gap.
    /// </summary>
    public static readonly DosedValue<Ranged<float>> SpeedSurvivor = new(new Ranged<float>(2.9f, 3.1f));

    public static readonly DosedValue<Ranged<float>> SpeedZombie = new(new Ranged<float>(3.9f, 4.1f));

    public static readonly DosedValue<Color> SurvivorColor = new(new Color(0f, 0.4345172f, 0.8207547f, 1f));

    public static readonly DosedValue<int> TargetFPS = new(60);

    public static readonly DosedValue<Ranged<float>> TimeForZombieClimbing = new(new Ranged<float>(2.5f, 3.0f));

    /// <summary>
    /// Does not overlap TimeForZombieClimbing: the shortest time here, 6.0, is twice the longest
    /// one there, 3.0.
    /// </summary>
    public static readonly DosedValue<Ranged<float>> TimeForZombieClimbingOnSpawn = new(new Ranged<float>(6.0f, 6.5f));

    public static readonly DosedValue<float> TimeUntilHelicopterDeparture = new(2.5f);

    public static readonly DosedValue<float> TimeUntilVictoryContinueShowsUp = new(0.0f);

    public static readonly DosedValue<float> TurnSpeed = new(0.5f);

    public static readonly DosedValue<bool> UseGaugeForVictoryRV = new(true);

    public static readonly DosedValue<bool> UseNewHomeScreen = new(false);

    public static readonly DosedValue<int> VictoryFSScenario = new(2);

    public static readonly DosedValue<int> WeaponUpgradeBasePrice = new(1500);

    public static readonly DosedValue<int> WeaponUpgradeMaxLevel = new(10);

    public static readonly DosedValue<float> WeaponUpgradePriceMultiplier = new(1.1f);

    public static readonly DosedValue<Color> ZombieColor = new(new Color(0.676f, 0.134524f, 0.134524f, 1f));

    /// <summary>
    /// Below 1, so as a factor it reduces: a count of 100 becomes 90. This is the last row of the
    /// table, and tunables added with AddForThisRun are registered after it.
    /// </summary>
    public static readonly DosedValue<float> ZombieCountMultiplier = new(0.9f);

    /// <summary>Every row with its name, in declaration order.</summary>
    internal static readonly (string Name, object Value)[] Rows =
    {
        (nameof(AimAssistRadius), AimAssistRadius),
        (nameof(AutoBalanceGameAmount), AutoBalanceGameAmount),
        (nameof(AutoBalanceMinGameBeforeMaxDifficulty), AutoBalanceMinGameBeforeMaxDifficulty),
        (nameof(AutoBalanceSeriesFactor), AutoBalanceSeriesFactor),
        (nameof(AutoBalanceSimulationValue), AutoBalanceSimulationValue),
        (nameof(AutoBalanceStartLevel), AutoBalanceStartLevel),
        (nameof(AutoBalanceZombieSpeedFactor), AutoBalanceZombieSpeedFactor),
        (nameof(BallExplosionDamage), BallExplosionDamage),
        (nameof(BallExplosionForce), BallExplosionForce),
        (nameof(BallExplosionRadius), BallExplosionRadius),
        (nameof(BallImpactRadius), BallImpactRadius),
        (nameof(BallImpactSurvivorRadius), BallImpactSurvivorRadius),
        (nameof(BannerAtFirstLevel), BannerAtFirstLevel),
        (nameof(BarrelChainFuseTime), BarrelChainFuseTime),
        (nameof(BarrelExplosionForce), BarrelExplosionForce),
        (nameof(BarrelExplosionRadius), BarrelExplosionRadius),
        (nameof(BarrelExplosionSurvivorRadius), BarrelExplosionSurvivorRadius),
        (nameof(BarrelLifeDamage), BarrelLifeDamage),
        (nameof(BaseSurvivorNumber), BaseSurvivorNumber),
        (nameof(BillboardExplosionDamage), BillboardExplosionDamage),
        (nameof(BillboardExplosionForce), BillboardExplosionForce),
        (nameof(BillboardExplosionRadius), BillboardExplosionRadius),
        (nameof(BillboardImpactRadius), BillboardImpactRadius),
        (nameof(BillboardImpactSurvivorRadius), BillboardImpactSurvivorRadius),
        (nameof(BonusLevelRVIndex), BonusLevelRVIndex),
        (nameof(BossLevelRVIndex), BossLevelRVIndex),
        (nameof(BrickExplosionDamage), BrickExplosionDamage),
        (nameof(BrickExplosionForce), BrickExplosionForce),
        (nameof(BrickExplosionRadius), BrickExplosionRadius),
        (nameof(BrickImpactRadius), BrickImpactRadius),
        (nameof(BrickImpactSurvivorRadius), BrickImpactSurvivorRadius),
        (nameof(CitizenUpgradeBasePrice), CitizenUpgradeBasePrice),
        (nameof(CitizenUpgradeMaxLevel), CitizenUpgradeMaxLevel),
        (nameof(CitizenUpgradePriceMultiplier), CitizenUpgradePriceMultiplier),
        (nameof(CommonBasicSkinPrice), CommonBasicSkinPrice),
        (nameof(CommonGoldGunAdsNeeded), CommonGoldGunAdsNeeded),
        (nameof(CommonHelicoSkinPrice), CommonHelicoSkinPrice),
        (nameof(CommonReticleSkinPrice), CommonReticleSkinPrice),
        (nameof(CommonSkinPrice), CommonSkinPrice),
        (nameof(CrossHairColor), CrossHairColor),
        (nameof(DailyMissionCooldown), DailyMissionCooldown),
        (nameof(DailyMissionCooldownResetTime), DailyMissionCooldownResetTime),
        (nameof(DailyMissionRewardFactor), DailyMissionRewardFactor),
        (nameof(DailyMissionShowInEndScreen), DailyMissionShowInEndScreen),
        (nameof(DailyWheelSpin), DailyWheelSpin),
        (nameof(DailyWheelSpinHour), DailyWheelSpinHour),
        (nameof(DailyWheelSpinMinute), DailyWheelSpinMinute),
        (nameof(DeadBodyDespawnChance), DeadBodyDespawnChance),
        (nameof(DeadBodyDespawnChanceOutOfCamera), DeadBodyDespawnChanceOutOfCamera),
        (nameof(DeadColor), DeadColor),
        (nameof(DisplayWeaponUpgrade), DisplayWeaponUpgrade),
        (nameof(DollarEarnedByHeadshot), DollarEarnedByHeadshot),
        (nameof(DollarEarnedByRV), DollarEarnedByRV),
        (nameof(DollarEarnedByZombie), DollarEarnedByZombie),
        (nameof(DollarPerMinutePassiveIncomeAdditional), DollarPerMinutePassiveIncomeAdditional),
        (nameof(DollarPerMinutePassiveIncomeBase), DollarPerMinutePassiveIncomeBase),
        (nameof(EnableAutoBalance), EnableAutoBalance),
        (nameof(EnableAutoBalanceSimulation), EnableAutoBalanceSimulation),
        (nameof(EnableBlood), EnableBlood),
        (nameof(EnableBonusLevel), EnableBonusLevel),
        (nameof(EnableBossLevel), EnableBossLevel),
        (nameof(EnableDailyMissions), EnableDailyMissions),
        (nameof(EnableDebugWhiteBannerAndroid), EnableDebugWhiteBannerAndroid),
        (nameof(EnableDoubleGun), EnableDoubleGun),
        (nameof(EnableEscapedSurvivorCounter), EnableEscapedSurvivorCounter),
        (nameof(EnableGunPowerTry), EnableGunPowerTry),
        (nameof(EnableHeadShot), EnableHeadShot),
        (nameof(EnableHeadshotKnockBack), EnableHeadshotKnockBack),
        (nameof(EnableKillCount), EnableKillCount),
        (nameof(EnableKillMessages), EnableKillMessages),
        (nameof(EnableMiniBosses), EnableMiniBosses),
        (nameof(EnableNetworkReminder), EnableNetworkReminder),
        (nameof(EnableNotifications), EnableNotifications),
        (nameof(EnablePowerGunReminder), EnablePowerGunReminder),
        (nameof(EnableScreenShake), EnableScreenShake),
        (nameof(EnableSkins), EnableSkins),
        (nameof(EnableSniperCrosshair), EnableSniperCrosshair),
        (nameof(EnableSounds), EnableSounds),
        (nameof(EndGameFOV), EndGameFOV),
        (nameof(EndGameMultiplier), EndGameMultiplier),
        (nameof(EndSlowmo), EndSlowmo),
        (nameof(EndSlowMoZombieSpeedFactor), EndSlowMoZombieSpeedFactor),
        (nameof(EpicBasicSkinPrice), EpicBasicSkinPrice),
        (nameof(EpicGoldGunAdsNeeded), EpicGoldGunAdsNeeded),
        (nameof(EpicHelicoSkinPrice), EpicHelicoSkinPrice),
        (nameof(EpicReticleSkinPrice), EpicReticleSkinPrice),
        (nameof(EpicSkinPrice), EpicSkinPrice),
        (nameof(FireDissolveDuration), FireDissolveDuration),
        (nameof(FireHoldDuration), FireHoldDuration),
        (nameof(FireHoldMultiplier), FireHoldMultiplier),
        (nameof(FireKillDuration), FireKillDuration),
        (nameof(FireRateEpicGunPercent), FireRateEpicGunPercent),
        (nameof(FireRateIncreasePerWeaponUpgrade), FireRateIncreasePerWeaponUpgrade),
        (nameof(FireRateLegendaryGunPercent), FireRateLegendaryGunPercent),
        (nameof(FireRepartitionDelay), FireRepartitionDelay),
        (nameof(FireRepartitionForce), FireRepartitionForce),
        (nameof(FireSpeedMultiplier), FireSpeedMultiplier),
        (nameof(FirstSpinFree), FirstSpinFree),
        (nameof(FTUEShowHelpOnNpc), FTUEShowHelpOnNpc),
        (nameof(FTUEShowHelpOnNpcUntilLevel), FTUEShowHelpOnNpcUntilLevel),
        (nameof(FTUESlowTimeToShoot), FTUESlowTimeToShoot),
        (nameof(GameUntilNotifReAskLobby), GameUntilNotifReAskLobby),
        (nameof(GameUntilNotifReEnabled), GameUntilNotifReEnabled),
        (nameof(GaugeForVictoryRVSpeed), GaugeForVictoryRVSpeed),
        (nameof(GunRarityImpactFireRate), GunRarityImpactFireRate),
        (nameof(HelicopterDepartureAccel), HelicopterDepartureAccel),
        (nameof(HelicopterDepartureSpeed), HelicopterDepartureSpeed),
        (nameof(HidePowerWheel), HidePowerWheel),
        (nameof(InterstitialDelay), InterstitialDelay),
        (nameof(LargeBrickExplosionDamage), LargeBrickExplosionDamage),
        (nameof(LargeBrickExplosionForce), LargeBrickExplosionForce),
        (nameof(LargeBrickExplosionRadius), LargeBrickExplosionRadius),
        (nameof(LargeBrickImpactRadius), LargeBrickImpactRadius),
        (nameof(LargeBrickImpactSurvivorRadius), LargeBrickImpactSurvivorRadius),
        (nameof(LaserKillDuration), LaserKillDuration),
        (nameof(LaserScenario), LaserScenario),
        (nameof(LegendaryBasicSkinPrice), LegendaryBasicSkinPrice),
        (nameof(LegendaryGoldGunAdsNeeded), LegendaryGoldGunAdsNeeded),
        (nameof(LegendaryHelicoSkinPrice), LegendaryHelicoSkinPrice),
        (nameof(LegendaryReticleSkinPrice), LegendaryReticleSkinPrice),
        (nameof(LegendarySkinPrice), LegendarySkinPrice),
        (nameof(LevelListIndex), LevelListIndex),
        (nameof(LoadingScreenActive), LoadingScreenActive),
        (nameof(LogExplosionDamage), LogExplosionDamage),
        (nameof(LogExplosionForce), LogExplosionForce),
        (nameof(LogExplosionRadius), LogExplosionRadius),
        (nameof(LogImpactRadius), LogImpactRadius),
        (nameof(LogImpactSurvivorRadius), LogImpactSurvivorRadius),
        (nameof(LogStartSpeedMultiplier), LogStartSpeedMultiplier),
        (nameof(MiniBossLife), MiniBossLife),
        (nameof(MiniBossSpawnChance), MiniBossSpawnChance),
        (nameof(MiniBossSpeedFactor), MiniBossSpeedFactor),
        (nameof(MinLevelBeforeLaserButton), MinLevelBeforeLaserButton),
        (nameof(MoneyEarnedByBonusLevel), MoneyEarnedByBonusLevel),
        (nameof(MoneyEarnedByBossLevel), MoneyEarnedByBossLevel),
        (nameof(MultiplierPerCitizen), MultiplierPerCitizen),
        (nameof(NetworkReminderAskFrequency), NetworkReminderAskFrequency),
        (nameof(NetworkReminderClaimNextAskIn), NetworkReminderClaimNextAskIn),
        (nameof(NetworkReminderNoThanksNextAskIn), NetworkReminderNoThanksNextAskIn),
        (nameof(NeutralColor), NeutralColor),
        (nameof(NotificationSendHour), NotificationSendHour),
        (nameof(NotificationSendMinute), NotificationSendMinute),
        (nameof(NotificationWeights), NotificationWeights),
        (nameof(PassiveIncomeUpgradeBasePrice), PassiveIncomeUpgradeBasePrice),
        (nameof(PassiveIncomeUpgradeMaxLevel), PassiveIncomeUpgradeMaxLevel),
        (nameof(PassiveIncomeUpgradeMaxMinutes), PassiveIncomeUpgradeMaxMinutes),
        (nameof(PassiveIncomeUpgradePriceMultiplier), PassiveIncomeUpgradePriceMultiplier),
        (nameof(PowerGunReminderAskFrequency), PowerGunReminderAskFrequency),
        (nameof(PowerScenario), PowerScenario),
        (nameof(PreventWheelSpinDuplicate), PreventWheelSpinDuplicate),
        (nameof(PreventWheelSpinDuplicateOnRVRespin), PreventWheelSpinDuplicateOnRVRespin),
        (nameof(RATING_LAUNCH_FIRST_LEVEL_DELAY), RATING_LAUNCH_FIRST_LEVEL_DELAY),
        (nameof(RATING_NEXT_LEVEL_DELAY), RATING_NEXT_LEVEL_DELAY),
        (nameof(RATING_SESSION_FIRST_LEVEL_DELAY), RATING_SESSION_FIRST_LEVEL_DELAY),
        (nameof(RemoveEndSlowmotionIfNoMoreZombies), RemoveEndSlowmotionIfNoMoreZombies),
        (nameof(RVIncrementalPercentage), RVIncrementalPercentage),
        (nameof(ShotFrequency), ShotFrequency),
        (nameof(ShowTutorialArrow), ShowTutorialArrow),
        (nameof(SkinUnlockGameNeeded), SkinUnlockGameNeeded),
        (nameof(SpeedFactorSurvivorOverLevel), SpeedFactorSurvivorOverLevel),
        (nameof(SpeedFactorZombieOverLevel), SpeedFactorZombieOverLevel),
        (nameof(SpeedSurvivor), SpeedSurvivor),
        (nameof(SpeedZombie), SpeedZombie),
        (nameof(SurvivorColor), SurvivorColor),
        (nameof(TargetFPS), TargetFPS),
        (nameof(TimeForZombieClimbing), TimeForZombieClimbing),
        (nameof(TimeForZombieClimbingOnSpawn), TimeForZombieClimbingOnSpawn),
        (nameof(TimeUntilHelicopterDeparture), TimeUntilHelicopterDeparture),
        (nameof(TimeUntilVictoryContinueShowsUp), TimeUntilVictoryContinueShowsUp),
        (nameof(TurnSpeed), TurnSpeed),
        (nameof(UseGaugeForVictoryRV), UseGaugeForVictoryRV),
        (nameof(UseNewHomeScreen), UseNewHomeScreen),
        (nameof(VictoryFSScenario), VictoryFSScenario),
        (nameof(WeaponUpgradeBasePrice), WeaponUpgradeBasePrice),
        (nameof(WeaponUpgradeMaxLevel), WeaponUpgradeMaxLevel),
        (nameof(WeaponUpgradePriceMultiplier), WeaponUpgradePriceMultiplier),
        (nameof(ZombieColor), ZombieColor),
        (nameof(ZombieCountMultiplier), ZombieCountMultiplier),
    };
}
