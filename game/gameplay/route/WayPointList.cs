/// <summary>The next points of a waypoint, in priority order (authored as an array of waypoint references).</summary>
public sealed class WayPointList : List<WayPoint>
{
    public WayPointList()
    {
    }

    public WayPointList(IEnumerable<WayPoint> points)
        : base(points)
    {
    }
}
