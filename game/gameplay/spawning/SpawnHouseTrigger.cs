/// <summary>Starts its spawn houses, in order, when the first survivor walks in.</summary>
public sealed class SpawnHouseTrigger : SurvivorTrigger
{
    public SpawnZone?[] m_spawnZone = System.Array.Empty<SpawnZone?>();

    protected override void OnSurvivorEntered()
    {
        foreach (var zone in m_spawnZone)
        {
            zone?.StartSpawn();
        }
    }
}
