using Engine;

namespace Korvalet.Internal.Dosage;

internal static class TuningStartup
{
    /// <summary>
    /// Before any game code reads a tunable: builds the registry (defaults, then the remote values) and applies
    /// the tuning editor's file over them.
    /// </summary>
    [EngineStart(EngineStartPhase.BeforeFirstScene, -1000)]
    private static void BuildRegistry()
    {
        DosedValueCollection.Load();
        DosageUASetup.Load();
    }
}
