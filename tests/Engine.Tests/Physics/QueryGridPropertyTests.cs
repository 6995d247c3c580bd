/*
 * Holds the physics world's ray, sweep and overlap queries to brute-force answers in generated
 * scenes. CsCheck generators produce plain spec records; Sample hands them to Check or CheckCrowd,
 * which build a fresh world, change it between rounds and call RunQueries. RunQueries gets the
 * expected answers from Casts and Overlapping, which test one collider after another, and compares
 * them with what the world returns. A further test compares two shape tests directly, without a
 * world. Failure messages print how a collider was filed, to show why a query missed it.
 */
using System.Numerics;
using CsCheck;

namespace Engine.Tests.PhysicsTests;

/// <summary>
/// The grid queries against a scan of every collider, on random scenes: spheres, capsules and turned boxes of all
/// sizes (some too large for any column), triggers, layers, moves and size changes after the grid was built, and
/// colliders switched off and on.
/// </summary>
[Collection("Engine")]
public sealed class QueryGridPropertyTests
{
    /// <summary>
    /// Kind 0 is a sphere, 1 a capsule and anything else a box; Make decides how Size and Height
    /// apply to each. UnderMover puts the shape under the one parent that Check moves later.
    /// </summary>
    public sealed record ShapeSpec(int Kind, Vector3 Position, Vector3 Euler, float Size, float Height, bool Trigger, int Layer, bool UnderMover);

    /// <summary>
    /// Direction need not have length 1, and Distance may be infinite. Extents are half sizes, and
    /// may be 0.
    /// </summary>
    public sealed record QuerySpec(Vector3 Origin, Vector3 Direction, float Distance, float Radius, Vector3 Extents, int Mask, QueryTriggerInteraction Triggers);

    /// <summary>
    /// Moved and Disabled hold numbers up to 59 that are taken modulo the collider count, so they
    /// fit a scene of any size and may name the same collider twice. The twelve queries are used
    /// four to a round.
    /// </summary>
    public sealed record SceneSpec(ShapeSpec[] Shapes, float CellSize, bool HitTriggers, Vector3 MoverShift, int[] Moved, int[] Disabled, QuerySpec[] Queries);

    private static readonly Gen<Vector3> s_point = Gen.Select(Gen.Float[-30f, 30f], Gen.Float[-4f, 4f], Gen.Float[-30f, 30f], (x, y, z) => new Vector3(x, y, z));

    /// <summary>
    /// Half the directions are random, with near-zero vectors filtered out since they have no
    /// usable direction. The other half lie exactly on an axis, where two components are 0 and a
    /// ray runs along the grid or straight down through it.
    /// </summary>
    private static readonly Gen<Vector3> s_direction = Gen.OneOf(
        Gen.Select(Gen.Float[-1f, 1f], Gen.Float[-1f, 1f], Gen.Float[-1f, 1f], (x, y, z) => new Vector3(x, y, z)).Where(d => d.Length() > 0.05f),
        Gen.Int[0, 5].Select(axis => axis switch
        {
            0 => Vector3.UnitX,
            1 => -Vector3.UnitX,
            2 => Vector3.UnitY,
            3 => -Vector3.UnitY,
            4 => Vector3.UnitZ,
            _ => -Vector3.UnitZ,
        }));

    /// <summary>
    /// Weights of 8, 2 and 1 make about 73 percent of the shapes small, 18 percent medium and 9
    /// percent huge, so large colliders occur often without filling each scene.
    /// </summary>
    private static readonly Gen<float> s_size = Gen.Frequency((8, Gen.Float[0.05f, 2f]), (2, Gen.Float[2f, 20f]), (1, Gen.Float[20f, 300f]));

    /// <summary>
    /// About one shape in six is a trigger and one in five sits under the mover. Multiplying the
    /// point by 12 turns it into angles of up to 360 degrees about X and Z and 48 about Y.
    /// </summary>
    private static readonly Gen<ShapeSpec> s_shape = Gen.Select(Gen.Int[0, 2], s_point, s_point, s_size, Gen.Float[0f, 6f], Gen.Int[0, 5], Gen.Int[0, 3], Gen.Int[0, 4])
        .Select((kind, position, euler, size, height, trigger, layer, mover) => new ShapeSpec(kind, position, euler * 12f, size, height, trigger == 0, layer, mover == 0));

