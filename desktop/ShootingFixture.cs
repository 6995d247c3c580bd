/*
 * Stages a firefight by driving the running game from a behaviour. Build boots the scene, runs one
 * frame and adds the Driver, whose update counter decides the steps: update 2 leaves the title and
 * places both teams, update 12 puts finger 1 down, and later updates drag it towards the zombie
 * that Nearest picks. Pawns come from the game's pool through Place.
 */
using System.Numerics;
using Engine;
using QuenLib;

namespace Rampart.Desktop;

/// <summary>
/// Level 1 being shot at (not part of the game), for checking the gun, bullets, blood and the kill labels in the
/// window: the level is launched at once, survivors leave their house along the route, zombies stand across the
/// street ahead, and a finger (1: the mouse is touch 0 in the window) holds the trigger while it drags the aim onto the zombie nearest the survivors,
/// as a player would. Blood is on (the tunable's default is off).
/// </summary>
internal static class ShootingFixture
{
    public static void Build(HeadlessHost host)
    {
        // Written before Boot so that the setting is in place when the game starts; it replaces
        // any file of that name in the data folder.
        File.WriteAllText(Path.Combine(host.World.Options.DataPath, "remote_values.json"), "{ \"DOSAGE_SETUP\": \"EnableBlood=$true\" }");
        host.Boot(Program.GameScene);
        host.Frame();
        new SceneObject("ShootingFixture").AddComponent<Driver>();
    }

    private sealed class Driver : Behaviour
    {
        private const int LAUNCH_FRAME = 2;
        private const int FIRE_FRAME = 12;

        private int m_frame;
        private Vector2 m_finger;
        private readonly List<Pawn> m_survivors = new();

        protected override void OnUpdate()
        {
            // Counts even while the managers are missing, and the launch tests for an exact value,
            // so both managers have to exist by update 2.
            m_frame++;
            var crowd = CrowdManager.Instance;
            var input = SingletonHelper.Get<InputController>();
            if (crowd == null || input == null)
            {
                return;
            }

            if (m_frame == LAUNCH_FRAME)
            {
                SingletonHelper.Get<TitleScreen>()?.ChangeState();
                var house = SpawnZone.DefaultSpawn;
                if (house == null)
                {
                    Log.Error("The shooting fixture needs level 1's survivor house");
                    return;
                }

                // Two rows of three, 0.6 apart: i = 4 stands at offset (0.6, 0, 0.6) from the
                // house.
                for (var i = 0; i < 6; i++)
                {
                    m_survivors.Add(Place(crowd, Team.SURVIVOR, house.Transform.Position + new Vector3(0.6f * (i % 3), 0f, 0.6f * (i / 3)), house.FirstWayPoint));
                }

                // Rows of five: i = 11 gives x -1.25 and z 16.8, so the third row holds two
                // zombies.
                for (var i = 0; i < 12; i++)
                {
                    Place(crowd, Team.ZOMBIE, new Vector3(-2.5f + (1.25f * (i % 5)), 0.05f, 14f + (1.4f * (i / 5))), null);
                }
            }

            if (m_frame < FIRE_FRAME)
            {
                return;
            }

            var state = World.Require().Input;
            if (m_frame == FIRE_FRAME)
            {
                m_finger = new Vector2(Engine.Screen.Width * 0.5f, Engine.Screen.Height * 0.3f);
                // This update only presses; dragging starts on the next one, from a touch that
                // already exists.
                state.SetPointer(1, m_finger, true);
                return;
            }

            var target = Nearest(crowd);
            var camera = SingletonHelper.Get<CameraController>()?.Camera;
            if (target != null && camera != null)
            {
                var screen = camera.WorldToScreenPoint(target.Transform.Position + new Vector3(0f, 1.1f, 0f));
                // Adds the remaining aim error, divided by AIM_FACTOR, to the finger's last
                // position. With a factor of 2, an error of 60 pixels would move the finger by 30.
                m_finger += (new Vector2(screen.X, screen.Y) - input.ShootPos) / InputController.AIM_FACTOR;
            }

            // Sent even without a target, so the finger stays down where it was.
            state.SetPointer(1, m_finger, true);
        }

        private Pawn? Nearest(CrowdManager crowd)
        {
            var centre = Vector3.Zero;
            var alive = 0;
            foreach (var pawn in m_survivors)
            {
                // The list is not pruned, so pawns that were deactivated or changed team are
                // filtered out here.
                if (pawn.SceneObject.ActiveSelf && pawn.Team == Team.SURVIVOR)
                {
                    centre += pawn.Transform.Position;
                    alive++;
                }
            }

            // Dividing by zero below would turn the centre into NaN, and no distance would then
            // compare as smaller.
            if (alive == 0)
            {
                return null;
            }

            centre /= alive;
            Pawn? best = null;
            var bestDistance = float.MaxValue;
            foreach (var zombie in crowd.GetPawnsInTeam(Team.ZOMBIE))
            {
                // Squared distances sort like real ones and save the root; on a tie the first
                // zombie stays.
                var distance = Vector3.DistanceSquared(zombie.Transform.Position, centre);
                if (distance < bestDistance)
                {
                    bestDistance = distance;
                    best = zombie;
                }
            }

            return best;
        }

        private static Pawn Place(CrowdManager crowd, Team team, Vector3 position, WayPoint? route)
        {
            var template = crowd.GetTemplateForTeam(team)!;
            var pawn = MasterPool.RetrieveObject<Pawn>(template);
            pawn.OriginalTemplate = template;
            // The pawn is positioned and activated before SetupPawn runs, so setup sees it in its
            // final place.
            pawn.Transform.Position = position;
            pawn.SceneObject.SetActive(true);
            pawn.SetupPawn(team, route, 0);
            return pawn;
        }
    }
}
