using System.Numerics;
using Engine;

/// <summary>
/// A point of a level's route: pawns aim at their own point inside its sample circle, then go on to the
/// first of its next points that is open to their team. Caches its world position and clears its own
/// rotation when created.
/// </summary>
public sealed class WayPoint : Behaviour
{
    [Authored]
    private float m_sampleRadius = 1f;

    /// <summary>The possible next points, in priority order.</summary>
    [Authored]
    private List<WayPoint> m_nextPoints = new();

    [Authored]
    private bool m_isActive = true;

    [Authored]
    private Team[] m_forbidTeams = Array.Empty<Team>();

    public float SampleRadius => m_sampleRadius;

    public List<WayPoint> NextPoints => m_nextPoints;

    /// <summary>An inactive waypoint is never chosen as a next point.</summary>
    public bool IsActive
    {
        get => m_isActive;
        set => m_isActive = value;
    }

    /// <summary>Pawns ignore the height difference when steering to it.</summary>
    public bool IsFlatWayPoint { get; set; }

    public Vector3 Position { get; private set; }

    /// <summary>The first next point, in list order, that is active and not forbidden to <paramref name="team"/>.</summary>
    public WayPoint? GetFirstActiveWayPoint(Team team)
    {
        foreach (var point in m_nextPoints)
        {
            if (point != null && point.m_isActive && Array.IndexOf(point.m_forbidTeams, team) < 0)
            {
                return point;
            }
        }

        return null;
    }

    protected override void OnCreated()
    {
        Position = Transform.Position;
        Transform.Rotation = Quaternion.Identity;
    }
}
