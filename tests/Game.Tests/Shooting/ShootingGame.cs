using System.Numerics;
using Engine;
using Engine.Device;
using QuenLib;

namespace Game.Tests.Shooting;

/// <summary>
/// The authored game scene on level 1, launched by a tap, with helpers to place pawns, aim by dragging finger 0
/// and count haptics. Survivors placed behind the camera keep the level from ending while nothing else runs.
/// </summary>
internal sealed class ShootingGame : IDisposable
{
    public static readonly Vector2 Middle = new(270, 480);

    public ShootingGame(string? tuning = null, int weaponUpgradeLevel = 0, Action<TestHost>? beforeBoot = null)
    {
        Host = new TestHost();
        if (tuning != null)
        {
            File.WriteAllText(Path.Combine(Host.DataPath, "remote_values.json"), $"{{ \"DOSAGE_SETUP\": \"{tuning}\" }}");
        }

        beforeBoot?.Invoke(Host);
        Host.World.App.SystemLanguage = "English";
        Host.Boot("scenes/Game");
        var save = SingletonHelper.Get<SaveManager>()!;
        save.MainData.Level = 0;
        save.MainData.WeaponUpgradeLevel = weaponUpgradeLevel;
        Host.Frame();
        Haptics = new HapticsRecorder();
        Host.World.GetSystem<DeviceServices>().HapticsDevice = Haptics;
    }

    public TestHost Host { get; }

    public HapticsRecorder Haptics { get; }

    public QGameManager Game => SingletonHelper.Get<QGameManager>()!;

    public CameraController Rail => SingletonHelper.Get<CameraController>()!;

    public Camera View => Rail.Camera!;

    public InputController Input => SingletonHelper.Get<InputController>()!;

    public Gun Gun => Input.CurrentGun!;

    public RaycastLogic Logic => (RaycastLogic)Gun.Logic!;

    public CrowdManager Crowd => CrowdManager.Instance!;

    public LevelManager Levels => SingletonHelper.Get<LevelManager>()!;

    public PlusOneFXManager Kills => SingletonHelper.Get<PlusOneFXManager>()!;

    public void Dispose() => Host.Dispose();

    /// <summary>
    /// Taps to play; with <paramref name="freeze"/> the camera stops where it is once the level runs and looks
    /// along the route (no pull towards the crowd), so screen points stay put.
    /// </summary>
    public void Launch(bool freeze = true)
    {
        Host.Frames(30);
        Host.Tap(Middle);
        Assert.True(Host.FramesUntil(() => Game.State == QEGameState.INGAME, 60));
        if (freeze)
        {
            Rail.Follower!.Enabled = false;
            Rail.SetAutoLookPercent(0f);
            Host.Seconds(3f);
        }
    }

    /// <summary>A pawn from its team's pool, set up as a spawn house does (standing when given no waypoint).</summary>
    public Pawn Place(Team team, Vector3 position, WayPoint? firstWaypoint = null)
    {
        var template = Crowd.GetTemplateForTeam(team)!;
        var pawn = MasterPool.RetrieveObject<Pawn>(template);
        pawn.OriginalTemplate = template;
        pawn.Transform.Position = position;
        pawn.SceneObject.SetActive(true);
        pawn.SetupPawn(team, firstWaypoint, 0);
        return pawn;
    }

    /// <summary>Survivors far behind the camera, out of every zombie's way, so the level goes on.</summary>
    public void KeepSurvivorsBehind(int count = 2)
    {
        var back = View.Transform.Position - (Flat(View.Transform.Forward) * 25f);
        for (var i = 0; i < count; i++)
        {
            Place(Team.SURVIVOR, new Vector3(back.X + i, 0.05f, back.Z));
        }
    }

    /// <summary>A point on the road <paramref name="distance"/> ahead of the camera, <paramref name="side"/> to its right.</summary>
    public Vector3 Ahead(float distance, float side = 0f)
    {
        var forward = Flat(View.Transform.Forward);
        var right = new Vector3(forward.Z, 0f, -forward.X);
        var p = View.Transform.Position + (forward * distance) + (right * side);
        return new Vector3(p.X, 0.05f, p.Z);
    }

    public Vector2 ScreenOf(Vector3 world)
    {
        var s = View.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
    }

    /// <summary>The screen point of a pawn's chest.</summary>
    public Vector2 ScreenOfBody(Pawn pawn) => ScreenOf(pawn.Transform.Position + new Vector3(0f, 1.1f, 0f));

    /// <summary>
    /// Puts finger 0 down (a first frame that moves nothing) and drags it so that the aim lands on
    /// <paramref name="target"/>, holding it there; the trigger stays pressed until <see cref="Release"/>.
    /// </summary>
    public void DragAimTo(Vector2 target, int frames = 4)
    {
        var finger = Middle;
        Host.TouchDown(finger);
        Host.Frame();
        var aimStart = Input.ShootPos;
        var end = finger + ((target - aimStart) / InputController.AIM_FACTOR);
        for (var i = 1; i <= frames; i++)
        {
            Host.TouchMove(Vector2.Lerp(finger, end, i / (float)frames));
            Host.Frame();
        }
    }

    public void Release()
    {
        Host.TouchUp();
        Host.Frame();
    }

    /// <summary>Game seconds a bullet needs from the muzzle to <paramref name="point"/>.</summary>
    public float FlightSeconds(Vector3 point) => Vector3.Distance(Gun.BulletSpawn.Position, point) / 300f;

    public static Vector3 Flat(Vector3 v) => Vector3.Normalize(new Vector3(v.X, 0f, v.Z));
}

/// <summary>Counts the haptic kinds played.</summary>
internal sealed class HapticsRecorder : IHapticsDevice
{
    public List<HapticKind> Played { get; } = new();

    public void Play(HapticKind kind) => Played.Add(kind);

    public int Count(HapticKind kind) => Played.FindAll(k => k == kind).Count;
}
