/// <summary>Rescue survivors: one per survivor that escapes on the helicopter.</summary>
public class MissionHandlerCitizenEscape : MissionHandler
{
    /// <summary>
    /// The crowd this handler subscribed to, kept so that EndTracking detaches from that same
    /// object; null while nothing is subscribed.
    /// </summary>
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

    /// <summary>Whether an escape now counts.</summary>
    protected virtual bool CountsEscape() => true;

    /// <summary>
    /// The argument is ignored: an event carrying 5 still adds 1. CountsEscape is asked at each
    /// event, so a subclass judges the state at the moment of the escape.
    /// </summary>
    private void OnPawnEscaped(int escaped)
    {
        if (CountsEscape())
        {
            m_missionData.Progress++;
        }
    }
}
