/*
 * Turns the four crowd agent callbacks into text lines in the order they arrive, so a test can
 * compare a whole sequence of events, and can run code of its own in the middle of a contact
 * delivery.
 */
namespace Engine.Tests.CrowdTests;

/// <summary>Writes an agent's events as "ContactEnter:Other" lines.</summary>
internal sealed class ContactRecorder : Behaviour, ICrowdAgentHandler
{
    public readonly List<string> Log = new();

    public Action<CrowdAgent, CrowdAgent>? OnContact;

    public void OnAgentContactEnter(CrowdAgent self, CrowdAgent other)
    {
        // Logged before the callback runs, so events that the callback sets off come after this
        // line.
        Log.Add("ContactEnter:" + other.SceneObject.Name);
        OnContact?.Invoke(self, other);
    }

    public void OnAgentContactExit(CrowdAgent self, CrowdAgent other) => Log.Add("ContactExit:" + other.SceneObject.Name);

    public void OnAgentRangeEnter(CrowdAgent self, CrowdAgent other) => Log.Add("RangeEnter:" + other.SceneObject.Name);

    public void OnAgentRangeExit(CrowdAgent self, CrowdAgent other) => Log.Add("RangeExit:" + other.SceneObject.Name);
}
