using System.Numerics;
using Engine;

public sealed partial class Pawn
{
    /// <summary>
    /// The pawn's body entered <paramref name="waypoint"/>'s trigger: when it was the target, the pawn goes on to
    /// the first next point open to its team, or has no target when there is none (it stops at its point).
    /// </summary>
    public void OnWayPointReached(WayPoint waypoint)
    {
        if (waypoint != m_targetWayPoint)
        {
            return;
        }

        m_lastWayPoint = waypoint;
        var next = waypoint.GetFirstActiveWayPoint(m_team);
        if (next != null)
        {
            m_targetWayPoint = next;
            m_hasTargetWaypoint = true;
            UpdateTargetPoint();
        }
        else
        {
            m_hasTargetWaypoint = false;
        }
    }
}
