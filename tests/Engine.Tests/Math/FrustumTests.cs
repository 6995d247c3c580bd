/*
 * Checks view frustum culling for boxes, spheres and points, and the six planes behind it. Most
 * tests share one simple camera from LeftHandedCamera, whose side planes lie at |x| = z and |y| =
 * z, so expected results can be worked out by hand. The last test repeats the box check with a
 * right-handed camera away from the origin, to show that the planes come from the combined matrix
 * and not from one handedness.
 */
using System.Numerics;

namespace Engine.Tests;

public class FrustumTests
{
    // A camera at the origin looking along +Z with +Y up: 90° vertical field of view, square, near 1, far 100.
    private static Frustum LeftHandedCamera()
    {
        var view = Matrix4x4.CreateLookAtLeftHanded(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY);
        var projection = Matrix4x4.CreatePerspectiveFieldOfViewLeftHanded(MathF.PI / 2f, 1f, 1f, 100f);
        // System.Numerics transforms row vectors, so the view matrix must come first in the
        // product; swapping the two would give meaningless planes.
        return new Frustum(view * projection);
    }

    /// <summary>
    /// Each row is a box centre, a full edge length and the result. At z = 10 the side planes are
    /// at 10, so a unit box centred on x = 10 straddles one. The box at the origin ends at z = 0.5,
    /// short of the near plane at 1. The 400-unit box encloses the whole frustum and must count as
    /// Intersects, not Outside.
    /// </summary>
    public static TheoryData<Vector3, float, FrustumResult> Boxes => new()
    {
        { new Vector3(0, 0, 10), 1f, FrustumResult.Inside },
        { new Vector3(0, 0, -10), 1f, FrustumResult.Outside },
        { new Vector3(0, 0, 0), 1f, FrustumResult.Outside },
        { new Vector3(0, 0, 1), 1f, FrustumResult.Intersects },
        { new Vector3(0, 0, 100), 1f, FrustumResult.Intersects },
        { new Vector3(0, 0, 150), 1f, FrustumResult.Outside },
        { new Vector3(30, 0, 10), 1f, FrustumResult.Outside },
        { new Vector3(10, 0, 10), 1f, FrustumResult.Intersects },
        { new Vector3(0, -20, 10), 1f, FrustumResult.Outside },
        { new Vector3(0, 0, 50), 400f, FrustumResult.Intersects },
    };

    [Theory]
    [MemberData(nameof(Boxes))]
    public void TestBounds_culls_boxes(Vector3 center, float size, FrustumResult expected)
    {
        var frustum = LeftHandedCamera();
        var bounds = new Bounds(center, new Vector3(size));
        Assert.Equal(expected, frustum.TestBounds(bounds));
        // Intersects must agree with TestBounds: it is true for both Inside and Intersects.
        Assert.Equal(expected != FrustumResult.Outside, frustum.Intersects(bounds));
    }

    [Theory]
    [InlineData(0f, 0f, 10f, true)]
    [InlineData(0f, 0f, -10f, false)]
    [InlineData(0f, 0f, 0.5f, false)]
    [InlineData(0f, 0f, 101f, false)]
    [InlineData(9f, 0f, 10f, true)]
    [InlineData(11f, 0f, 10f, false)]
    [InlineData(0f, -9f, 10f, true)]
    [InlineData(0f, 11f, 10f, false)]
    public void ContainsPoint(float x, float y, float z, bool expected)
    {
        Assert.Equal(expected, LeftHandedCamera().ContainsPoint(new Vector3(x, y, z)));
    }

    /// <summary>
    /// Distance to a slanted side plane is measured along its normal. The centre (12, 0, 10) is
    /// 2/√2 ≈ 1.41 beyond the right plane, so radius 1.5 reaches it. The centre at z = -10 is 11
    /// from the near plane, so radius 12 reaches that.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 10f, 1f, FrustumResult.Inside)]
    [InlineData(0f, 0f, -10f, 1f, FrustumResult.Outside)]
    [InlineData(0f, 0f, -10f, 12f, FrustumResult.Intersects)]
    [InlineData(12f, 0f, 10f, 1.5f, FrustumResult.Intersects)]
    [InlineData(15f, 0f, 10f, 1f, FrustumResult.Outside)]
    public void TestSphere(float x, float y, float z, float radius, FrustumResult expected)
    {
        Assert.Equal(expected, LeftHandedCamera().TestSphere(new Vector3(x, y, z), radius));
    }

    [Fact]
    public void Planes_face_inwards_and_are_normalized()
    {
        var frustum = LeftHandedCamera();
        var inside = new Vector3(0, 0, 10);
        for (var i = 0; i < 6; i++)
        {
            var plane = frustum.GetPlane(i);
            MathAssert.Near(1f, plane.Normal.Length());
            Assert.True(plane.GetDistanceToPoint(inside) > 0f, $"plane {i}");
        }
        // Points on a plane satisfy normal · p + distance = 0, so a near plane at z = 1 facing +Z
        // has distance -1.
        MathAssert.Near(Vector3.UnitZ, frustum.Near.Normal);
        MathAssert.Near(1f, -frustum.Near.Distance);
        MathAssert.Near(-Vector3.UnitZ, frustum.Far.Normal);
        Assert.Throws<ArgumentOutOfRangeException>(() => frustum.GetPlane(6));
    }

    [Fact]
    public void Works_with_a_moved_right_handed_camera_too()
    {
        // Camera at (0, 0, 50) looking back towards the origin.
        var view = Matrix4x4.CreateLookAt(new Vector3(0, 0, 50), Vector3.Zero, Vector3.UnitY);
        var projection = Matrix4x4.CreatePerspectiveFieldOfView(MathF.PI / 3f, 16f / 9f, 0.3f, 1000f);
        // The camera looks along -Z here, so the box at z = 60 is 10 units behind it, while the
        // one at the origin is 50 units in front.
        var frustum = new Frustum(view * projection);
        Assert.Equal(FrustumResult.Inside, frustum.TestBounds(new Bounds(Vector3.Zero, Vector3.One)));
        Assert.Equal(FrustumResult.Outside, frustum.TestBounds(new Bounds(new Vector3(0, 0, 60), Vector3.One)));
    }
}
