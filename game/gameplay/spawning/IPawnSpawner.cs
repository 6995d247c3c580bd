/// <summary>A zombie spawner the crowd asks whether it has let out all of its pawns.</summary>
public interface IPawnSpawner
{
    bool HasSpawned();
}
