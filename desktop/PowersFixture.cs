using System.Numerics;
using Engine;
using QuenLib;

namespace Rampart.Desktop;

/// <summary>
/// The game scene in play with a power in use (not part of the game): "powers-laser" cuts a row of zombies with
/// the beam, "powers-fire" sets a huddle of zombies alight and lets the fire spread, "powers-balloon" floats the
/// killed zombies away under balloons. The camera holds still at the route's start and a held trigger is
/// driven at the zombies (the finger is the fixture's, so the window's mouse plays no part), sweeping from
/// each fallen one to the next.
/// </summary>
internal static class PowersFixture
{
    public static void Build(HeadlessHost host, string variant)
    {
        var crowd = PlayFixture.Launch(host, variant);
        var input = SingletonHelper.Get<InputController>();
        var rail = SingletonHelper.Get<CameraController>();
        if (crowd == null || input == null || rail?.Camera == null)
        {
            Log.Error("The powers fixture needs the game scene's input controller and rail camera");
            return;
        }

        for (var i = 0; i < 60 && SingletonHelper.Get<QGameManager>()?.State != QEGameState.INGAME; i++)
        {
            host.Frame();
        }

        GunCheatUI.Select(variant switch
        {
            "powers-laser" => BulletType.LASER,
            "powers-fire" => BulletType.FIRE,
            _ => BulletType.BALLOON,
        });
        var power = input.BulletType;
        if (rail.Follower != null)
        {
            rail.Follower.Enabled = false;
        }

        host.Frames(30);
        var camera = rail.Camera;
        var forward = Vector3.Normalize(new Vector3(camera.Transform.Forward.X, 0f, camera.Transform.Forward.Z));
        var right = new Vector3(forward.Z, 0f, -forward.X);

        // Around the ground point a little below the middle of the view (no survivor: nothing ends the level).
        var ray = camera.ScreenPointToRay(new Vector2(Engine.Screen.Width * 0.5f, Engine.Screen.Height * 0.42f));
        var along = MathF.Abs(ray.Direction.Y) > 1e-3f ? (0.05f - ray.Origin.Y) / ray.Direction.Y : 12f;
        var origin = ray.Origin + (ray.Direction * Math.Clamp(along, 4f, 30f)) - (forward * 10f);
        origin.Y = 0.05f;
        var slots = new List<Vector3>();
        if (power == BulletType.FIRE)
        {
            // A huddle: the fire runs from the one under the beam to those touching it.
            for (var i = 0; i < 7; i++)
            {
                slots.Add(origin + (forward * (7f + (0.35f * (i / 3)))) + (right * (-0.6f + (0.4f * (i % 3)))));
            }
        }
        else
        {
            for (var i = 0; i < 8; i++)
            {
                slots.Add(origin + (forward * (7f + (1.5f * (i % 2)) + (0.6f * (i / 2)))) + (right * (-2.6f + (0.75f * i))));
            }
        }

        input.Enabled = false;
        var driver = new SceneObject("Fixture Trigger").AddComponent<TriggerDriver>();
        driver.input = input;
        driver.crowd = crowd;
        driver.camera = camera;
        driver.SetSlots(slots);
        UiViews.Find("Screens", "Title")?.Hide(instant: true);

        // The first level's teaching (countdown, drag sign) would cover the street.
        foreach (var countdown in host.World.FindObjectsOfType<Countdown>())
        {
            countdown.SceneObject.SetActive(false);
        }

        foreach (var sign in host.World.FindObjectsOfType<FTUESign>())
        {
            sign.SceneObject.SetActive(false);
        }

        // The shot sequence up to the window's frames; the screenshot comes 60 frames later.
        var seconds = power switch
        {
            BulletType.LASER => 0.3f,
            BulletType.FIRE => 0.6f,
            _ => 0.6f,
        };
        for (var t = 0f; t < seconds; t += host.FrameSeconds)
        {
            host.Frame();
        }
    }

    /// <summary>
    /// Holds the gun's trigger on the zombie of the current slot, at its chest; when it falls the aim sweeps to
    /// the next slot over <see cref="SWEEP_FRAMES"/> frames, round and round. A slot whose zombie fell gets a new
    /// one after <see cref="REFILL_SECONDS"/>, so the window shows the power at work whenever it is taken.
    /// </summary>
    private sealed class TriggerDriver : Behaviour
    {
        private const int SWEEP_FRAMES = 14;
        private const float REFILL_SECONDS = 1.2f;

        public InputController? input;
        public CrowdManager? crowd;
        public Camera? camera;

        private Vector3[] m_slots = Array.Empty<Vector3>();
        private Pawn?[] m_pawns = Array.Empty<Pawn?>();
        private float[] m_downFor = Array.Empty<float>();
        private int m_current;
        private Vector3 m_aim;
        private Vector3 m_sweepFrom;
        private int m_sweep = -1;

        public void SetSlots(List<Vector3> slots)
        {
            m_slots = slots.ToArray();
            m_pawns = new Pawn?[m_slots.Length];
            m_downFor = new float[m_slots.Length];
            for (var i = 0; i < m_slots.Length; i++)
            {
                m_pawns[i] = crowd != null ? PawnsFixture.Place(crowd, Team.ZOMBIE, m_slots[i], 180f, 0, null) : null;
            }

            m_aim = Chest(0);
        }

        protected override void OnLateUpdate()
        {
            var gun = input?.CurrentGun;
            if (gun == null || camera == null || m_slots.Length == 0)
            {
                return;
            }

            Refill();
            if (m_sweep < 0 && IsDown(m_pawns[m_current]))
            {
                m_current = (m_current + 1) % m_slots.Length;
                m_sweepFrom = m_aim;
                m_sweep = 0;
            }

            var chest = Chest(m_current);
            if (m_sweep >= 0)
            {
                m_sweep++;
                m_aim = Vector3.Lerp(m_sweepFrom, chest, m_sweep / (float)SWEEP_FRAMES);
                if (m_sweep >= SWEEP_FRAMES)
                {
                    m_sweep = -1;
                }
            }
            else
            {
                m_aim = chest;
            }

            var screen = camera.WorldToScreenPoint(m_aim);
            gun.OnGunTriggerPressed(new Vector2(screen.X, screen.Y));
        }

        private Vector3 Chest(int slot)
        {
            var pawn = m_pawns[slot];
            var at = pawn != null && !IsDown(pawn) ? pawn.Transform.Position : m_slots[slot];
            return at + new Vector3(0f, 1.1f, 0f);
        }

        private void Refill()
        {
            for (var i = 0; i < m_slots.Length; i++)
            {
                var pawn = m_pawns[i];
                if (pawn != null && pawn.SceneObject.ActiveSelf && !pawn.InRagdoll)
                {
                    m_downFor[i] = 0f;
                    continue;
                }

                m_downFor[i] += Time.DeltaTime;
                if (m_downFor[i] >= REFILL_SECONDS && crowd != null)
                {
                    m_pawns[i] = PawnsFixture.Place(crowd, Team.ZOMBIE, m_slots[i], 180f, 0, null);
                    m_downFor[i] = 0f;
                }
            }
        }

        private static bool IsDown(Pawn? pawn) => pawn == null || !pawn.SceneObject.ActiveSelf || pawn.InRagdoll;
    }
}
