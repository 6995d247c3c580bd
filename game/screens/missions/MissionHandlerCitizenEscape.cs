/// <summary>Rescue survivors: one per survivor that escapes on the helicopter.</summary>
public sealed class MissionHandlerCitizenEscape : MissionHandler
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

    public override string GetDescription() => Describe("ui_mission_help_x_civilians");

    private void OnPawnEscaped(int escaped) => m_missionData.Progress++;
}
