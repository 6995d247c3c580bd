/*
 * Checks the world-space bounds a MeshRenderer reports and the matrix of a MeshPart. Bounds tests
 * open a TestHost before creating scene objects, set up transform and shape or mesh, then read
 * Bounds once and compare it with values worked out by hand. The matrix test needs no host, since
 * it works on a bare MeshPart. AssertNear absorbs float rounding from the transforms.
 */
using System.Numerics;

namespace Engine.Tests.Rendering;

[Collection("Engine")]
public sealed class MeshRendererTests
{
    private static void AssertNear(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
    }

    /// <summary>
    /// The three floats are the size of the shape at scale one. The scale (2, 3, 4) multiplies them
    /// per axis, so a capsule of (1, 2, 1) must measure (2, 6, 4), and the flat axis of a plane or
    /// quad stays zero.
    /// </summary>
    [Theory]
    [InlineData(PrimitiveShape.Box, 1f, 1f, 1f)]
    [InlineData(PrimitiveShape.Sphere, 1f, 1f, 1f)]
    [InlineData(PrimitiveShape.Capsule, 1f, 2f, 1f)]
    [InlineData(PrimitiveShape.Cylinder, 1f, 2f, 1f)]
    [InlineData(PrimitiveShape.Cone, 1f, 1f, 1f)]
    [InlineData(PrimitiveShape.Plane, 1f, 0f, 1f)]
    [InlineData(PrimitiveShape.Quad, 1f, 1f, 0f)]
    public void PrimitiveBoundsFollowPositionAndScale(PrimitiveShape shape, float x, float y, float z)
    {
        using var host = new TestHost();
        var obj = new SceneObject("Shape");
        var renderer = obj.AddComponent<MeshRenderer>();
        renderer.Shape = shape;
        obj.Transform.Position = new Vector3(1f, 2f, 3f);
        obj.Transform.LocalScale = new Vector3(2f, 3f, 4f);
        var bounds = renderer.Bounds;
        AssertNear(new Vector3(1f, 2f, 3f), bounds.center);
        AssertNear(new Vector3(2f * x, 3f * y, 4f * z), bounds.Size);
    }

    [Fact]
    public void RotatedAndParentedBoundsEncloseTheCorners()
    {
        using var host = new TestHost();
        var parent = new SceneObject("Parent");
        parent.Transform.LocalScale = new Vector3(2f, 2f, 2f);
        parent.Transform.Position = new Vector3(10f, 0f, 0f);
        var child = new SceneObject("Child");
        child.Transform.SetParent(parent.Transform, worldPositionStays: false);
        child.Transform.LocalEulerAngles = new Vector3(0f, 45f, 0f);
        var renderer = child.AddComponent<MeshRenderer>();

        var bounds = renderer.Bounds;
        AssertNear(new Vector3(10f, 0f, 0f), bounds.center);
        // The parent scale turns the unit box into one with sides of 2. Turned 45 degrees about Y,
        // its X and Z extents become the diagonal 2 * sqrt(2), about 2.83, while the height stays
        // 2.
        var diagonal = 2f * MathF.Sqrt(2f);
        AssertNear(new Vector3(diagonal, 2f, diagonal), bounds.Size);
    }

    [Fact]
    public void ComposedMeshBoundsCoverEveryPart()
    {
        using var host = new TestHost();
        // The box spans Y 0 to 2 and the cone Y 2 to 3. The cone is wider, 5 against 4 by 3, so it
        // alone sets the X and Z limits of plus and minus 2.5.
        var house = new Mesh(
            "House",
            new MeshPart(PrimitiveShape.Box, new Vector3(0f, 1f, 0f), new Vector3(4f, 2f, 3f)),
            new MeshPart(PrimitiveShape.Cone, new Vector3(0f, 2.5f, 0f), new Vector3(5f, 1f, 5f), materialIndex: 1));
        var renderer = new SceneObject("House").AddComponent<MeshRenderer>();
        renderer.Mesh = house;

        var bounds = renderer.Bounds;
        AssertNear(new Vector3(-2.5f, 0f, -2.5f), bounds.Min);
        AssertNear(new Vector3(2.5f, 3f, 2.5f), bounds.Max);
        // A mesh without parts has nothing to enclose and must give default bounds.
        Assert.Equal(new Bounds(), new Mesh().LocalBounds);
    }

    [Fact]
    public void MeshPartMatrixFollowsFieldChanges()
    {
        var part = new MeshPart(PrimitiveShape.Box, new Vector3(1f, 0f, 0f), Vector3.One);
        AssertNear(new Vector3(1f, 0f, 0f), Vector3.Transform(Vector3.Zero, part.LocalMatrix));
        part.Position = new Vector3(0f, 5f, 0f);
        part.Rotation = new Vector3(0f, 90f, 0f);
        // A 90 degree turn about Y takes +X to -Z, and adding the new position (0, 5, 0) gives (0,
        // 5, -1). A matrix cached from the first read would fail here.
        AssertNear(new Vector3(0f, 5f, -1f), Vector3.Transform(Vector3.UnitX, part.LocalMatrix));
    }
}
