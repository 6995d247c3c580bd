using Engine;

/// <summary>
/// A spawn house of one team. The house marked as the default camera point becomes <see cref="DefaultSpawn"/>
/// when it starts: the crowd counts its survivors into the level's total.
/// </summary>
public sealed class SpawnZone : Behaviour, IPawnSpawner
{
    [Authored]
    private Team m_team = Team.SURVIVOR;

    [Authored]
    private bool m_isDefaultCameraPoint = false;

    /// <summary>Pawns to let out.</summary>
    [Authored]
    private int m_pawnNumber = 0;

    [Authored]
    private WayPoint? m_firstWayPoint = null;

    private bool m_hasSpawned;

    /// <summary>The survivor house marked as the default camera point; none until such a house starts.</summary>
    public static SpawnZone? DefaultSpawn { get; private set; }

    public Team Team => m_team;

    public int PawnNumber => m_pawnNumber;

    public WayPoint? FirstWayPoint => m_firstWayPoint;

    public bool HasSpawned() => m_hasSpawned;

    /// <summary>Marks every pawn of the house as let out.</summary>
    internal void MarkSpawned() => m_hasSpawned = true;

    [EngineStart(EngineStartPhase.Reset)]
    public static void Reset() => DefaultSpawn = null;

    protected override void OnStart()
    {
        if (m_isDefaultCameraPoint)
        {
            DefaultSpawn = this;
        }
    }
}
