using Engine;
using Korvalet.Internal.Strumel.Basics;

namespace Korvalet;

/// <summary>Clears the framework's per-run static state whenever a new world starts.</summary>
internal static class StaticStateReset
{
    /// <summary>Clearers of per-type static slots (singletons, settings), registered on first use.</summary>
    private static readonly List<Action> slotResets = new();

    internal static void Register(Action reset) => slotResets.Add(reset);

    [EngineStart(EngineStartPhase.Reset)]
    private static void ResetAll()
    {
        BoostedBehaviour.ResetSpawnSteps();
        Neuron.ResetStimuli();
        BootManager.ResetStatics();
        UniversalUpdater.ResetSubscribers();
        StrumelBasicsSettings.ResetStatics();
        foreach (var reset in slotResets)
        {
            reset();
        }
    }
}
