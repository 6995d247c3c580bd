namespace Engine.Sdk;

/// <summary>
/// The publisher's data-privacy settings screen: a modal with switches and a close button. It stays open
/// until <see cref="Close"/> (the window's close button; tests call it). The choices last for the run.
/// </summary>
public sealed class PrivacyScreenState
{
    private readonly PublisherSdk m_publisher;
    private readonly List<PrivacySwitch> m_switches = new()
    {
        new PrivacySwitch("analytics", "Analytics and measurement", true),
        new PrivacySwitch("personalised_ads", "Personalised advertising", true),
    };

    internal PrivacyScreenState(PublisherSdk publisher)
    {
        m_publisher = publisher;
    }

    public bool Visible { get; private set; }

    public string Title => "Privacy settings";

    public IReadOnlyList<PrivacySwitch> Switches => m_switches;

    public event Action? Closed;

    public bool Get(string id) => Find(id).Value;

    public void Set(string id, bool value)
    {
        var toggle = Find(id);
        if (toggle.Value != value)
        {
            toggle.Value = value;
            m_publisher.Record("PrivacySwitch", ("id", id), ("value", value));
        }
    }

    public void Close()
    {
        if (!Visible)
        {
            return;
        }

        Visible = false;
        m_publisher.Record("PrivacyClosed");
        Closed?.Invoke();
    }

    internal void Open() => Visible = true;

    private PrivacySwitch Find(string id) =>
        m_switches.Find(s => s.Id == id) ?? throw new ArgumentException($"No privacy switch '{id}'", nameof(id));
}
