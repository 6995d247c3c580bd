/// <summary>Kill many zombies with one falling ball: done at once by an impact that kills at least the goal.</summary>
public sealed class MissionHandlerBallKill : MissionHandler
{
    public override void BeginTracking() => PawnKillerObstacle.OnBallImpact += OnImpact;

    public override void EndTracking() => PawnKillerObstacle.OnBallImpact -= OnImpact;

    public override string GetDescription() => Describe("ui_mission_kill_at_once_ball");

    private void OnImpact(int zombies)
    {
        if (zombies >= m_missionData.ProgressGoal)
        {
            m_missionData.Progress = m_missionData.ProgressGoal;
        }
    }
}
