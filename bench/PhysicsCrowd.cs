using System.Numerics;
using Engine;

namespace Bench;

/// <summary>
/// A crowd of capsule bodies on a ground plane, all walking towards the middle so neighbours press against
/// each other; <see cref="Step"/> steers them like pawns (horizontal velocity set, gravity kept) and runs one physics step.
/// With range triggers, each pawn also carries a trigger sphere on a child, as pawns look for targets in range.
/// </summary>
internal sealed class PhysicsCrowd : IDisposable
{
    private const float Speed = 1.5f;
    private readonly HeadlessHost m_host;
    private readonly PhysicsWorld m_physics;
    private readonly Rigidbody[] m_bodies;

    public PhysicsCrowd(int count, bool rangeTriggers = false)
    {
        m_host = new HeadlessHost(new HostOptions { DataPath = Path.Combine(Path.GetTempPath(), "rampart-bench-physics") });
        m_physics = m_host.World.GetSystem<PhysicsWorld>();
        var ground = new SceneObject("Ground");
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(400f, 1f, 400f);

        m_bodies = new Rigidbody[count];
        var side = (int)MathF.Ceiling(MathF.Sqrt(count));
        const float spacing = 0.5f;
        for (var i = 0; i < count; i++)
        {
            var x = (i % side - side * 0.5f) * spacing;
            var z = (i / side - side * 0.5f) * spacing;
            var pawn = new SceneObject("Pawn");
            pawn.Transform.Position = new Vector3(x, 0f, z);
            var capsule = pawn.AddComponent<CapsuleCollider>();
            capsule.Radius = 0.22f;
            capsule.Height = 1.8f;
            capsule.Center = new Vector3(0f, 0.9f, 0f);
            var body = pawn.AddComponent<Rigidbody>();
            body.Constraints = RigidbodyConstraints.FreezeRotation;
            if (rangeTriggers)
            {
                var range = new SceneObject("Range");
                range.Transform.SetParent(pawn.Transform, false);
                range.Transform.LocalPosition = new Vector3(0f, 0.9f, 0f);
                var sphere = range.AddComponent<SphereCollider>();
                sphere.Radius = 0.8f;
                sphere.IsTrigger = true;
            }

            m_bodies[i] = body;
        }
    }

    public int Count => m_bodies.Length;

    public PhysicsWorld Physics => m_physics;

    public void Step()
    {
        for (var i = 0; i < m_bodies.Length; i++)
        {
            var body = m_bodies[i];
            var position = body.Position;
            var toMiddle = new Vector3(-position.X, 0f, -position.Z);
            var length = toMiddle.Length();
            var direction = length > 1e-3f ? toMiddle / length : Vector3.Zero;
            var velocity = body.Velocity;
            body.Velocity = new Vector3(direction.X * Speed, velocity.Y, direction.Z * Speed);
        }

        m_physics.Simulate(0.02f);
    }

    public void Dispose() => m_host.Dispose();
}
