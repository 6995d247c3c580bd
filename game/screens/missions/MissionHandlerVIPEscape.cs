using QuenLib;

/// <summary>Rescue survivors on bonus levels: one per escape while the current level is tagged "bonus" (any case).</summary>
public sealed class MissionHandlerVIPEscape : MissionHandlerCitizenEscape
{
    public override string GetDescription() => Describe("ui_mission_help_x_vip");

    protected override bool CountsEscape()
    {
        var level = SingletonHelper.Get<LevelManager>()?.CurrentLevel;
        return level != null && string.Equals(level.LevelTag, CrowdManager.BONUS_TAG, StringComparison.OrdinalIgnoreCase);
    }
}
