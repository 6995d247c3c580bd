using Engine;
using QuenLib;

/// <summary>
/// Wakes the zombies of its placed spawners when the first survivor walks in, each at its own random moment
/// within half a second. A spawner whose pawn is gone (or was never made) is skipped at its moment.
/// </summary>
public sealed class ZombieWakeTrigger : SurvivorTrigger
{
    public const float MAX_DELAY = 0.5f;

    public IndividualSpawner?[] m_pawnsToWakeUp = System.Array.Empty<IndividualSpawner?>();

    protected override void OnSurvivorEntered()
    {
        foreach (var spawner in m_pawnsToWakeUp)
        {
            if (spawner != null)
            {
                this.InvokeAfter(Rand.Range(0f, MAX_DELAY), () => WakeUp(spawner));
            }
        }
    }

    private static void WakeUp(IndividualSpawner spawner)
    {
        // Read at the moment of waking: a skin change in between replaces the pawn.
        var pawn = EngineObject.IsAlive(spawner) ? spawner.InstancedPawn : null;
        if (pawn != null && EngineObject.IsAlive(pawn))
        {
            pawn.WakeUp();
        }
    }
}
