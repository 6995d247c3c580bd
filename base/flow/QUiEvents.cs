using Engine;

namespace QuenLib;

/// <summary>Where the base library sends named UI navigation events.</summary>
internal static class QUiEvents
{
    private static readonly Action<string> s_defaultSender = static name => UiEvents.Send(name);

    /// <summary>The navigation system's events by default; tests may listen in. Reset for every world.</summary>
    internal static Action<string> Sender { get; set; } = s_defaultSender;

    internal static void Send(string name) => Sender(name);

    [EngineStart(EngineStartPhase.Reset)]
    internal static void ResetSender()
    {
        Sender = s_defaultSender;
    }
}
