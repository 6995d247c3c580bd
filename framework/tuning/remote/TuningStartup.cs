using Engine;

namespace Korvalet.Internal.Dosage;

internal static class TuningStartup
{
    /// <summary>Builds the registry (and with it the remote override) before any game code reads a tunable.</summary>
    [EngineStart(EngineStartPhase.BeforeFirstScene, -1000)]
    private static void BuildRegistry() => DosedValueCollection.Load();
}
