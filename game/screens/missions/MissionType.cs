/// <summary>The kinds of daily mission; saved as their integer.</summary>
public enum MissionType
{
    KILL_ENEMY = 0,
    SAVE_CITIZEN = 1,
    FINISH_LEVEL = 2,
    HELP_LOST_CITIZEN = 3,
    SAVE_VIP = 4,
    BUY_GUN = 5,
    BUY_PAWN_SKIN = 6,
    BUY_HELICO = 7,
    BUY_RETICLE = 8,
    UPGRADE_CITIZEN = 9,
    UPGRADE_INCOME = 10,
    BARREL_KILL = 11,
    BALL_KILL = 12,
}
