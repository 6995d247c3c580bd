/*
 * Times the same set of physics queries done two ways and checks that the answers agree. Run sets
 * up the crowd, walls and rays, warms up, then in each frame steps the crowd once and calls both
 * GridFrame and ScanFrame. Each returns a sum of hit distances and overlap counts, which serves as
 * a fingerprint of the frame. The two methods must therefore make the same queries in the same
 * order. Nearest and Overlaps do the scan's work by looping over the colliders.
 */
using System.Diagnostics;
using System.Numerics;
using Engine;

namespace Bench;

/// <summary>
/// Query cost among 1,000 walking capsule bodies and 50 walls: each frame one physics step, then the shots, aim
/// assists, blasts and sweeps a busy frame makes, once through the engine's queries and once as a scan of every
/// collider with the same tests, in the same frames.
/// </summary>
public static class PhysicsQueryBench
{
    private const int Rays = 60;
    /// <summary>
    /// An even number, so each method goes first in exactly half of the frames.
    /// </summary>
    private const int Frames = 300;

    /// <summary>
    /// The lengths of both buffers also cap the counts in ScanFrame, so a resize affects both
    /// methods alike.
    /// </summary>
    private static readonly Collider[] s_assist = new Collider[10];
    private static readonly Collider[] s_blast = new Collider[200];

    public static void Run()
    {
        using var crowd = new PhysicsCrowd(1000);
        var physics = crowd.Physics;
        // Positions and angles depend only on the index, so the walls stand in the same places on
        // each run.
        for (var i = 0; i < 50; i++)
        {
            var wall = new SceneObject("Wall");
            wall.Transform.Position = new Vector3(MathF.Sin(i * 1.7f) * 30f, 1f, MathF.Cos(i * 2.3f) * 30f);
            wall.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, i * 0.4f);
            wall.AddComponent<BoxCollider>().Size = new Vector3(4f, 2f, 0.3f);
        }

        var origins = new Vector3[Rays];
        var directions = new Vector3[Rays];
        for (var i = 0; i < Rays; i++)
        {
            // Rays start 6 above the ground's top and fall 0.2 per unit of z, so one that meets
            // nothing else lands after 30 units of z. For i = 0 that is about 30.6 long, well
            // inside the 100 limit.
            origins[i] = new Vector3(MathF.Sin(i * 0.9f) * 4f, 6f, -25f);
            directions[i] = Vector3.Normalize(new Vector3(MathF.Sin(i * 0.37f) * 0.3f, -0.2f, 1f));
        }

        // Untimed frames let the crowd close up and run the grid queries before measuring starts.
        for (var i = 0; i < 120; i++)
        {
            crowd.Step();
            GridFrame(physics, origins, directions);
        }

        double grid = 0, scan = 0, step = 0;
        long bytes = 0;
        var mismatches = 0;
        var clock = new Stopwatch();
        for (var frame = 0; frame < Frames; frame++)
        {
            clock.Restart();
            crowd.Step();
            step += clock.Elapsed.TotalMilliseconds;

            // Whichever runs first pays for refreshing the moved colliders' shapes: take turns.
            float gridSum = 0f, scanSum = 0f;
            for (var turn = 0; turn < 2; turn++)
            {
                // On even frames the grid takes turn 0 and the scan turn 1; on odd frames the
                // order swaps. Either way each runs once per frame.
                if ((turn == 0) == (frame % 2 == 0))
                {
                    // Read before the clock restarts, and read again after the elapsed time is
                    // taken, so the counter calls stay out of the timing.
                    var before = GC.GetAllocatedBytesForCurrentThread();
                    clock.Restart();
                    gridSum = GridFrame(physics, origins, directions);
                    grid += clock.Elapsed.TotalMilliseconds;
                    bytes += GC.GetAllocatedBytesForCurrentThread() - before;
                }
                else
                {
                    clock.Restart();
                    scanSum = ScanFrame(physics, origins, directions);
                    scan += clock.Elapsed.TotalMilliseconds;
                }
            }

            // Exact comparison works as a strict check because both sums add their terms in the
            // same order. A difference is only counted and reported, and does not stop the run.
            if (gridSum != scanSum)
            {
                mismatches++;
            }
        }

