using System.Numerics;
using Engine;

/// <summary>
/// Keeps the crowd from going on until the player shoots it: the waypoint behind it is closed from the start,
/// so pawns wait at the one before, and opens when the element is used (the rail camera waits at it too).
/// With <see cref="BlocksPawns"/> the element's own solid colliders also stand in the pawns' way while it is
/// closed (a zombie chasing across it stays on its side) and move to the shot-only layer when it opens, where
/// shots still hit them and nothing else collides.
/// </summary>
public class BlockingElement : Interactible
{
    [Authored]
    protected WayPoint? m_nextWaypoint = default;

    [Authored]
    protected bool m_blocksPawns = default;

    public WayPoint? NextWaypoint => m_nextWaypoint;

    public bool BlocksPawns => m_blocksPawns;

    /// <summary>Opens the route behind the element; an element that blocks pawns lets them through from now on.</summary>
    public void OnOpenAccess()
    {
        if (m_nextWaypoint != null)
        {
            m_nextWaypoint.IsActive = true;
        }

        if (m_blocksPawns)
        {
            SceneObject.Layer = PawnLayers.SHOT_ONLY_LAYER;
        }
    }

    protected override void OnStart()
    {
        if (m_nextWaypoint != null)
        {
            m_nextWaypoint.IsActive = false;
        }
    }

    protected override void OnUsed(Vector3 direction) => OnOpenAccess();
}
