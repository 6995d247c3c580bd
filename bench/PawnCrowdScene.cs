using System.Numerics;
using Engine;

namespace Bench;

/// <summary>
/// A headless world of pawn-shaped walkers on a ground slab at a steady density (3 m² each): a capsule body,
/// a head sphere, the animated look of <see cref="PawnLooks"/> (optional) and the steering, either as crowd agents
/// or as dynamic bodies. One frame is one 0.02 s fixed step.
/// </summary>
internal sealed class PawnCrowdScene : IDisposable
{
    private readonly HeadlessHost m_host;

    public PawnCrowdScene(int count, bool agents, bool animated, bool animatorLook = false)
    {
        m_host = new HeadlessHost(new HostOptions
        {
            SceneSourceFactory = _ => null,
            FrameSeconds = 0.02f,
            DataPath = Path.Combine(Path.GetTempPath(), "rampart-bench-crowd"),
        });
        var side = Side(count);
        var ground = new SceneObject("Ground");
        ground.Transform.Position = new Vector3(side * 0.5f, -0.5f, side * 0.5f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(side + 20f, 1f, side + 20f);
        var random = 2463534242u;
        for (var i = 0; i < count; i++)
        {
            var root = new SceneObject("Pawn" + i) { Layer = PawnSteering.PawnLayer };
            random = random * 1664525u + 1013904223u;
            var x = (random >> 8) * (1f / 16777216f) * side;
            random = random * 1664525u + 1013904223u;
            var z = (random >> 8) * (1f / 16777216f) * side;
            root.Transform.Position = new Vector3(x, 0f, z);
            var capsule = root.AddComponent<CapsuleCollider>();
            capsule.Radius = 0.22f;
            capsule.Height = 1.8f;
            capsule.Center = new Vector3(0f, 0.9f, 0f);
            var head = new SceneObject("HeadCollider") { Layer = PawnSteering.PawnLayer };
            head.Transform.SetParent(root.Transform, worldPositionStays: false);
            head.Transform.LocalPosition = new Vector3(0f, 1.7f, 0f);
            head.AddComponent<SphereCollider>().Radius = 0.15f;
            var body = root.AddComponent<Rigidbody>();
            body.Constraints = RigidbodyConstraints.FreezeRotation;
            if (agents)
            {
                var agent = root.AddComponent<CrowdAgent>();
                agent.Radius = 0.22f;
                agent.Height = 1.8f;
                agent.RangeRadius = PawnSteering.Range;
                agent.RangeMask = 1 << PawnSteering.PawnLayer;
            }

            var steering = root.AddComponent<PawnSteering>();
            steering.side = side;
            steering.random = random | 1u;
            steering.look = animated ? PawnLooks.Create(root, i, animatorLook) : null;
        }
    }

    public HeadlessHost Host => m_host;

    /// <summary>Side in metres of the square the walkers share, 3 m² each.</summary>
    public static float Side(int count) => MathF.Sqrt(count * 3f);

    public void Frame() => m_host.Frame();

    public void Dispose() => m_host.Dispose();
}