    /// <summary>
    /// Origins are stretched to 45 either way, so some queries start outside the area where shapes
    /// are placed. A quarter of the distances are infinite and two fifths of the radii are 0. The
    /// mask number picks all layers, layer 1, all but layer 2, layers 0 and 3, or layers 1 and 3.
    /// </summary>
    private static readonly Gen<QuerySpec> s_query = Gen.Select(s_point, s_direction, Gen.Frequency((3, Gen.Float[0f, 80f]), (1, Gen.Const(float.PositiveInfinity))), Gen.Frequency((2, Gen.Const(0f)), (3, Gen.Float[0f, 3f])), Gen.Select(Gen.Float[0f, 4f], Gen.Float[0f, 4f], Gen.Float[0f, 4f], (x, y, z) => new Vector3(x, y, z)), Gen.Int[0, 4], Gen.Int[0, 2])
        .Select((origin, direction, distance, radius, extents, mask, triggers) => new QuerySpec(
            origin * 1.5f, direction, distance, radius, extents, mask == 0 ? -1 : mask == 1 ? 1 << 1 : mask == 2 ? ~(1 << 2) : mask == 3 ? 1 | (1 << 3) : 0b1010, (QueryTriggerInteraction)triggers));

    /// <summary>
    /// The queries array has a fixed length of 12 because Check slices it into three rounds of
    /// four.
    /// </summary>
    private static readonly Gen<SceneSpec> s_scene = Gen.Select(s_shape.Array[1, 60], Gen.OneOf(Gen.Const(0.5f), Gen.Const(1f), Gen.Const(3f)), Gen.Bool, s_point, Gen.Int[0, 59].Array[0, 30], Gen.Int[0, 59].Array[0, 6], s_query.Array[12])
        .Select((shapes, cell, triggers, shift, moved, disabled, queries) => new SceneSpec(shapes, cell, triggers, shift, moved, disabled, queries));

    [Fact]
    public void GridQueriesMatchAScanOfEveryCollider()
    {
        // One thread, because each sample makes its own host the current world and PhysicsFixture
        // looks that world up statically; samples running side by side would mix their scenes.
        s_scene.Sample(Check, iter: 150, threads: 1);
    }

    /// <summary>
    /// SwitchAt is the step after which the walker goes to the solver; it returns 6 steps later.
    /// Drawn from -12 to 30, it also covers partial cases: -3 gives only the return, after step 3,
    /// and anything under -6 gives neither.
    /// </summary>
    public sealed record WalkerSpec(Vector3 Start, Vector3 Velocity, bool Rigged, int SwitchAt, bool Dynamic);

    /// <summary>
    /// Queries holds eight entries, used in two alternating groups of four. Pokes are numbers that
    /// Poke decodes into an agent and an action.
    /// </summary>
    public sealed record CrowdSceneSpec(WalkerSpec[] Walkers, float CellSize, int Steps, bool Trigger, QuerySpec[] Queries, int[] Pokes);

    private static readonly Gen<WalkerSpec> s_walker = Gen.Select(Gen.Float[-6f, 6f], Gen.Float[-6f, 6f], Gen.Float[-4f, 4f], Gen.Float[-4f, 4f], Gen.Bool, Gen.Int[-12, 30], Gen.Bool)
        .Select((x, z, vx, vz, rigged, switchAt, dynamic) => new WalkerSpec(new Vector3(x, 0f, z), new Vector3(vx, 0f, vz), rigged, switchAt, dynamic));

    private static readonly Gen<CrowdSceneSpec> s_crowdScene = Gen.Select(s_walker.Array[1, 24], Gen.OneOf(Gen.Const(0.5f), Gen.Const(1f), Gen.Const(2f)), Gen.Int[5, 40], Gen.Bool, s_query.Array[8], Gen.Int[0, 1000].Array[1, 6])
        .Select((walkers, cell, steps, trigger, queries, pokes) => new CrowdSceneSpec(walkers, cell, steps, trigger, queries, pokes));

