using Engine;

/// <summary>
/// The game-wide switch of the cheap clip player: off, every pawn is posed through its animator and full rig.
/// On for every new world.
/// </summary>
public static class PawnInstancing
{
    public static bool UseInstancing { get; set; } = true;

    [EngineStart(EngineStartPhase.Reset)]
    private static void Reset() => UseInstancing = true;
}
