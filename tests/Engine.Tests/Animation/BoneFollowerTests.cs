/*
 * Checks a component that makes a model's bones follow other objects, as when a simulated body
 * drives a figure. The test builds a two-bone chain and two drivers, binds them, moves the drivers
 * and steps a frame to see the bones follow. It then covers an inactive driver and the two ways
 * back to the rest pose: releasing, and deactivating the model. Order matters throughout, since
 * Bind takes the offsets between bones and drivers as they stand at that moment.
 */
using System.Numerics;
using Engine;

namespace Engine.Tests.Animation;

[Collection("Engine")]
public sealed class BoneFollowerTests : IDisposable
{
    private readonly TestHost m_host = new();

    public void Dispose() => m_host.Dispose();

    [Fact]
    public void ABoundBone_KeepsItsPoseToItsDriver_StaysPutWhileTheDriverSleeps_AndGoesBackWhenReleasedOrDisabled()
    {
        var model = new SceneObject("Model");
        var root = new SceneObject("Root");
        root.Transform.SetParent(model.Transform, worldPositionStays: false);
        var arm = new SceneObject("Arm");
        arm.Transform.SetParent(root.Transform, worldPositionStays: false);
        arm.Transform.LocalPosition = new Vector3(0.4f, 1.2f, 0f);
        var hips = new SceneObject("Hips");
        hips.Transform.Position = new Vector3(0f, 1f, 0f);
        var hand = new SceneObject("Hand");
        hand.Transform.Position = new Vector3(0.5f, 1.1f, 0f);
        var follower = model.AddComponent<BoneFollower>();
        follower.Follow(root.Transform, hips.Transform);
        follower.Follow(arm.Transform, hand.Transform);
        // Keeps the bones at rest through the first frame, so that following begins with the Bind
        // below.
        follower.Enabled = false;
        m_host.Frame();

        follower.Bind();
        var turn = MathX.Euler(0f, 0f, 90f);
        hips.Transform.SetPositionAndRotation(new Vector3(2f, 0.3f, 1f), turn);
        hand.Transform.SetPositionAndRotation(new Vector3(2f, 1f, 1f), turn);
        m_host.Frame();

        // Turned 90 degrees about z: the root, 1 below the hips, lies 1 to their +x; the arm keeps its offset to the hand turned alike.
        AssertNear(new Vector3(3f, 0.3f, 1f), root.Transform.Position);
        // The arm started at (-0.1, 0.1, 0) from the hand. Turned 90 degrees about z that is
        // (-0.1, -0.1, 0), which added to (2, 1, 1) gives this point.
        AssertNear(new Vector3(1.9f, 0.9f, 1f), arm.Transform.Position);
        Assert.True(Quaternion.Dot(turn, root.Transform.Rotation) > 0.9999f);

        // A sleeping driver leaves its bone in place on its parent.
        var armOnRoot = arm.Transform.LocalPosition;
        hand.SetActive(false);
        hips.Transform.Position += Vector3.UnitX;
        m_host.Frame();
        AssertNear(new Vector3(4f, 0.3f, 1f), root.Transform.Position);
        // The arm still moves in the world with its parent; only its local position is held.
        Assert.Equal(armOnRoot, arm.Transform.LocalPosition);

        follower.Release();
        Assert.False(follower.Enabled);
        // Compared exactly, because the rest values are to be put back as stored, not worked out
        // again from the drivers.
        Assert.Equal(new Vector3(0.4f, 1.2f, 0f), arm.Transform.LocalPosition);
        Assert.Equal(Vector3.Zero, root.Transform.LocalPosition);
        Assert.Equal(Quaternion.Identity, root.Transform.LocalRotation);

        follower.Bind();
        // The drivers are far from the bones by now, but binding only fixes the offset; it is this
        // later move that shifts the root off its rest.
        hips.Transform.Position += Vector3.UnitY;
        m_host.Frame();
        Assert.NotEqual(Vector3.Zero, root.Transform.LocalPosition);
        model.SetActive(false);
        Assert.False(follower.IsBound);
        Assert.Equal(Vector3.Zero, root.Transform.LocalPosition);
    }

    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
