using Engine;

namespace QuenLib;

/// <summary>
/// The player's progress, format version 1. Fields are stored under their names in declaration order;
/// the save manager owns the record and users read it through <see cref="SaveManager.MainData"/> each time.
/// </summary>
public sealed class SaveDataMainV1 : ISaveData
{
    /// <summary>Highest level a save may hold: far past what play reaches, and far from overflowing as it is counted on.</summary>
    internal const int MAX_LEVEL = 100_000;

    /// <summary>Highest value of the other counters (seconds, tries, upgrade levels, counts): room to count on without overflowing.</summary>
    internal const int MAX_COUNT = 1_000_000_000;

    public GInventory Inventory = new();

    public SkinInventory EquippedSkin = new();

    /// <summary>Levels passed (not wrapped by the level list's loop).</summary>
    public int Level;

    public int LevelTryAmount;

    public int SessionAmount;

    /// <summary>Local time of the last pause or quit; offline time is measured from it.</summary>
    public DateTime LastSessionDate = Clock.Now;

    /// <summary>Seconds played over all sessions.</summary>
    public int TotalGameTime;

    /// <summary>Seconds spent in the current level over its tries.</summary>
    public int TotalLevelTime;

    public int PassiveIncomeUpgradeLevel;

    public int CitizenNumberUpgradeLevel;

    /// <summary>Times the gun shop page was opened.</summary>
    public int ShopOpenTime;

    public int GameWonSinceLastSkin;

    /// <summary>Position of the next skin in the skin-unlock list.</summary>
    public int NextSkinToUnlock;

    public int WheelSpinAmount;

    /// <summary>The level index at the first level played with skins on; -1 until then.</summary>
    public int LevelIndexAtV1_9 = -1;

    /// <summary>Outcomes of the played levels, oldest first.</summary>
    public List<byte> GameStatusHistory = new();

    public int WeaponUpgradeLevel;

    /// <summary>Pawn skin to restore after a boss or bonus level (a reference to the authored asset).</summary>
    public SkinItem? LastEquippedSkin;

    public DateTime LastSpinDate = DateTime.MinValue;

    public int GameSinceLastNotificationAsk;

    public int NotificationAskCount;

    public bool HasNotificationsEnabled;

    /// <summary>The permanently equipped power (a bullet type value).</summary>
    public int PermanentBulletType;

    /// <summary>The active daily missions; their types must be registered with <see cref="SaveManager.RegisterMissionType"/>.</summary>
    public List<object> ActiveMission = new();

    public List<DateTime> NextMissionTimes = new();

    public int MissionIndex;

    public DateTime LastDailyMissionTodayTime = Clock.Now;

    public int MissionFinishedToday;

    public int BossLevelsFinished;

    public int BonusLevelsFinished;

    /// <summary>
    /// Brings values that play cannot produce (a negative or absurd level, count or amount, a missing
    /// inventory or list) into their valid range. Returns what was changed, as "field: old -> new" texts;
    /// empty when everything was in range.
    /// </summary>
    public List<string> ClampToValidRanges()
    {
        var changes = new List<string>();
        if (Inventory == null)
        {
            Inventory = new GInventory();
            changes.Add("Inventory: none -> empty");
        }

        if (EquippedSkin == null)
        {
            EquippedSkin = new SkinInventory();
            changes.Add("EquippedSkin: none -> empty");
        }

        GameStatusHistory = OrEmpty(GameStatusHistory, nameof(GameStatusHistory), changes);
        ActiveMission = OrEmpty(ActiveMission, nameof(ActiveMission), changes);
        NextMissionTimes = OrEmpty(NextMissionTimes, nameof(NextMissionTimes), changes);

        Level = Clamp(Level, 0, MAX_LEVEL, nameof(Level), changes);
        LevelIndexAtV1_9 = Clamp(LevelIndexAtV1_9, -1, MAX_LEVEL, nameof(LevelIndexAtV1_9), changes);
        LevelTryAmount = Count(LevelTryAmount, nameof(LevelTryAmount), changes);
        SessionAmount = Count(SessionAmount, nameof(SessionAmount), changes);
        TotalGameTime = Count(TotalGameTime, nameof(TotalGameTime), changes);
        TotalLevelTime = Count(TotalLevelTime, nameof(TotalLevelTime), changes);
        PassiveIncomeUpgradeLevel = Count(PassiveIncomeUpgradeLevel, nameof(PassiveIncomeUpgradeLevel), changes);
        CitizenNumberUpgradeLevel = Count(CitizenNumberUpgradeLevel, nameof(CitizenNumberUpgradeLevel), changes);
        ShopOpenTime = Count(ShopOpenTime, nameof(ShopOpenTime), changes);
        GameWonSinceLastSkin = Count(GameWonSinceLastSkin, nameof(GameWonSinceLastSkin), changes);
        NextSkinToUnlock = Count(NextSkinToUnlock, nameof(NextSkinToUnlock), changes);
        WheelSpinAmount = Count(WheelSpinAmount, nameof(WheelSpinAmount), changes);
        WeaponUpgradeLevel = Count(WeaponUpgradeLevel, nameof(WeaponUpgradeLevel), changes);
        GameSinceLastNotificationAsk = Count(GameSinceLastNotificationAsk, nameof(GameSinceLastNotificationAsk), changes);
        NotificationAskCount = Count(NotificationAskCount, nameof(NotificationAskCount), changes);
        MissionIndex = Count(MissionIndex, nameof(MissionIndex), changes);
        MissionFinishedToday = Count(MissionFinishedToday, nameof(MissionFinishedToday), changes);
        BossLevelsFinished = Count(BossLevelsFinished, nameof(BossLevelsFinished), changes);
        BonusLevelsFinished = Count(BonusLevelsFinished, nameof(BonusLevelsFinished), changes);
        Inventory.ClampAmounts(changes);
        return changes;
    }

    /// <summary>Time since the last pause or quit; never negative, also when the clock was set back since.</summary>
    public TimeSpan GetTimeSinceLastSession(DateTime now)
    {
        var elapsed = now - LastSessionDate;
        return elapsed < TimeSpan.Zero ? TimeSpan.Zero : elapsed;
    }

    private static int Count(int value, string name, List<string> changes) => Clamp(value, 0, MAX_COUNT, name, changes);

    private static int Clamp(int value, int min, int max, string name, List<string> changes)
    {
        var clamped = Math.Clamp(value, min, max);
        if (clamped != value)
        {
            changes.Add(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{name}: {value} -> {clamped}"));
        }

        return clamped;
    }

    private static List<T> OrEmpty<T>(List<T>? list, string name, List<string> changes)
    {
        if (list != null)
        {
            return list;
        }

        changes.Add(name + ": none -> empty");
        return new List<T>();
    }
}
