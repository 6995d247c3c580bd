using System.Diagnostics;
using Engine;

namespace Bench;

/// <summary>
/// The physics step as a frame runs it: after each crowd step has given the agents' bodies their move targets (the
/// crowd step itself is not timed), so the crowd bodies' moves and the query grid's upkeep are in the figure.
/// </summary>
internal static class CrowdPhysicsStep
{
    public static float Measure(PawnCrowdScene scene, int steps)
    {
        var world = scene.Host.World;
        var crowd = world.GetSystem<CrowdSystem>();
        var physics = world.GetSystem<PhysicsWorld>();
        var watch = new Stopwatch();
        for (var i = 0; i < steps; i++)
        {
            crowd.Step(0.02f);
            watch.Start();
            physics.Simulate(0.02f);
            watch.Stop();
        }

        return (float)watch.Elapsed.TotalMilliseconds / steps;
    }
}
