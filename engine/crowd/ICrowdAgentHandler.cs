namespace Engine;

/// <summary>
/// Receives a crowd agent's events, delivered after each crowd step in the order they were found. Contacts
/// (capsules touching) are reported to both agents when either one's <see cref="CrowdAgent.ContactMask"/> holds the
/// other's layer; range events only to the agent whose <see cref="CrowdAgent.RangeRadius"/> the other entered or left.
/// An agent that is disabled or switched to physics leaves its pairs: the other side gets the exits at the next step.
/// </summary>
public interface ICrowdAgentHandler
{
    void OnAgentContactEnter(CrowdAgent self, CrowdAgent other)
    {
    }

    void OnAgentContactExit(CrowdAgent self, CrowdAgent other)
    {
    }

    void OnAgentRangeEnter(CrowdAgent self, CrowdAgent other)
    {
    }

    void OnAgentRangeExit(CrowdAgent self, CrowdAgent other)
    {
    }
}
