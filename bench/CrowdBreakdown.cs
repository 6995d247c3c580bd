/*
 * Times three loops in turn on one stopwatch, calling the crowd and physics systems directly
 * rather than through the host's frames, and divides each total by the step count.
 */
using System.Diagnostics;
using System.Numerics;
using Engine;

namespace Bench;

/// <summary>Where a pawn-agent frame goes: the crowd step, the physics step and the range look-ups timed on their own.</summary>
internal static class CrowdBreakdown
{
    /// <summary>
    /// One array reused by each look-up, so the timed loop allocates no buffer; its contents are
    /// overwritten and not read.
    /// </summary>
    private static readonly CrowdAgent[] s_buffer = new CrowdAgent[16];

    public static (float Crowd, float Physics, float Queries) Measure(PawnCrowdScene scene, int steps)
    {
        var world = scene.Host.World;
        var crowd = world.GetSystem<CrowdSystem>();
        var physics = world.GetSystem<PhysicsWorld>();
        var watch = Stopwatch.StartNew();
        for (var i = 0; i < steps; i++)
        {
            crowd.Step(0.02f);
        }

        var crowdMs = (float)watch.Elapsed.TotalMilliseconds / steps;
        watch.Restart();
        for (var i = 0; i < steps; i++)
        {
            physics.Simulate(0.02f);
        }

        var physicsMs = (float)watch.Elapsed.TotalMilliseconds / steps;
        var side = PawnCrowdScene.Side(crowd.Count);
        var found = 0;
        watch.Restart();
        for (var i = 0; i < steps; i++)
        {
            for (var k = 0; k < crowd.Count; k++)
            {
                // Multiplying and keeping the fraction spreads the points over the square without
                // a random generator: k = 2 gives 1.236 % 1 = 0.236 of the side in x.
                var p = new Vector3(k * 0.618034f % 1f * side, 0.9f, k * 0.414214f % 1f * side);
                found += crowd.QueryRange(p, PawnSteering.Range, 1 << PawnSteering.PawnLayer, s_buffer);
            }
        }

        var queryMs = (float)watch.Elapsed.TotalMilliseconds / steps;
        // Reading found here keeps the look-ups' results in use, so their work cannot be dropped
        // as dead code.
        return (crowdMs, physicsMs, found >= 0 ? queryMs : 0f);
    }
}
