using System.Numerics;
using Engine;

namespace Game.Tests.Route;

/// <summary>Waypoints built in a test: each a box trigger at a position, linked in the order given.</summary>
internal static class RouteBuilder
{
    public static WayPoint Point(Vector3 position, float sampleRadius = 1f, string name = "Point")
    {
        var obj = new SceneObject(name);
        obj.Transform.Position = position;
        var box = obj.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(3f, 3f, 3f);
        var point = obj.AddComponent<WayPoint>();
        point.SampleRadius = sampleRadius;
        return point;
    }

    /// <summary>A chain of points, each the only next point of the one before.</summary>
    public static WayPoint[] Chain(params Vector3[] positions)
    {
        var points = new WayPoint[positions.Length];
        for (var i = 0; i < positions.Length; i++)
        {
            points[i] = Point(positions[i], 0.5f, "Point " + i);
            if (i > 0)
            {
                points[i - 1].NextPoints.Add(points[i]);
            }
        }

        return points;
    }
}
