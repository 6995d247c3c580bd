using System.Numerics;

namespace Engine.Tests.PhysicsTests;

/// <summary>Steers its body like a pawn: each fixed update sets the horizontal velocity and keeps the vertical one.</summary>
public sealed class Walker : Behaviour
{
    public Vector3 Direction;

    public float Speed = 2f;

    public int FixedUpdates;

    protected override void OnFixedUpdate()
    {
        FixedUpdates++;
        var body = GetComponent<Rigidbody>()!;
        var velocity = body.Velocity;
        body.Velocity = new Vector3(Direction.X * Speed, velocity.Y, Direction.Z * Speed);
    }
}
