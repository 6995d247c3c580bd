using System.Numerics;
using Engine;
using QuenLib;

/// <summary>
/// A player who holds fire all through the level and drags the aim onto the chest of the zombie nearest the
/// survivors that the camera shows; while no zombie is close to the survivors it shoots the route's closed
/// barricade, drawbridge or ladder that they wait at. Whatever shot the gun carries is fired (a granted power is simply used). The
/// finger goes down in the middle of the screen, where no UI lies, and moves by the aim's offset over the drag
/// factor; when the drag would leave the screen it is lifted and put down again in the middle.
/// </summary>
public sealed class ScriptedPlayer : ILevelPlayer
{
    private const int FINGER = 0;

    /// <summary>Height of the aim point above a pawn's feet, in metres of its scale.</summary>
    private const float CHEST_HEIGHT = 1.1f;

    /// <summary>A zombie this close to the survivors' centre, in metres, goes before a closed route element.</summary>
    private const float THREAT_DISTANCE = 10f;

    /// <summary>Closed route elements this close to the survivors' centre, in metres, are shot.</summary>
    private const float BLOCKER_DISTANCE = 25f;

    private readonly List<BlockingElement> m_blockers = new();
    private SceneObject? m_level;
    private Vector2 m_finger;
    private bool m_down;

    /// <summary>The zombie aimed at in the last frame, none when no zombie was in view.</summary>
    public Pawn? Target { get; private set; }

    public void Act(World world)
    {
        var crowd = CrowdManager.Instance;
        var input = SingletonHelper.Get<InputController>();
        var camera = SingletonHelper.Get<CameraController>()?.Camera;
        if (crowd == null || input == null || camera == null || SingletonHelper.Get<QGameManager>()?.State != QEGameState.INGAME)
        {
            Release(world);
            return;
        }

        var middle = new Vector2(Screen.Width / 2f, Screen.Height / 2f);
        if (!m_down)
        {
            // The first frame of a touch moves nothing: the aim stays where it was.
            m_finger = middle;
            m_down = true;
            world.Input.SetPointer(FINGER, m_finger, true);
            return;
        }

        var centre = SurvivorCentre(crowd);
        Target = NearestZombieInView(crowd, camera, centre, out var distance);
        Vector3? aim = Target != null ? Target.Transform.Position + new Vector3(0f, CHEST_HEIGHT * Target.Transform.LossyScale.Y, 0f) : null;
        if (Target == null || distance > THREAT_DISTANCE * THREAT_DISTANCE)
        {
            if (ClosedBlockerInView(camera, centre) is { } blocker)
            {
                Target = null;
                aim = blocker;
            }
        }

        if (aim is { } point)
        {
            var screen = camera.WorldToScreenPoint(point);
            var next = m_finger + ((new Vector2(screen.X, screen.Y) - input.ShootPos) / InputController.AIM_FACTOR);
            if (next.X < 0f || next.Y < 0f || next.X > Screen.Width || next.Y > Screen.Height)
            {
                world.Input.SetPointer(FINGER, m_finger, false);
                m_down = false;
                return;
            }

            m_finger = next;
        }

        world.Input.SetPointer(FINGER, m_finger, true);
    }

    public void Release(World world)
    {
        if (m_down)
        {
            world.Input.SetPointer(FINGER, m_finger, false);
            m_down = false;
        }

        // The level is over: its route elements are looked up again on the next one.
        Target = null;
        m_level = null;
        m_blockers.Clear();
    }

    private static Vector3 SurvivorCentre(CrowdManager crowd)
    {
        var sum = Vector3.Zero;
        var count = 0;
        foreach (var pawn in crowd.GetPawnsInTeam(Team.SURVIVOR))
        {
            sum += pawn.Transform.Position;
            count++;
        }

        if (count == 0 && crowd.LastSurvivor != null)
        {
            return crowd.LastSurvivorPosition;
        }

        return count == 0 ? Vector3.Zero : sum / count;
    }

    private static bool InView(Camera camera, Vector3 point)
    {
        var viewport = camera.WorldToViewportPoint(point);
        return viewport.Z > 0f && viewport.X >= 0.02f && viewport.X <= 0.98f && viewport.Y >= 0.02f && viewport.Y <= 0.98f;
    }

    /// <summary>The zombie in view nearest <paramref name="centre"/>, with its squared distance.</summary>
    private static Pawn? NearestZombieInView(CrowdManager crowd, Camera camera, Vector3 centre, out float bestDistance)
    {
        Pawn? best = null;
        bestDistance = float.MaxValue;
        foreach (var pawn in crowd.GetPawnsInTeam(Team.ZOMBIE))
        {
            // A zombie still climbing out (its collider off) cannot be hit yet.
            if (!pawn.SceneObject.ActiveInHierarchy || pawn.MainCollider is not { Enabled: true } || !InView(camera, pawn.Transform.Position))
            {
                continue;
            }

            var distance = Vector3.DistanceSquared(pawn.Transform.Position, centre);
            if (distance < bestDistance)
            {
                bestDistance = distance;
                best = pawn;
            }
        }

        return best;
    }

    /// <summary>The middle of the nearest closed route element in view within reach of the survivors, or null.</summary>
    private Vector3? ClosedBlockerInView(Camera camera, Vector3 centre)
    {
        var level = SingletonHelper.Get<LevelGenerator>()?.LevelInstance;
        if (level != m_level)
        {
            // Once per level: the element list is the level's own.
            m_level = level;
            m_blockers.Clear();
            if (level != null)
            {
                m_blockers.AddRange(level.GetComponentsInChildren<BlockingElement>());
            }
        }

        Vector3? best = null;
        var bestDistance = BLOCKER_DISTANCE * BLOCKER_DISTANCE;
        foreach (var blocker in m_blockers)
        {
            if (!EngineObject.IsAlive(blocker) || !blocker.IsBlockerActive())
            {
                continue;
            }

            var point = BlockerAimPoint(blocker);
            var distance = Vector3.DistanceSquared(point, centre);
            if (distance < bestDistance && InView(camera, point))
            {
                bestDistance = distance;
                best = point;
            }
        }

        return best;
    }

    /// <summary>The middle of the element's first solid collider, where a shot hits it.</summary>
    private static Vector3 BlockerAimPoint(BlockingElement blocker)
    {
        var collider = blocker.GetComponent<Collider>();
        return collider != null ? collider.Bounds.center : blocker.Transform.Position;
    }
}
