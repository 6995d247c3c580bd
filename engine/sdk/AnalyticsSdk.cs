using Engine.Device;

namespace Engine.Sdk;

/// <summary>
/// Stand-in of the analytics SDK: design events (name, optional value), recorded with whether they came
/// before <see cref="Initialize"/> was called. The publisher SDK initialises it when it initialises itself.
/// Calls are recorded (service "analytics").
/// </summary>
public sealed class AnalyticsSdk
{
    private readonly SdkServices m_services;
    private readonly List<DesignEvent> m_events = new();

    internal AnalyticsSdk(SdkServices services)
    {
        m_services = services;
    }

    /// <summary>The SDK's own record that its initialisation was called.</summary>
    public bool IsInitialized { get; private set; }

    public IReadOnlyList<DesignEvent> DesignEvents => m_events;

    public void Initialize()
    {
        if (IsInitialized)
        {
            return;
        }

        IsInitialized = true;
        Record("Initialize");
    }

    public void NewDesignEvent(string name, float? value = null)
    {
        ArgumentNullException.ThrowIfNull(name);
        m_events.Add(new DesignEvent(name, value, !IsInitialized));
        Record("DesignEvent", ("name", name), ("value", value), ("initialized", IsInitialized));
    }

    private void Record(string name, params (string Name, object? Value)[] args) =>
        m_services.World.GetSystem<ServiceLog>().Record("analytics", name, args);
}
