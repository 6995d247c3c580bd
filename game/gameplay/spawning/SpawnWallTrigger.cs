/// <summary>Starts its spawn walls, in order, when the first survivor walks in.</summary>
public sealed class SpawnWallTrigger : SurvivorTrigger
{
    public SpawnWall?[] m_spawnWalls = System.Array.Empty<SpawnWall?>();

    protected override void OnSurvivorEntered()
    {
        foreach (var wall in m_spawnWalls)
        {
            wall?.StartSpawn();
        }
    }
}