    /// <summary>
    /// Crowd agents walking between queries, each step a little (most stay inside the bounds they were filed with,
    /// some walk out of them): capsules, head spheres on the root or on a rig's head bone that a clip swings, agents
    /// handed to the solver (a dynamic or a kinematic body) and back, with or without a trigger looking them up in
    /// the step; between steps game code teleports, turns or scales an agent, moves its head or resizes a collider.
    /// After every step every collider's shape is the one its transform gives, the grid answers as a scan does, and
    /// a shot aimed at each pawn's chest hits it or something in front of it.
    /// </summary>
    [Fact]
    public void GridQueriesFollowAWalkingCrowd()
    {
        s_crowdScene.Sample(CheckCrowd, iter: 40, threads: 1);
    }

    /// <summary>
    /// Builds the crowd, then runs one step at a time. On checking steps the order matters: poke,
    /// look colliders up at their edges while transforms may still be stale, compare the shapes,
    /// poke again, then run the queries and the shots. Reading shapes before the edge lookups would
    /// refresh them and hide a collider that the grid had lost.
    /// </summary>
    private static void CheckCrowd(CrowdSceneSpec spec)
    {
        using var host = new TestHost();
        var world = PhysicsFixture.World;
        world.GridCellSize = spec.CellSize;
        PhysicsFixture.Ground(size: 200f);
        if (spec.Trigger)
        {
            PhysicsFixture.StaticBox(new Vector3(0f, 1f, 0f), new Vector3(3f, 2f, 3f), name: "Zone").IsTrigger = true;
        }

        var clips = new ClipTable { Name = "walkers" };
        clips.clips.Add(new InstancedClip { id = 0, pose = RigClip.Run, zombie = true });
        var agents = new List<CrowdAgent>();
        for (var i = 0; i < spec.Walkers.Length; i++)
        {
            var walker = spec.Walkers[i];
            var agent = CrowdTests.CrowdFixture.Agent(walker.Start, layer: i % 4, name: "W" + i);
            agent.DesiredVelocity = walker.Velocity;
            if (walker.Rigged)
            {
                // A head collider on the rig's head bone, swung by the clip on top of the walk.
                var rig = Animation.RigFixture.Build(out _, agent.SceneObject);
                rig.head!.SceneObject.Layer = i % 4;
                var face = rig.head.SceneObject.AddComponent<SphereCollider>();
                face.Radius = 0.12f;
                face.Center = new Vector3(0f, 0f, 0.15f);
                var player = agent.SceneObject.AddComponent<ClipPlayer>();
                player.clips = clips;
                player.rig = rig;
                // Each walker starts its clip at a different point, so the heads do not swing in
                // step.
                player.Play(0, i * 0.13f % 1f);
            }

            agents.Add(agent);
        }

        // Taken once the whole scene stands, ground and zone included. The scans below go through
        // this list, so a collider added later would be known to the grid but not to them.
        var colliders = Enumerable.Range(0, world.ColliderCount).Select(world.ColliderAt).ToList();
        for (var step = 0; step < spec.Steps; step++)
        {
            PhysicsFixture.Steps(host, 1);
            for (var i = 0; i < agents.Count; i++)
            {
                var walker = spec.Walkers[i];
                // With SwitchAt 10 the agent is handed over after step 10 and comes back after
                // step 16, walking the opposite way.
                if (step == walker.SwitchAt)
                {
                    agents[i].SwitchToPhysics(walker.Dynamic);
                }
                else if (step == walker.SwitchAt + 6)
                {
                    agents[i].SwitchToAgent();
                    agents[i].DesiredVelocity = -walker.Velocity;
                }
            }

            // Checks run after every fourth step and after the last. In between, agents walk on
            // without any query, which gives them time to leave the bounds they were filed with.
            if (step % 4 == 3 || step == spec.Steps - 1)
            {
                Poke(agents, spec.Pokes[step / 4 % spec.Pokes.Length]);

                // The edges of each collider (where one that walked out of the bounds it was filed with is missed),
                // looked up while the transforms are as the step and the poke left them.
                var touched = new List<Collider>();
                foreach (var collider in colliders.Where(c => c.Enabled))
                {
                    var middle = collider.Bounds.center;
                    foreach (var side in new[] { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitZ, -Vector3.UnitZ })
                    {
                        // The closest point to a spot 100 units out lies on the collider's surface
                        // on that side. Moving 4 mm back in and probing with a 2 mm sphere keeps
                        // the probe just inside the edge, where outdated bounds show first.
                        var edge = collider.ClosestPoint(middle + side * 100f) - side * 0.004f;
                        // All layers and triggers are accepted, so a miss can come only from the
                        // lookup and not from a filter.
                        world.OverlapSphere(edge, 0.002f, touched, -1, QueryTriggerInteraction.Collide);
                        Assert.True(touched.Contains(collider), $"{collider.Name} at step {step} not found at its edge {edge}: bounds {collider.Shape.Min}..{collider.Shape.Max}, filed {collider.QueryMin}..{collider.QueryMax} pending={collider.QueryPending}");
                    }
                }

                // Reading the transforms here refreshes them: the next queries start from fresh ones.
                foreach (var collider in colliders.Where(c => c.Enabled))
                {
                    collider.RefreshShape();
                    // Computed straight from the transform, as the yardstick for the shape the
                    // collider keeps; bounds and both end points must agree within 0.1 mm.
                    var expected = collider.ComputeShapeNow();
                    var kept = collider.Shape;
                    Assert.True(Vector3.Distance(expected.Min, kept.Min) < 1e-4f && Vector3.Distance(expected.Max, kept.Max) < 1e-4f && Vector3.Distance(expected.P0, kept.P0) < 1e-4f && Vector3.Distance(expected.P1, kept.P1) < 1e-4f,
                        $"{collider.Name} at step {step} keeps bounds {kept.Min}..{kept.Max}, its transform gives {expected.Min}..{expected.Max}");
                }

                // A second change, taken from the next poke number divided by 7, makes some
                // transform or size newer than the shapes just refreshed, so the queries below
                // must notice it themselves.
                Poke(agents, spec.Pokes[(step / 4 + 1) % spec.Pokes.Length] / 7);
                // The slice alternates: the check at step 3 uses queries 0 to 3, the one at step 7
                // uses 4 to 7, and step 11 starts over.
                RunQueries(world, colliders, spec.Queries[(step / 4 % 2 * 4)..(step / 4 % 2 * 4 + 4)]);
                foreach (var agent in agents)
                {
                    // The middle of its capsule (on its axis, also when a dynamic body fell over).
                    var chest = agent.GetComponent<CapsuleCollider>()!.Bounds.center;
                    // The shot starts about 1.98 from the chest (the root of 3.24 + 0.04 + 0.64),
                    // well within its range of 5.
                    var origin = chest + new Vector3(1.8f, 0.2f, 0.8f);
                    var direction = Vector3.Normalize(chest - origin);
                    // Used only in the failure message, where it shows whether a plain scan would
                    // have hit the agent.
                    var scan = Casts(colliders, origin, direction, 0f, 5f);
                    Assert.True(world.Raycast(origin, direction, out var shot, 5f, -1), $"a shot at {agent.Name} passed through it at step {step}; a scan hits {string.Join(", ", scan.Select(h => $"{h.Collider.Name} at {h.Distance} filed={h.Collider.QueryFiled} {h.Collider.QueryMin}..{h.Collider.QueryMax} bounds {h.Collider.Shape.Min}..{h.Collider.Shape.Max} x={h.Collider.QueryX0}..{h.Collider.QueryX1} z={h.Collider.QueryZ0}..{h.Collider.QueryZ1} in {world.QueryColumnsOf(h.Collider)}"))}");
                    // The chest point is inside the capsule, so the agent's surface can be no
                    // farther than that. A greater distance means the ray went through the agent
                    // and struck something behind it.
                    Assert.True(shot.Distance <= Vector3.Distance(origin, chest), $"a shot at {agent.Name} hit {shot.Collider.Name} behind it at step {step}");
                }
            }
        }
    }

