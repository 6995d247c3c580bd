using System.Diagnostics;
using System.Numerics;
using Engine;
using QuenLib;

namespace Bench;

/// <summary>
/// "shots": the plain gun's shots through a standing crowd of 1,000 pawns from the authored survivor template
/// (not in the bullet's pawn layers, so no shot kills and the crowd stays the same): every frame fires a volley
/// along camera rays to random points of the crowd's ground; each shot is its raycast, the aim assist's
/// look-up, a pooled bullet that flies and arrives the next frames with its pooled impact effect. The cost of a
/// shot is the volley frame's time over an idle frame's, per shot, set beside one bare raycast along the same
/// rays in this run. Ends with "shots: per shot/bare ray = R, shots per second = S, bytes/shot = B"; fails at
/// 16 B/shot or more (an object per shot is at least 24 B; what is left is the engine's activation book-keeping
/// for the pooled bullets, amortised).
/// </summary>
internal static class ShotBench
{
    private const int Pawns = 1000;
    private const int Volley = 20;
    private const int Warmup = 120;
    private const int Frames = 600;

    /// <summary>The authored bullet mask of the plain gun: the ground, zombies, bullet holes, mini-bosses, the turned last survivor.</summary>
    private const int BulletMask = (1 << 0) | (1 << 10) | (1 << 14) | (1 << 23) | (1 << 24);

    public static int Run()
    {
        using var host = Build(out var logic, out var camera);
        var random = new Rand(11);
        var rays = new Ray[Volley * 64];
        for (var i = 0; i < rays.Length; i++)
        {
            var target = new Vector3(random.NextFloat(-24f, 24f), 0f, random.NextFloat(8f, 50f));
            rays[i] = new Ray(camera, Vector3.Normalize(target - camera));
        }

        var next = 0;
        void Shots()
        {
            for (var i = 0; i < Volley; i++)
            {
                var ray = rays[next];
                next = (next + 1) % rays.Length;
                logic.Shoot(Vector2.Zero, ray, camera, ray.Direction);
            }
        }

        void FireVolley()
        {
            Shots();
            host.Frame();
        }

        for (var i = 0; i < Warmup; i++)
        {
            host.Frame();
            FireVolley();
        }

        var idle = Time(host.Frame, out var idleBytes);
        var volley = Time(FireVolley, out var volleyBytes);

        // The decision alone (ray, aim assist, pooled bullet), with the arrivals of the volleys before it
        // resolved in the frames between.
        var decision = 0.0;
        long decisionBytes = 0;
        for (var i = 0; i < Frames; i++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            var watch = Stopwatch.StartNew();
            Shots();
            decision += watch.Elapsed.TotalSeconds;
            decisionBytes += GC.GetAllocatedBytesForCurrentThread() - before;
            host.Frame();
        }

        decision /= Frames * Volley;
        var perShot = Math.Max(decision, (volley - idle) / Volley);

        var hits = 0;
        var bare = Time(
            () =>
            {
                for (var i = 0; i < Volley; i++)
                {
                    var ray = rays[next];
                    next = (next + 1) % rays.Length;
                    hits += Physics.Raycast(ray, out _, RaycastLogic.RAY_LENGTH, BulletMask, QueryTriggerInteraction.Ignore) ? 1 : 0;
                }
            },
            out _) / Volley;

        // Where a shot's time goes: the aim assist's look-up at the hit point, the pooled bullet taken and
        // given back, the shot sound.
        var buffer = new Collider[10];
        var assist = Time(
            () =>
            {
                for (var i = 0; i < Volley; i++)
                {
                    var ray = rays[next];
                    next = (next + 1) % rays.Length;
                    var point = ray.Origin + (ray.Direction * ((0f - ray.Origin.Y) / ray.Direction.Y));
                    Physics.OverlapSphereNonAlloc(point, 0.95f, buffer, Pawn.ZOMBIE_LAYER_MASK, QueryTriggerInteraction.Ignore);
                }
            },
            out _) / Volley;
        var template = logic.BulletTemplate!;
        var pooled = Time(
            () =>
            {
                for (var i = 0; i < Volley; i++)
                {
                    var bullet = MasterPool.SpawnObject(template, camera, Quaternion.Identity);
                    MasterPool.ReturnObject(template, bullet, disableObject: true);
                }
            },
            out _) / Volley;
        var sound = Time(
            () =>
            {
                for (var i = 0; i < Volley; i++)
                {
                    Audio.PlayGroup("shoot", 1f, 1f);
                }
            },
            out _) / Volley;

        var bytesPerShot = Math.Max(decisionBytes, volleyBytes - idleBytes) / (float)(Frames * Volley);
        Write($"shots through {Pawns} pawns: idle frame {idle * 1000:F3} ms ({idleBytes / Frames} B), volley of {Volley} {volley * 1000:F3} ms ({volleyBytes / Frames} B), decision {decision * 1e6:F2} us/shot ({decisionBytes / (Frames * Volley)} B)   bare ray {bare * 1e6:F2} us ({hits} hits)");
        Write($"  of a shot: aim-assist look-up {assist * 1e6:F2} us, pooled bullet out and back {pooled * 1e6:F2} us, shot sound {sound * 1e6:F2} us");
        Write($"shots: per shot/bare ray = {perShot / bare:F1}, shots per second = {1.0 / perShot:F0}, bytes/shot = {bytesPerShot:F1}");
        return bytesPerShot >= 16f ? 1 : 0;
    }

