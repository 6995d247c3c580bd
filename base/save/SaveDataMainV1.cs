using Engine;

namespace QuenLib;

/// <summary>
/// The player's progress, format version 1. Fields are stored under their names in declaration order;
/// the save manager owns the record and users read it through <see cref="SaveManager.MainData"/> each time.
/// </summary>
public sealed class SaveDataMainV1 : ISaveData
{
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

    /// <summary>Time since the last pause or quit; never negative, also when the clock was set back since.</summary>
    public TimeSpan GetTimeSinceLastSession(DateTime now)
    {
        var elapsed = now - LastSessionDate;
        return elapsed < TimeSpan.Zero ? TimeSpan.Zero : elapsed;
    }
}