    /// <summary>
    /// What game code does to a pawn between steps: teleport, turn or tilt it (directly, or through its body at the
    /// next step), scale it, move its head, resize its capsule; mostly without reading the transform first, so a
    /// transform left stale by the last step is written again.
    /// </summary>
    private static void Poke(List<CrowdAgent> agents, int poke)
    {
        // One number encodes both choices: the remainder picks the agent and the quotient, modulo
        // 8, the action. With 10 agents, poke 253 takes agent 3 and action 25 % 8 = 1, a turn
        // tilted by 15 + 13 = 28 degrees.
        var agent = agents[poke % agents.Count];
        var transform = agent.Transform;
        var tilt = MathX.Euler(15f + poke % 20, poke % 360, 0f);
        switch (poke / agents.Count % 8)
        {
            case 0:
                transform.Position = agent.Position + new Vector3(1.3f, 0f, -0.7f);
                break;
            case 1:
                transform.Rotation = tilt;
                break;
            case 2:
                transform.LocalScale = new Vector3(1.25f + poke % 3 * 0.25f);
                break;
            case 3:
                // Moves the first child alone, so a collider below the root has to follow a change
                // that the root never saw. Agents must have at least one child.
                transform.GetChild(0).LocalPosition += new Vector3(0.6f, 0.2f, 0f);
                break;
            case 4:
                agent.GetComponent<CapsuleCollider>()!.Radius = 0.22f + poke % 4 * 0.1f;
                break;
            case 5:
                agent.Body!.MoveRotation(tilt);
                break;
            case 6:
                transform.SetPositionAndRotation(agent.Position + new Vector3(-0.8f, 0f, 0.5f), tilt);
                break;
            default:
                // Read, then written: a fresh transform tells of its next write once.
                _ = transform.GetChild(0).Position;
                transform.Position += new Vector3(0f, 0f, 0.9f);
                break;
        }
    }

