/*
 * Drops a ball from height 3 and expects its centre to settle about 0.5 above the ground after
 * three seconds.
 */
using System.Numerics;

namespace Engine.Tests.PhysicsTests;

[Collection("Engine")]
public sealed class SmokeTests
{
    [Fact]
    public void BallFallsOntoGround()
    {
        using var host = new TestHost();
        PhysicsFixture.Ground();
        var ball = PhysicsFixture.Ball(new Vector3(0f, 3f, 0f));
        PhysicsFixture.Seconds(host, 3f);
        Assert.InRange(ball.Position.Y, 0.45f, 0.55f);
    }
}
