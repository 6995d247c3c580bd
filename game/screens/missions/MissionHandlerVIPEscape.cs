using QuenLib;

/// <summary>Rescue survivors on bonus levels: one per escape while the current level is tagged "bonus" (any case).</summary>
public sealed class MissionHandlerVIPEscape : MissionHandler
{
    private CrowdManager? m_crowd;

    public override void BeginTracking()
    {
        m_crowd = CrowdManager.Instance;
        if (m_crowd != null)
        {
            m_crowd.OnPawnEscapedEvent += OnPawnEscaped;
        }
    }

    public override void EndTracking()
    {
        if (m_crowd != null)
        {
            m_crowd.OnPawnEscapedEvent -= OnPawnEscaped;
            m_crowd = null;
        }
    }

    public override string GetDescription() => Describe("ui_mission_help_x_vip");

    private void OnPawnEscaped(int escaped)
    {
        var level = SingletonHelper.Get<LevelManager>()?.CurrentLevel;
        if (level != null && string.Equals(level.LevelTag, CrowdManager.BONUS_TAG, StringComparison.OrdinalIgnoreCase))
        {
            m_missionData.Progress++;
        }
    }
}