    [Fact]
    public void TriggerOverlapAgreesWithTheContactTest()
    {
        // Centres are scaled down to within 3 units sideways and 0.4 in height, so that many pairs
        // overlap or nearly touch. A capsule may have length 0, which makes its two ends coincide,
        // while the 0.05 added to the box keeps it from being flat.
        var shape = Gen.Select(Gen.Int[0, 2], s_point, s_point, Gen.Float[0.05f, 3f], Gen.Float[0f, 3f]).Select((kind, center, euler, size, length) =>
        {
            var data = default(ShapeData);
            var rotation = MathX.Euler(euler.X * 12f, euler.Y * 12f, euler.Z * 12f);
            if (kind == 0)
            {
                data.SetSphere(center * 0.1f, size);
            }
            else if (kind == 1)
            {
                var axis = Vector3.Transform(Vector3.UnitY, rotation) * length;
                data.SetCapsule(center * 0.1f - axis, center * 0.1f + axis, size);
            }
            else
            {
                data.SetBox(center * 0.1f, rotation, new Vector3(size, length + 0.05f, size * 0.5f));
            }

            return data;
        });
        Gen.Select(shape, shape).Sample((a, b) =>
        {
            var contact = default(Manifold);
            ContactGeneration.Collide(a, b, 0.001f, ref contact, singlePoint: true);
            // No contact at all counts as infinitely far apart, so Overlaps must then say no.
            var separation = contact.Count > 0 ? contact.MinSeparation : float.PositiveInfinity;
            var scratch = default(Manifold);
            // Pairs within 1 mm of touching pass unchecked, since rounding may put the two tests
            // on different sides of 0. The comparison with 0 binds tighter than ==, so the overlap
            // answer is matched against "separation is not positive".
            return MathF.Abs(separation) < 1e-3f || ShapeGeometry.Overlaps(a, b, ref scratch) == separation <= 0f;
        }, iter: 2000, threads: 1);
    }