        grid /= Frames;
        scan /= Frames;
        step /= Frames;
#pragma warning disable RS0030 // bench output goes to the console
        // The divisors 3 and 6 repeat the i % 3 and i % 6 tests in the frame methods, giving 20
        // sphere casts, 10 blasts and 10 box overlaps. Change them together. An aim assist runs
        // only when its ray hits.
        Console.WriteLine($"queries, {physics.ColliderCount} colliders, {Rays} rays + {Rays} aim assists + {Rays / 3} sphere casts + {Rays / 6} blasts + {Rays / 6} box overlaps per frame:");
        Console.WriteLine($"  physics step {step * 1000:F1} us, grid queries {grid * 1000:F1} us, scan of every collider {scan * 1000:F1} us per frame");
        Console.WriteLine($"queries: scan/grid = {scan / grid:F1}, grid/step = {grid / step:F2}, grid bytes/frame = {bytes / Frames}, frames where grid and scan differ = {mismatches}");
#pragma warning restore RS0030
    }

    private static float GridFrame(PhysicsWorld physics, Vector3[] origins, Vector3[] directions)
    {
        var sum = 0f;
        for (var i = 0; i < origins.Length; i++)
        {
            if (physics.Raycast(origins[i], directions[i], out var hit, 100f, Physics.AllLayers, QueryTriggerInteraction.Ignore))
            {
                sum += hit.Distance;
                sum += physics.OverlapSphereNonAlloc(hit.Point, 0.95f, s_assist, Physics.AllLayers, QueryTriggerInteraction.Ignore);
            }

            // The modulo test comes first, so two rays in three skip the sphere cast altogether.
            if (i % 3 == 0 && physics.SphereCast(origins[i], 0.3f, directions[i], out hit, 100f, Physics.AllLayers, QueryTriggerInteraction.Ignore))
            {
                sum += hit.Distance;
            }

            if (i % 6 == 0)
            {
                // Blast centres move along z with the ray index, from -9 at i = 0 to 7.2 at i =
                // 54. ScanFrame repeats this formula.
                var at = new Vector3(origins[i].X, 1f, i * 0.3f - 9f);
                sum += physics.OverlapSphereNonAlloc(at, 5f, s_blast, Physics.AllLayers, QueryTriggerInteraction.Ignore);
                sum += physics.OverlapBoxNonAlloc(at, new Vector3(1f, 1f, 2f), s_assist, Quaternion.Identity, Physics.AllLayers, QueryTriggerInteraction.Ignore);
            }
        }

        return sum;
    }

    /// <summary>
    /// Mirrors GridFrame query by query; a change to a radius, size, limit or the order here must
    /// be made there too, or the sums will differ.
    /// </summary>
    private static float ScanFrame(PhysicsWorld physics, Vector3[] origins, Vector3[] directions)
    {
        var sum = 0f;
        for (var i = 0; i < origins.Length; i++)
        {
            // Unit length makes origin + unit * distance the point at the hit distance, where the
            // aim assist sphere is centred.
            var unit = MathX.NormalizeSafe(directions[i]);
            if (Nearest(physics, origins[i], unit, 0f, out var distance))
            {
                sum += distance;
                sum += Overlaps(physics, Sphere(origins[i] + unit * distance, 0.95f), s_assist.Length);
            }

            if (i % 3 == 0 && Nearest(physics, origins[i], unit, 0.3f, out distance))
            {
                sum += distance;
            }

            if (i % 6 == 0)
            {
                var at = new Vector3(origins[i].X, 1f, i * 0.3f - 9f);
                sum += Overlaps(physics, Sphere(at, 5f), s_blast.Length);
                var box = default(ShapeData);
                box.SetBox(at, Quaternion.Identity, new Vector3(1f, 1f, 2f));
                sum += Overlaps(physics, box, s_assist.Length);
            }
        }

        return sum;
    }

    private static ShapeData Sphere(Vector3 center, float radius)
    {
        var shape = default(ShapeData);
        shape.SetSphere(center, radius);
        return shape;
    }

    /// <summary>
    /// The best distance so far is passed on as the next cast's limit, so the reach shrinks with
    /// each nearer hit. It starts at 100 like the grid queries, and the found flag lets a first hit
    /// at exactly 100 count. On a tie the earlier collider stays. When nothing is hit, best is left
    /// at 100 and the result is false.
    /// </summary>
    private static bool Nearest(PhysicsWorld physics, Vector3 origin, Vector3 unit, float radius, out float best)
    {
        best = 100f;
        var found = false;
        for (var c = 0; c < physics.ColliderCount; c++)
        {
            if (PhysicsWorld.CastOne(physics.ColliderAt(c), origin, unit, radius, best, Physics.AllLayers, false, out var distance, out _) && (!found || distance < best))
            {
                best = distance;
                found = true;
            }
        }

        return found;
    }

    /// <summary>
    /// Stops at the limit to match a query that fills a fixed buffer: with 14 touching colliders
    /// and a limit of 10 it returns 10. Which colliders were counted does not matter, as only the
    /// number enters the sum.
    /// </summary>
    private static int Overlaps(PhysicsWorld physics, in ShapeData query, int limit)
    {
        var count = 0;
        for (var c = 0; c < physics.ColliderCount && count < limit; c++)
        {
            var collider = physics.ColliderAt(c);
            if (PhysicsWorld.Accepts(collider, Physics.AllLayers, false) && physics.Touches(collider, query))
            {
                count++;
            }
        }

        return count;
    }
}
