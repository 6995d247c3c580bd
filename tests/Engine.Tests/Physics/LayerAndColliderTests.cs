/*
 * Checks layer names and masks, the layer collision matrix, collider sizes and bounds, the lookup
 * of a collider's body, and how setters treat bad values. Tests that need a world hold a TestHost
 * for as long as they use it, because the static LayerMask and Physics calls and new scene objects
 * work on the current world. Expected sizes are worked out by hand from the scale of parent and
 * child.
 */
using System.Numerics;

namespace Engine.Tests.PhysicsTests;

[Collection("Engine")]
public sealed class LayerAndColliderTests
{
    [Fact]
    public void LayerNamesHaveDefaultsTheGameCanExtendAndEachWorldStartsFresh()
    {
        using (new TestHost())
        {
            Assert.Equal(0, LayerMask.NameToLayer("Default"));
            Assert.Equal(2, LayerMask.NameToLayer("Ignore Raycast"));
            Assert.Equal("Water", LayerMask.LayerToName(4));
            Assert.Equal("UI", LayerMask.LayerToName(5));
            // An unnamed layer and an index beyond 31 both read as an empty string, whereas naming
            // layer 32 throws.
            Assert.Equal(string.Empty, LayerMask.LayerToName(9));
            Assert.Equal(string.Empty, LayerMask.LayerToName(40));
            Assert.Equal(-1, LayerMask.NameToLayer("Survivor"));

            LayerMask.SetLayerName(9, "Survivor");
            LayerMask.SetLayerName(10, "Zombie");
            Assert.Equal(9, LayerMask.NameToLayer("Survivor"));
            // The unknown name "Nobody" adds no bits, so the mask is 512 + 1024 + 1 = 1537.
            Assert.Equal((1 << 9) | (1 << 10) | 1, LayerMask.GetMask("Survivor", "Zombie", "Default", "Nobody"));
            Assert.Throws<ArgumentOutOfRangeException>(() => LayerMask.SetLayerName(32, "Bad"));
        }

        // A second host must not know the name given under the first, or tests would depend on the
        // order they run in.
        using (new TestHost())
        {
            Assert.Equal(-1, LayerMask.NameToLayer("Survivor"));
        }
    }

    [Fact]
    public void LayerMasksConvertToAndFromInts()
    {
        LayerMask mask = 1 << 3;
        int bits = mask;
        Assert.Equal(8, bits);
        Assert.Equal(8, mask.Value);
        Assert.Equal(new LayerMask(8), mask);
        // Every bit but that of layer 2, which is named "Ignore Raycast".
        Assert.True(Physics.DefaultRaycastLayers == ~(1 << 2));
    }

    [Fact]
    public void TheLayerMatrixIsSymmetricAndReversible()
    {
        using var host = new TestHost();
        Assert.False(Physics.GetIgnoreLayerCollision(3, 7));
        Physics.IgnoreLayerCollision(3, 7);
        // Set as (3, 7) and read as (7, 3), then cleared in the swapped order, so one pair has one
        // state whichever layer comes first.
        Assert.True(Physics.GetIgnoreLayerCollision(7, 3));
        Physics.IgnoreLayerCollision(7, 3, false);
        Assert.False(Physics.GetIgnoreLayerCollision(3, 7));
        Assert.Throws<ArgumentOutOfRangeException>(() => Physics.IgnoreLayerCollision(-1, 3));
    }