    /// <summary>
    /// Runs three rounds of queries over one scene: as built, after moves, growth and switching
    /// some colliders off, and after switching them on again.
    /// </summary>
    private static void Check(SceneSpec spec)
    {
        using var host = new TestHost();
        var world = PhysicsFixture.World;
        world.GridCellSize = spec.CellSize;
        world.QueriesHitTriggers = spec.HitTriggers;
        var mover = new SceneObject("Mover");
        var colliders = new List<Collider>();
        foreach (var shape in spec.Shapes)
        {
            colliders.Add(Make(shape, mover.Transform));
        }

        // The grid is built by the first query; everything after that reaches it as moves.
        RunQueries(world, colliders, spec.Queries[..4]);
        // Moves and turns the parent only. Colliders under it change place without being written
        // to themselves, and the grid has to notice.
        mover.Transform.Position = spec.MoverShift;
        mover.Transform.Rotation = MathX.Euler(0f, spec.MoverShift.X * 6f, 0f);
        foreach (var index in spec.Moved)
        {
            var collider = colliders[index % colliders.Count];
            // An index that occurs twice in Moved shifts its collider twice and grows a sphere by
            // 1.7 * 1.7 = 2.89.
            collider.Transform.Position += new Vector3(spec.MoverShift.Z, 0.5f, spec.MoverShift.Y * 4f);
            if (collider is SphereCollider sphere)
            {
                sphere.Radius *= 1.7f;
            }
        }

        foreach (var index in spec.Disabled)
        {
            colliders[index % colliders.Count].Enabled = false;
        }

        RunQueries(world, colliders, spec.Queries[4..8]);
        foreach (var index in spec.Disabled)
        {
            // Switched on again without being moved, so the last round checks that the colliders
            // return to the grid where they now are.
            colliders[index % colliders.Count].Enabled = true;
        }

        RunQueries(world, colliders, spec.Queries[8..]);
    }

    private static Collider Make(ShapeSpec spec, Transform mover)
    {
        var obj = new SceneObject("C");
        if (spec.UnderMover)
        {
            // Parented before the world position is set, so the position holds for children of the
            // mover too.
            obj.Transform.SetParent(mover);
        }

        obj.Layer = spec.Layer;
        obj.Transform.Position = spec.Position;
        obj.Transform.Rotation = MathX.Euler(spec.Euler.X, spec.Euler.Y, spec.Euler.Z);
        Collider collider;
        switch (spec.Kind)
        {
            case 0:
                collider = obj.AddComponent<SphereCollider>();
                ((SphereCollider)collider).Radius = spec.Size * 0.5f;
                break;
            case 1:
                var capsule = obj.AddComponent<CapsuleCollider>();
                capsule.Radius = spec.Size * 0.25f;
                // Twice the radius is Size * 0.5, so the straight part between the caps is exactly
                // Height long; with Height 0 the capsule is as round as a sphere.
                capsule.Height = spec.Height + spec.Size * 0.5f;
                // Layers 0 to 3 give axes 0, 1, 2 and 0, so all three orientations turn up without
                // another generated value.
                capsule.Direction = spec.Layer % 3;
                collider = capsule;
                break;
            default:
                var box = obj.AddComponent<BoxCollider>();
                // The lower limits of 0.1 keep the box from being flat when Height is 0 or Size is
                // small.
                box.Size = new Vector3(spec.Size, MathF.Max(0.1f, spec.Height), spec.Size * 0.3f + 0.1f);
                collider = box;
                break;
        }

        collider.IsTrigger = spec.Trigger;
        return collider;
    }

