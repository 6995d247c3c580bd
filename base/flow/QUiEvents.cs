using Engine;

namespace QuenLib;

/// <summary>Where the base library sends named UI navigation events.</summary>
internal static class QUiEvents
{
    private static readonly Action<string> s_defaultSender = static name => Log.Info($"UI event \"{name}\"");

    /// <summary>Replaced by tests and by the navigation system; reset for every world.</summary>
    internal static Action<string> Sender { get; set; } = s_defaultSender;

    internal static void Send(string name) => Sender(name);

    [EngineStart(EngineStartPhase.Reset)]
    internal static void ResetSender()
    {
        Sender = s_defaultSender;
    }
}
