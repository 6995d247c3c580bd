using System.Numerics;
using Engine;

/// <summary>
/// Keeps the crowd from going on until the player shoots it: the waypoint behind it is closed from the start,
/// so pawns wait at the one before, and opens when the element is used (the rail camera waits at it too).
/// </summary>
public class BlockingElement : Interactible
{
    [Authored]
    protected WayPoint? m_nextWaypoint = default;

    public WayPoint? NextWaypoint => m_nextWaypoint;

    /// <summary>Opens the route behind the element.</summary>
    public void OnOpenAccess()
    {
        if (m_nextWaypoint != null)
        {
            m_nextWaypoint.IsActive = true;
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