    /// <summary>Seconds per call over <see cref="Frames"/> calls, and the bytes allocated meanwhile.</summary>
    private static double Time(Action frame, out long bytes)
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        var before = GC.GetAllocatedBytesForCurrentThread();
        var watch = Stopwatch.StartNew();
        for (var i = 0; i < Frames; i++)
        {
            frame();
        }

        var seconds = watch.Elapsed.TotalSeconds / Frames;
        bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        return seconds;
    }

    private static HeadlessHost Build(out RaycastLogic logic, out Vector3 camera)
    {
        var host = new HeadlessHost(new HostOptions
        {
            FrameSeconds = 1f / 60f,
            DataPath = Path.Combine(Path.GetTempPath(), "rampart-bench-shots"),
        });
        host.World.SceneSource = null;
        host.Boot();

        // The headless stand-ins record every haptic and sound played; a phone's haptics and mixer do not allocate.
        host.World.GetSystem<Engine.Device.DeviceServices>().HapticsDevice = new SilentHaptics();
        host.World.GetSystem<AudioSystem>().RecordHistory = false;
        PawnBench.CreateManagers().SetActive(true);
        host.Frame();

        var ground = new SceneObject("Ground");
        ground.Transform.Position = new Vector3(0f, -0.5f, 30f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(80f, 1f, 80f);

        var crowd = CrowdManager.Instance!;
        var template = crowd.GetTemplateForTeam(Team.SURVIVOR)!;
        for (var i = 0; i < Pawns; i++)
        {
            var pawn = MasterPool.RetrieveObject<Pawn>(template);
            pawn.OriginalTemplate = template;
            pawn.Transform.Position = new Vector3(-24f + (1.2f * (i % 40)), 0.05f, 8f + (1.6f * (i / 40)));
            pawn.SceneObject.SetActive(true);
            pawn.SetupPawn(Team.SURVIVOR, null, 0);
        }

        camera = new Vector3(0f, 12f, -10f);
        var gun = new SceneObject("Gun").AddComponent<Gun>();
        gun.Transform.Position = camera;
        host.Frame();
        SingletonHelper.Get<QGameManager>()!.SetState(QEGameState.INGAME);
        host.Frame();
        logic = (RaycastLogic)gun.Logic!;
        host.Frame();
        return host;
    }

    private sealed class SilentHaptics : Engine.Device.IHapticsDevice
    {
        public void Play(Engine.Device.HapticKind kind)
        {
        }
    }

    private static void Write(string line)
    {
#pragma warning disable RS0030 // bench output goes to the console
        Console.WriteLine(line);
#pragma warning restore RS0030
    }
}
