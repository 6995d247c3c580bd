/// <summary>Kill zombies: one per zombie the crowd counts as killed.</summary>
public sealed class MissionHandlerKillEnemy : MissionHandler
{
    private CrowdManager? m_crowd;

    public override void BeginTracking()
    {
        // Call EndTracking before tracking again: a second subscription to the same crowd would
        // count each kill twice.
        m_crowd = CrowdManager.Instance;
        if (m_crowd != null)
        {
            m_crowd.OnZombieKilled += OnZombieKilled;
        }
    }

    public override void EndTracking()
    {
        if (m_crowd != null)
        {
            m_crowd.OnZombieKilled -= OnZombieKilled;
            m_crowd = null;
        }
    }

    public override string GetDescription() => Describe("ui_mission_kill_x");

    /// <summary>
    /// The argument is not added up: events carrying 1, 2 and 3 raise progress by 3, not 6.
    /// </summary>
    private void OnZombieKilled(int killed) => m_missionData.Progress++;
}
