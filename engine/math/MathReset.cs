namespace Engine;

internal static class MathReset
{
    /// <summary>Every world starts the shared random sequence from its default seed.</summary>
    [EngineStart(EngineStartPhase.Reset, int.MinValue)]
    private static void ResetShared() => Rand.ResetShared();
}
