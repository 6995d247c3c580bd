using System.Numerics;
using Engine;

/// <summary>
/// A point of a level's route, with a trigger collider: pawns aim at their own point inside its sample circle,
/// and a pawn's body entering the trigger moves that pawn on to the first of its next points that is open to its
/// team. Caches its world position and clears its own rotation when created.
/// </summary>
public sealed class WayPoint : Behaviour, ITriggerHandler
{
    [Authored]
    private float m_sampleRadius = 1f;

    [Authored]
    private WayPointList m_nextPoints = new();

    [Authored]
    private bool m_isActive = true;

    [Authored]
    private Team[] m_forbidTeams = Array.Empty<Team>();

    public float SampleRadius
    {
        get => m_sampleRadius;
        set => m_sampleRadius = value;
    }

    /// <summary>The possible next points, in priority order.</summary>
    public WayPointList NextPoints => m_nextPoints;

    /// <summary>An inactive waypoint is never chosen as a next point (route mechanisms switch it).</summary>
    public bool IsActive
    {
        get => m_isActive;
        set => m_isActive = value;
    }

    /// <summary>Teams for which this waypoint is never chosen.</summary>
    public Team[] ForbidTeams
    {
        get => m_forbidTeams;
        set => m_forbidTeams = value ?? Array.Empty<Team>();
    }

    /// <summary>Pawns ignore the height difference when steering to it.</summary>
    public bool IsFlatWayPoint { get; set; }

    /// <summary>World position taken when the component was created.</summary>
    public Vector3 Position { get; private set; }

    /// <summary>The first next point, in list order, that is active and not forbidden to <paramref name="team"/>.</summary>
    public WayPoint? GetFirstActiveWayPoint(Team team)
    {
        var points = m_nextPoints;
        for (var i = 0; i < points.Count; i++)
        {
            var point = points[i];
            if (point != null && point.m_isActive && !point.IsForbidden(team))
            {
                return point;
            }
        }

        return null;
    }

    public bool IsForbidden(Team team)
    {
        var teams = m_forbidTeams;
        for (var i = 0; i < teams.Length; i++)
        {
            if (teams[i] == team)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Only a pawn's own solid collider counts; its range trigger, head and ragdoll parts do not.</summary>
    public void OnTriggerEnter(Collider other)
    {
        if (other.IsTrigger || (Pawn.PAWN_MASK & (1 << other.SceneObject.Layer)) == 0)
        {
            return;
        }

        var pawn = other.SceneObject.GetComponent<Pawn>();
        pawn?.OnWayPointReached(this);
    }

    protected override void OnCreated()
    {
        Position = Transform.Position;
        Transform.Rotation = Quaternion.Identity;
    }
}