    [Fact]
    public void SizesFollowTheLossyScaleAndBoundsTurnWithTheTransform()
    {
        using var host = new TestHost();
        var parent = new SceneObject("Parent");
        parent.Transform.LocalScale = new Vector3(2f, 2f, 2f);
        var child = new SceneObject("Child");
        child.Transform.SetParent(parent.Transform);
        child.Transform.LocalScale = new Vector3(1f, 3f, 1f);
        child.Transform.Position = new Vector3(1f, 2f, 3f);
        var sphere = child.AddComponent<SphereCollider>();
        sphere.Radius = 0.5f;
        // The lossy scale is 2 * (1, 3, 1) = (2, 6, 2). A sphere takes the largest axis, so its
        // radius is 0.5 * 6 = 3 in all directions.
        Assert.Equal(new Vector3(3f), sphere.Bounds.extents);

        var capsule = child.AddComponent<CapsuleCollider>();
        capsule.Radius = 0.25f;
        capsule.Height = 1f;
        var bounds = capsule.Bounds;
        // The capsule's radius scales with the axes across it, 0.25 * 2 = 0.5, and its height with
        // the axis along it: 1 * 6 = 6, half of which is 3.
        Assert.Equal(0.5f, bounds.extents.X, 4);
        Assert.Equal(3f, bounds.extents.Y, 4);

        var box = child.AddComponent<BoxCollider>();
        box.Size = new Vector3(1f, 1f, 1f);
        box.Center = new Vector3(0f, 0.5f, 0f);
        // The local centre is scaled too: 0.5 * 6 = 3 above the object's Y of 2 gives 5.
        Assert.Equal(new Vector3(1f, 5f, 3f), box.Bounds.center);
        child.Transform.Rotation = MathX.Euler(0f, 0f, 90f);
        var turned = box.Bounds;
        // The box's half extents are (1, 3, 1); a quarter turn about Z swaps X and Y.
        Assert.Equal(3f, turned.extents.X, 3);
        Assert.Equal(1f, turned.extents.Y, 3);
        Assert.Equal(child.Transform.TransformPoint(box.Center), turned.center);
        // The turn carries local up to -X, so the centre lies 3 to the left of the object: 1 - 3 =
        // -2, back at Y 2.
        Assert.True(Vector3.Distance(new Vector3(-2f, 2f, 3f), turned.center) < 1e-4f, $"center {turned.center}");

        // A point outside is brought to the surface, here the top of the radius 3 sphere; a point
        // inside comes back unchanged.
        Assert.Equal(new Vector3(1f, 2f + 3f, 3f), sphere.ClosestPoint(new Vector3(1f, 50f, 3f)));
        Assert.Equal(new Vector3(1f, 2f, 3f), sphere.ClosestPoint(new Vector3(1f, 2f, 3f)));
    }

    [Fact]
    public void TheAttachedBodyIsTheNearestEnabledOneAboveAndFollowsReparenting()
    {
        using var host = new TestHost();
        var first = new SceneObject("First");
        var firstBody = first.AddComponent<Rigidbody>();
        var second = new SceneObject("Second");
        var secondBody = second.AddComponent<Rigidbody>();
        var part = new SceneObject("Part");
        part.Transform.SetParent(first.Transform);
        var collider = part.AddComponent<SphereCollider>();
        Assert.Same(firstBody, collider.AttachedRigidbody);

        part.Transform.SetParent(second.Transform);
        // The new parent's body counts at once, before any step has run, and the step below must
        // not undo that.
        Assert.Same(secondBody, collider.AttachedRigidbody);
        PhysicsFixture.Steps(host, 1);
        Assert.Same(secondBody, collider.AttachedRigidbody);

        secondBody.Enabled = false;
        Assert.Null(collider.AttachedRigidbody);
        var own = part.AddComponent<Rigidbody>();
        Assert.Same(own, collider.AttachedRigidbody);
        // Immediate destruction matters here, since the lookup is asserted again with no frame in
        // between.
        EngineObject.DestroyImmediate(own);
        secondBody.Enabled = true;
        Assert.Same(secondBody, collider.AttachedRigidbody);
    }

    [Fact]
    public void ColliderSettersRejectNonsense()
    {
        using var host = new TestHost();
        var obj = new SceneObject("Obj");
        var capsule = obj.AddComponent<CapsuleCollider>();
        Assert.Throws<ArgumentOutOfRangeException>(() => capsule.Direction = 3);
        // Direction throws on a bad value, but these setters clamp: radius and friction to at
        // least 0, bounciness to at most 1.
        capsule.Radius = -1f;
        Assert.Equal(0f, capsule.Radius);
        capsule.Bounciness = 3f;
        Assert.Equal(1f, capsule.Bounciness);
        capsule.Friction = -2f;
        Assert.Equal(0f, capsule.Friction);
        var body = obj.AddComponent<Rigidbody>();
        body.Mass = 0f;
        Assert.True(body.Mass > 0f);
        // A NaN force must be dropped whole, because a NaN velocity would spread to the position
        // and whatever the body touches.
        body.AddForce(new Vector3(float.NaN, 0f, 0f), ForceMode.Impulse);
        Assert.Equal(Vector3.Zero, body.Velocity);
    }
}
