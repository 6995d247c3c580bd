using Engine.Device;

namespace Engine.Sdk;

/// <summary>
/// Stand-in of the social-network SDK: app events with an optional value to sum and named parameters,
/// recorded with whether they came before the SDK was initialised (the publisher SDK initialises it).
/// Calls are recorded (service "social").
/// </summary>
public sealed class SocialSdk
{
    private readonly SdkServices m_services;
    private readonly List<AppEvent> m_events = new();

    internal SocialSdk(SdkServices services)
    {
        m_services = services;
    }

    public bool IsInitialized { get; private set; }

    public IReadOnlyList<AppEvent> AppEvents => m_events;

    public event Action? Initialized;

    public void Initialize()
    {
        if (IsInitialized)
        {
            return;
        }

        IsInitialized = true;
        Record("Initialize");
        Initialized?.Invoke();
    }

    public void LogAppEvent(string name, float? valueToSum = null, IReadOnlyDictionary<string, object?>? parameters = null)
    {
        ArgumentNullException.ThrowIfNull(name);
        var copy = parameters == null ? new Dictionary<string, object?>() : new Dictionary<string, object?>(parameters);
        m_events.Add(new AppEvent(name, valueToSum, copy, !IsInitialized));
        Record("AppEvent", ("name", name), ("valueToSum", valueToSum), ("parameters", copy), ("initialized", IsInitialized));
    }

    private void Record(string name, params (string Name, object? Value)[] args) =>
        m_services.World.GetSystem<ServiceLog>().Record("social", name, args);
}