    /// <summary>
    /// Compares the world's answers for each query with a scan of the enabled colliders that pass
    /// its filter. Shared by both property tests, so it assumes nothing about how the scene came
    /// about.
    /// </summary>
    private static void RunQueries(PhysicsWorld world, List<Collider> colliders, QuerySpec[] queries)
    {
        foreach (var q in queries)
        {
            var live = colliders.Where(c => c.Enabled && Accepts(world, c, q)).ToList();
            // The scan needs a unit direction, while the world gets the raw one. The distances
            // match only if the world measures along the ray in world units and not in multiples
            // of the given vector.
            var unit = MathX.NormalizeSafe(q.Direction);

            // Nearest hit of a ray and of a swept sphere.
            foreach (var radius in new[] { 0f, q.Radius })
            {
                var expected = Casts(live, q.Origin, unit, radius, q.Distance);
                var found = radius == 0f
                    ? world.Raycast(q.Origin, q.Direction, out var hit, q.Distance, q.Mask, q.Triggers)
                    : world.SphereCast(q.Origin, radius, q.Direction, out hit, q.Distance, q.Mask, q.Triggers);
                // The message is built even when the assertion holds, so the empty case is split
                // off first; Describe reads the first expected hit and would fail without one.
                Assert.True(expected.Count > 0 == found, expected.Count == 0 ? $"{q} r={radius} found {hit.Collider?.Shape.Kind} at {hit.Distance} bounds {hit.Collider?.Shape.Min} {hit.Collider?.Shape.Max}" : Describe(q, radius, expected));
                if (found)
                {
                    Assert.Equal(expected[0].Distance, hit.Distance, 4);
                    // When several colliders are hit at nearly the same distance either may be
                    // reported, so any expected hit within 1e-4 is accepted.
                    Assert.Contains(expected, e => e.Collider == hit.Collider && MathF.Abs(e.Distance - hit.Distance) < 1e-4f);
                }

                var all = world.SphereCastAll(q.Origin, radius, q.Direction, q.Distance, q.Mask, q.Triggers);
                var missed = expected.Where(e => !all.Any(h => h.Collider == e.Collider)).Select(e => $"{e.Collider.Shape.Kind} at {e.Distance} {e.Collider.Shape.Min} {e.Collider.Shape.Max} filed={e.Collider.QueryFiled} large={e.Collider.QueryLarge} level={e.Collider.QueryLevel} x={e.Collider.QueryX0}..{e.Collider.QueryX1} z={e.Collider.QueryZ0}..{e.Collider.QueryZ1}");
                var extra = all.Where(h => !expected.Any(e => e.Collider == h.Collider)).Select(h => $"{h.Collider.Shape.Kind} at {h.Distance}");
                // The scan lists each collider once, so equal counts with nothing missed also rule
                // out extra hits and duplicates.
                Assert.True(expected.Count == all.Length && !missed.Any(), $"{q} r={radius}: missed {string.Join("; ", missed)}; extra {string.Join("; ", extra)}");
                Assert.True(all.Zip(all.Skip(1)).All(p => p.First.Distance <= p.Second.Distance), "hits are nearest first");

                // Room for three hits, fewer than many casts find: the ones kept must be the
                // nearest, in order, and not the first that the grid came across.
                var buffer = new RaycastHit[3];
                var count = world.SphereCastNonAlloc(q.Origin, radius, q.Direction, buffer, q.Distance, q.Mask, q.Triggers);
                Assert.Equal(Math.Min(3, expected.Count), count);
                for (var i = 0; i < count; i++)
                {
                    Assert.Equal(expected[i].Distance, buffer[i].Distance, 4);
                }
            }

            // Overlaps of a sphere, a turned box and a capsule.
            var sphere = default(ShapeData);
            sphere.SetSphere(q.Origin, q.Radius);
            var box = default(ShapeData);
            // The W of 1 keeps the quaternion's length at 1 or more, so normalizing it is well
            // defined for any direction.
            var rotation = Quaternion.Normalize(new Quaternion(q.Direction, 1f));
            box.SetBox(q.Origin, Quaternion.Normalize(rotation), q.Extents);
            var capsule = default(ShapeData);
            // The direction is not normalized here, so the capsule's axis is three times its
            // length, whatever that is.
            capsule.SetCapsule(q.Origin, q.Origin + q.Direction * 3f, q.Radius);
            // One list serves all three overlap queries; results left over from the one before
            // would show up as extra colliders.
            var results = new List<Collider>();
            world.OverlapSphere(q.Origin, q.Radius, results, q.Mask, q.Triggers);
            AssertSameSet(Overlapping(live, sphere), results, "sphere " + q);
            world.OverlapBox(q.Origin, q.Extents, results, rotation, q.Mask, q.Triggers);
            AssertSameSet(Overlapping(live, box), results, "box " + q);
            world.OverlapCapsule(capsule.P0, capsule.P1, q.Radius, results, q.Mask, q.Triggers);
            var capsuleExpected = Overlapping(live, capsule);
            AssertSameSet(capsuleExpected, results, "capsule " + q);
            Assert.Equal(capsuleExpected.Count > 0, world.CheckCapsule(capsule.P0, capsule.P1, q.Radius, q.Mask, q.Triggers));
            Assert.Equal(Overlapping(live, box).Count > 0, world.CheckBox(q.Origin, q.Extents, rotation, q.Mask, q.Triggers));

            var array = new Collider[4];
            var sphereExpected = Overlapping(live, sphere);
            var written = world.OverlapSphereNonAlloc(q.Origin, q.Radius, array, q.Mask, q.Triggers);
            Assert.Equal(Math.Min(4, sphereExpected.Count), written);
            // Which four are returned is open when more overlap, so this checks only that those
            // written are distinct and all expected.
            Assert.Equal(written, array.Take(written).Distinct().Count(c => sphereExpected.Contains(c)));
            Assert.Equal(sphereExpected.Count > 0, world.CheckSphere(q.Origin, q.Radius, q.Mask, q.Triggers));
        }
    }

