using System.Numerics;
using Engine;

namespace Bench;

/// <summary>
/// Steers a bench pawn each fixed step like the game's pawns: towards its goal (a new random one on arrival),
/// looking up the other pawns within its range and picking the nearest. Drives either its crowd agent (whose range
/// the crowd step answers) or, without one, its dynamic body (with a physics overlap for the range).
/// </summary>
internal sealed class PawnSteering : Behaviour
{
    public const float Speed = 3f;
    public const float Range = 2f;
    public const int PawnLayer = 10;

    private static readonly Collider[] s_colliders = new Collider[16];

    public float side;
    public uint random;
    public IPawnLook? look;

    private CrowdAgent? m_agent;
    private Rigidbody? m_body;
    private PhysicsWorld? m_physics;
    private Vector3 m_goal;
    private bool m_running;

    /// <summary>Nearest pawn in range at the last step (kept so the look-up is not optimised away).</summary>
    public Vector3 nearest;

    protected override void OnCreated()
    {
        m_agent = GetComponent<CrowdAgent>();
        m_body = GetComponent<Rigidbody>();
        m_physics = World.Require().GetSystem<PhysicsWorld>();
    }

    protected override void OnStart() => m_goal = NextGoal();

    protected override void OnFixedUpdate()
    {
        var position = m_agent != null ? m_agent.Position : Transform.Position;
        var toGoal = new Vector3(m_goal.X - position.X, 0f, m_goal.Z - position.Z);
        var distance = toGoal.Length();
        if (distance < 0.5f)
        {
            m_goal = NextGoal();
        }

        var velocity = distance > 1e-4f ? toGoal * (Speed / distance) : Vector3.Zero;
        var best = float.PositiveInfinity;
        if (m_agent != null)
        {
            // The crowd step found the pawns in every agent's range at once (a sphere of Range around the capsule's middle).
            m_agent.DesiredVelocity = velocity;
            if (m_agent.GetNearestInRange(out var at) != null)
            {
                nearest = at;
            }
        }
        else
        {
            m_body!.Velocity = new Vector3(velocity.X, m_body.Velocity.Y, velocity.Z);
            var eye = position + new Vector3(0f, 0.9f, 0f);
            var count = m_physics!.OverlapSphereNonAlloc(eye, Range, s_colliders, 1 << PawnLayer, QueryTriggerInteraction.Ignore);
            for (var i = 0; i < count; i++)
            {
                var other = s_colliders[i].Transform.Position;
                var d = Vector3.DistanceSquared(other, position);
                if (d > 1e-8f && d < best)
                {
                    best = d;
                    nearest = other;
                }
            }
        }

        var running = velocity.LengthSquared() >= 1f;
        if (running != m_running && look != null)
        {
            m_running = running;
            look.SetRunning(running);
        }
    }

    private Vector3 NextGoal() => new(Next() * side, 0f, Next() * side);

    private float Next()
    {
        random ^= random << 13;
        random ^= random >> 17;
        random ^= random << 5;
        return (random >> 8) * (1f / 16777216f);
    }
}
