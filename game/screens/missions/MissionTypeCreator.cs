using QuenLib;

/// <summary>Makes the handler class of each mission kind; handlers come back not yet tracking.</summary>
public static class MissionTypeCreator
{
    /// <summary>A handler of <paramref name="type"/> over a new record with progress 0.</summary>
    public static MissionHandler CreateMissionHandler(MissionType type, int goal, int reward)
    {
        var handler = NewHandler(type);
        handler.OnCreate(type, goal, reward);
        return handler;
    }

    /// <summary>A handler of the record's kind over that loaded record.</summary>
    public static MissionHandler LoadMissionHandler(MissionData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        var handler = NewHandler(data.MissionType);
        handler.OnLoadExisting(data);
        return handler;
    }

    private static MissionHandler NewHandler(MissionType type) => type switch
    {
        MissionType.KILL_ENEMY => new MissionHandlerKillEnemy(),
        MissionType.SAVE_CITIZEN => new MissionHandlerCitizenEscape(),
        MissionType.FINISH_LEVEL => new MissionHandlerFinishLevel(),
        MissionType.HELP_LOST_CITIZEN => new MissionHandlerHelpLostCitizen(),
        MissionType.SAVE_VIP => new MissionHandlerVIPEscape(),
        MissionType.BUY_GUN => new MissionHandlerBuySkin(SkinCategory.GUN),
        MissionType.BUY_PAWN_SKIN => new MissionHandlerBuySkin(SkinCategory.PAWN_SKIN),
        MissionType.BUY_HELICO => new MissionHandlerBuySkin(SkinCategory.HELICO),
        MissionType.BUY_RETICLE => new MissionHandlerBuySkin(SkinCategory.RETICLE),
        MissionType.UPGRADE_CITIZEN => new MissionHandlerUpgradeCitizen(),
        MissionType.UPGRADE_INCOME => new MissionHandlerUpgradeIncome(),
        MissionType.BARREL_KILL => new MissionHandlerBarrelKill(),
        MissionType.BALL_KILL => new MissionHandlerBallKill(),
        _ => throw new ArgumentOutOfRangeException(nameof(type), (int)type, "not a mission type"),
    };
}
