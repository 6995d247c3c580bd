/// <summary>Kill many zombies with one barrel: done at once by an explosion that kills at least the goal.</summary>
public sealed class MissionHandlerBarrelKill : MissionHandler
{
    public override void BeginTracking() => ExplosiveBarrel.OnBarrelExplode += OnExplosion;

    public override void EndTracking() => ExplosiveBarrel.OnBarrelExplode -= OnExplosion;

    public override string GetDescription() => Describe("ui_mission_kill_at_once_barrel");

    private void OnExplosion(int zombies)
    {
        if (zombies >= m_missionData.ProgressGoal)
        {
            m_missionData.Progress = m_missionData.ProgressGoal;
        }
    }
}
