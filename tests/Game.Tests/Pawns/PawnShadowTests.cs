/*
 * Follows a pawn's shadow through its two states: attached to the model while the pawn lives, and
 * laid on the ground by itself while it is dead. SetRagdollEnabled switches between them, Throw
 * then sets the dead body moving, and the tests compare shadow and body as frames pass. Both tests
 * finish by pooling a dead pawn and checking that its shadow is attached again, because the next
 * user of that object gets the same shadow.
 */
using System.Numerics;
using Engine;

namespace Game.Tests.Pawns;

/// <summary>A dead pawn's blob shadow lies flat on the ground under its body, and is back on the model once it lives again or is pooled.</summary>
[Collection("Engine")]
public sealed class PawnShadowTests : IDisposable
{
    /// <summary>The disc's authored height above the feet.</summary>
    private const float SHADOW_LIFT = 0.015f;

    private readonly CrowdWorld m_world = new(poolSize: 1);

    public void Dispose() => m_world.Dispose();

    private static PawnShadow ShadowOf(Pawn pawn) => pawn.Shadow ?? throw new InvalidOperationException("the pawn template has no shadow");

    /// <summary>
    /// The local pose is checked as well as the parent, since a shadow reattached without resetting
    /// it would keep the place and tilt it had on the ground.
    /// </summary>
    private static void AssertOnTheModel(Pawn pawn)
    {
        var shadow = ShadowOf(pawn);
        Assert.False(shadow.IsGrounded);
        Assert.True(shadow.IsShown);
        Assert.Same(pawn.CharacterTransform, shadow.Transform.Parent);
        Assert.Equal(new Vector3(0f, SHADOW_LIFT, 0f), shadow.Transform.LocalPosition);
        Assert.Equal(Quaternion.Identity, shadow.Transform.LocalRotation);
    }

    /// <summary>Every body the dead pawn moves with is thrown up and sideways.</summary>
    private static void Throw(Pawn pawn, Vector3 velocity)
    {
        foreach (var body in pawn.RagdollBodies)
        {
            body.Velocity = velocity;
        }

        // In an ordinary death the pawn's own body is kinematic and is skipped; in a whole fall it
        // is dynamic and needs the throw too.
        if (!pawn.Body!.IsKinematic)
        {
            pawn.Body.Velocity = velocity;
        }
    }

    [Theory]
    [InlineData(Team.ZOMBIE, false, false)]
    [InlineData(Team.SURVIVOR, false, false)]
    [InlineData(Team.ZOMBIE, true, false)]
    [InlineData(Team.ZOMBIE, false, true)]
    public void ADeadPawnsShadow_LiesFlatOnTheGroundUnderItsBody_AndIsBackOnTheModelWhenItLivesAgain(Team team, bool fallingWhole, bool bridgeDrop)
    {
        m_world.Play();
        // A survivor far off keeps the level going when the pawn is the only one.
        m_world.Spawn(Team.SURVIVOR, new Vector3(40f, 0f, 0f));
        var pawn = m_world.Spawn(team, new Vector3(0f, 0f, 4f));
        m_world.Host.Seconds(0.3f);
        AssertOnTheModel(pawn);
        var start = pawn.Transform.Position;

        pawn.SetRagdollEnabled(true, fallingWhole, true, false, bridgeDrop);
        Throw(pawn, new Vector3(3f, 4f, 1f));
        // Checking each of the 60 frames, not just the last, catches a shadow that tips or lags
        // for a moment while the body tumbles.
        for (var i = 0; i < 60; i++)
        {
            m_world.Host.Frame();
            var shadow = ShadowOf(pawn).Transform;
            // What counts as the body depends on the death: the model's transform when the pawn
            // falls whole, otherwise the first ragdoll body.
            var body = fallingWhole ? pawn.CharacterTransform!.Position : pawn.RagdollBodies[0].Transform.Position;
            Assert.Equal(body.X, shadow.Position.X, 3);
            Assert.Equal(body.Z, shadow.Position.Z, 3);
            // The ground is at height 0, so the shadow must stay at the lift height even while the
            // body is up in the air.
            Assert.Equal(SHADOW_LIFT, shadow.Position.Y, 3);
            // A dot product above 0.9999 allows a tilt of less than about 0.8 degrees.
            Assert.True(Vector3.Dot(shadow.Up, Vector3.UnitY) > 0.9999f, $"the shadow tipped to {shadow.Up} at frame {i}");
        }

        Assert.True(ShadowOf(pawn).IsGrounded);
        Assert.True(ShadowOf(pawn).IsShown);
        var moved = pawn.CharacterTransform!.Position - start;
        // Guards against an empty pass, since a shadow that never moved would also match a body
        // that never moved. Height is left out of the distance.
        Assert.True(new Vector2(moved.X, moved.Z).Length() > 0.5f, $"the throw moved the body only to {pawn.CharacterTransform.Position}");

        pawn.SetRagdollEnabled(false, false, false, false, false);
        AssertOnTheModel(pawn);

        // The second death shows that the shadow can leave the model again after a revival, and
        // this time the pawn is pooled while still dead.
        pawn.SetRagdollEnabled(true, fallingWhole, true, false, bridgeDrop);
        Throw(pawn, new Vector3(-2f, 3f, 0f));
        m_world.Host.Seconds(1f);
        AssertOnTheModel(m_world.Reuse(pawn));
    }

    [Fact]
    public void ADeadPawnsShadow_HidesWhileNoGroundLiesBelowTheBody_AndShowsAgainOnceThePawnIsPooled()
    {
        m_world.Play();
        var pawn = m_world.Spawn(Team.ZOMBIE, new Vector3(0f, 0f, 4f));
        m_world.Host.Seconds(0.3f);

        pawn.SetRagdollEnabled(true, false, true, false, false);
        Throw(pawn, new Vector3(0f, 2f, 0f));
        m_world.Host.Frame();
        Assert.True(ShadowOf(pawn).IsShown);

        // Past the ground's edge (100 m out) the body falls with nothing under it.
        Throw(pawn, new Vector3(150f, 0f, 0f));
        Assert.True(m_world.Host.FramesUntil(() => pawn.RagdollBodies[0].Transform.Position.X > 102f, 60));
        m_world.Host.Frame();
        Assert.True(ShadowOf(pawn).IsGrounded);
        // Grounded and shown are separate: over the void the shadow stays detached from the model
        // but is hidden, so reuse has to restore both.
        Assert.False(ShadowOf(pawn).IsShown);

        AssertOnTheModel(m_world.Reuse(pawn));
    }
}
