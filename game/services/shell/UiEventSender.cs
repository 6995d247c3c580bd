using Engine;

/// <summary>Sends an authored UI event, for buttons that open a screen authored elsewhere.</summary>
public sealed class UiEventSender : Behaviour
{
    [Authored] public string m_eventName = string.Empty;

    public void Send()
    {
        if (!string.IsNullOrEmpty(m_eventName))
        {
            UiEvents.Send(m_eventName);
        }
    }
}
