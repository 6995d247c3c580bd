using System.Numerics;
using Engine;
using QuenLib;

namespace Bench;

/// <summary>
/// "route": pooled pawns from the authored templates steering along a looping route of waypoints (two thirds
/// survivors, one third zombies chasing whoever enters the survivors' ranges) at 300 and 1,000, beside the bare
/// crowd sim at the same sizes in this run. The game's own steering, range pairs, clip choice, model turning and
/// visibility all run; bites are switched off (contact masks) so the mix stays steady. One frame is one 0.02 s
/// fixed step. Ends with the line "route: pawn/bare at 1000 = R, bytes/frame = B" (fails above 64 B/frame, far below one allocation per pawn per step).
/// </summary>
internal static class RouteBench
{
    private const int Warmup = 300;
    private const int Frames = 600;
    /// <summary>Loop radius in metres per 1,000 pawns: the loop grows with the crowd, so its density stays the same (about 2 m² each).</summary>
    private const float LoopRadiusPer1000 = 40f;
    private const int LoopPoints = 16;
    private const float AllowedBytesPerFrame = 64f;

    public static int Run()
    {
        var fail = 0;
        var ratio = 0f;
        var worstBytes = 0f;
        foreach (var count in new[] { 300, 1000 })
        {
            var sim = new BareCrowdSim(count, PawnCrowdScene.Side(count));
            var bare = CrowdBench.Measure(() => sim.Step(0.02f), Frames).Milliseconds;
            using var host = Build(count, out var survivors, out var chasing);
            // The chase bunches the crowd up over the first seconds; its pair sets grow meanwhile.
            host.Frames(Warmup);
            var measured = CrowdBench.Measure(host.Frame, Frames);
            var pawns = measured.Milliseconds;
            var pawnBytes = measured.BytesPerFrame;
            var perPawn = pawns * 1000f / count;
            var perBare = bare * 1000f / count;
            Write($"route {count,5} pawns: {pawns,8:F3} ms/step, {perPawn,6:F2} us/pawn, {pawnBytes,6:F0} B/frame   bare {perBare,6:F3} us/pawn   = {perPawn / perBare,5:F1}x bare   ({survivors()} survivors, {chasing()} zombies chasing)");
            worstBytes = MathF.Max(worstBytes, pawnBytes);
            if (count == 1000)
            {
                ratio = perPawn / perBare;
            }

            // Any allocation per pawn per step would be kilobytes a frame; the crowd's pair sets still growing
            // to their high-water mark as the chase bunches the crowd up stay far below this.
            if (pawnBytes > AllowedBytesPerFrame)
            {
                fail = 1;
            }
        }

        Write($"route: pawn/bare at 1000 = {ratio:F1}, bytes/frame = {worstBytes:F0}");
        return fail;
    }

    private static HeadlessHost Build(int count, out Func<int> survivors, out Func<int> chasing)
    {
        var host = new HeadlessHost(new HostOptions
        {
            FrameSeconds = 0.02f,
            DataPath = Path.Combine(Path.GetTempPath(), "rampart-bench-route"),
        });
        host.World.SceneSource = null;
        host.Boot();
        PawnBench.CreateManagers().SetActive(true);
        host.Frame();
        SingletonHelper.Get<QGameManager>()!.SetState(QEGameState.INGAME);
        host.Frame();

        var loopRadius = LoopRadiusPer1000 * count / 1000f;
        var ground = new SceneObject("Ground");
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(4f * loopRadius, 1f, 4f * loopRadius);

        var points = new WayPoint[LoopPoints];
        for (var i = 0; i < LoopPoints; i++)
        {
            var angle = i * MathF.Tau / LoopPoints;
            var obj = new SceneObject("Point" + i);
            obj.Transform.Position = new Vector3(MathF.Cos(angle) * loopRadius, 0f, MathF.Sin(angle) * loopRadius);
            var box = obj.AddComponent<BoxCollider>();
            box.IsTrigger = true;
            box.Size = new Vector3(10f, 3f, 10f);
            points[i] = obj.AddComponent<WayPoint>();
            points[i].SampleRadius = 4f;
        }

        for (var i = 0; i < LoopPoints; i++)
        {
            points[i].NextPoints.Add(points[(i + 1) % LoopPoints]);
        }

        var crowd = CrowdManager.Instance!;
        var random = new Rand(7);
        var pawns = new List<Pawn>(count);
        for (var i = 0; i < count; i++)
        {
            var team = i % 3 == 2 ? Team.ZOMBIE : Team.SURVIVOR;
            var template = crowd.GetTemplateForTeam(team)!;
            var pawn = MasterPool.RetrieveObject<Pawn>(template);
            pawn.OriginalTemplate = template;
            var segment = random.NextInt(0, LoopPoints);
            var along = random.NextFloat();
            var from = points[segment].Position;
            var to = points[(segment + 1) % LoopPoints].Position;
            var side = random.NextInsideUnitCircle() * 5f;
            pawn.Transform.Position = Vector3.Lerp(from, to, along) + new Vector3(side.X, 0f, side.Y);
            pawn.SceneObject.SetActive(true);
            pawn.SetupPawn(team, points[(segment + 1) % LoopPoints], 0);

            // Chasing without biting: survivors and zombies do not report contacts with each other.
            var agent = pawn.Agent!;
            agent.ContactMask &= ~(team == Team.ZOMBIE ? 1 << Pawn.SURVIVOR_LAYER : Pawn.ZOMBIE_LAYER_MASK);
            pawns.Add(pawn);
        }

        survivors = () => crowd.GetPawnCountInTeam(Team.SURVIVOR);
        chasing = () =>
        {
            var n = 0;
            foreach (var pawn in pawns)
            {
                n += pawn.Team == Team.ZOMBIE && pawn.ChaseTarget != null ? 1 : 0;
            }

            return n;
        };
        return host;
    }

    private static void Write(string line)
    {
#pragma warning disable RS0030 // bench output goes to the console
        Console.WriteLine(line);
#pragma warning restore RS0030
    }
}