    /// <summary>
    /// Describes the nearest expected hit that the world missed, with the levels and columns it was
    /// filed under. Expects a list with at least one entry.
    /// </summary>
    private static string Describe(QuerySpec q, float radius, List<(Collider Collider, float Distance)> expected)
    {
        var c = expected[0].Collider;
        return $"{q} r={radius} missed {c.Shape.Kind} at {expected[0].Distance} bounds {c.Shape.Min} {c.Shape.Max} filed={c.QueryFiled} large={c.QueryLarge} level={c.QueryLevel} x={c.QueryX0}..{c.QueryX1} z={c.QueryZ0}..{c.QueryZ1}";
    }

    /// <summary>
    /// The filter a query should apply, restated apart from the world's own code: the collider's
    /// layer must be in the mask, and a trigger passes only if the query collides with triggers, or
    /// leaves it to the world setting and that is on.
    /// </summary>
    private static bool Accepts(PhysicsWorld world, Collider collider, QuerySpec q)
    {
        var triggers = q.Triggers == QueryTriggerInteraction.Collide || (q.Triggers == QueryTriggerInteraction.UseGlobal && world.QueriesHitTriggers);
        return (q.Mask & (1 << collider.Layer)) != 0 && (triggers || !collider.IsTrigger);
    }

    /// <summary>
    /// Casts against each collider in turn and returns the hits nearest first, the order in which
    /// callers compare them. Filtering by layer or trigger is left to the caller; a radius of 0 is
    /// a plain ray.
    /// </summary>
    private static List<(Collider Collider, float Distance)> Casts(List<Collider> live, Vector3 origin, Vector3 unit, float radius, float maxDistance)
    {
        var hits = new List<(Collider, float)>();
        foreach (var collider in live)
        {
            if (PhysicsWorld.CastOne(collider, origin, unit, radius, maxDistance, -1, true, out var distance, out _))
            {
                hits.Add((collider, distance));
            }
        }

        return hits.OrderBy(h => h.Item2).ToList();
    }

    private static HashSet<Collider> Overlapping(List<Collider> live, ShapeData query)
    {
        var found = new HashSet<Collider>();
        var manifold = default(Manifold);
        foreach (var collider in live)
        {
            // The kept shape can be older than the transform after a move, so it is brought up to
            // date before the test; otherwise the scan itself would be wrong.
            collider.RefreshShape();
            if (ShapeGeometry.Overlaps(query, collider.Shape, ref manifold))
            {
                found.Add(collider);
            }
        }

        return found;
    }

    private static void AssertSameSet(HashSet<Collider> expected, List<Collider> actual, string query)
    {
        // Checked separately because SetEquals ignores repeats, and a collider that spans several
        // grid columns must still be reported once.
        Assert.Equal(actual.Count, actual.Distinct().Count());
        var missed = expected.Except(actual).Select(c => $"{c.Shape.Kind} {c.Shape.Min} {c.Shape.Max} filed={c.QueryFiled} large={c.QueryLarge} level={c.QueryLevel} x={c.QueryX0}..{c.QueryX1} z={c.QueryZ0}..{c.QueryZ1}");
        Assert.True(expected.SetEquals(actual), $"{query}: expected {expected.Count} colliders, the grid found {actual.Count}; missed {string.Join("; ", missed)}");
    }
}
