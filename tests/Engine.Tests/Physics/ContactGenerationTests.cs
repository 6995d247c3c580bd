/*
 * Checks the contact points, normal and depth that ContactGeneration.Collide writes for pairs of
 * spheres, capsules and boxes, with no scene or stepped world involved. Make turns a Case into two
 * shapes and the result worked out by hand, and the theory collides them in both orders.
 * Separations are negative when the shapes overlap, and normals point from the first shape to the
 * second. The two facts look closer at where the points lie and at the single-point mode.
 */
using System.Numerics;

namespace Engine.Tests.PhysicsTests;

public sealed class ContactGenerationTests
{
    /// <summary>
    /// BoxesApart has no arm of its own in Make and falls to the discard arm, so a new member
    /// without an arm would run as that pair and expect no points.
    /// </summary>
    public enum Case
    {
        SphereOnSphere,
        SphereInsideBox,
        SphereOnBoxEdge,
        CapsuleStandingOnBox,
        CapsuleLyingOnBox,
        CapsuleSunkIntoBox,
        CapsulesCrossed,
        CapsulesSideBySide,
        BoxOnBox,
        TurnedBoxOnBox,
        BoxOnItsEdge,
        BoxesEdgeToEdge,
        BoxesApart,
    }

    private static ShapeData Sphere(Vector3 c, float r)
    {
        var s = default(ShapeData);
        s.SetSphere(c, r);
        return s;
    }

    /// <summary>
    /// The two points are the ends of the inner segment, not the tips: a lower end at 0.49 with
    /// radius 0.5 reaches down to -0.01.
    /// </summary>
    private static ShapeData Capsule(Vector3 p0, Vector3 p1, float r)
    {
        var s = default(ShapeData);
        s.SetCapsule(p0, p1, r);
        return s;
    }

    /// <summary>
    /// Takes half extents, so a half of 0.5 makes a unit cube; a null rotation means unrotated.
    /// </summary>
    private static ShapeData Box(Vector3 c, Vector3 half, Quaternion? q = null)
    {
        var s = default(ShapeData);
        s.SetBox(c, q ?? Quaternion.Identity, half);
        return s;
    }

    /// <summary>
    /// Its top face lies at y = 0 (centre -1 plus half height 1), so depths can be read straight
    /// from the other shape's height: a sphere centred at -0.2 with radius 0.5 has a separation of
    /// -0.7.
    /// </summary>
    private static readonly ShapeData Floor = Box(new Vector3(0f, -1f, 0f), new Vector3(10f, 1f, 10f));

    /// <summary>Shape A, shape B, expected points, normal from A to B, deepest separation.</summary>
    private static (ShapeData A, ShapeData B, int Points, Vector3 Normal, float Separation) Make(Case c) => c switch
    {
        Case.SphereOnSphere => (Sphere(Vector3.Zero, 1f), Sphere(new Vector3(0f, 1.9f, 0f), 1f), 1, Vector3.UnitY, -0.1f),
        Case.SphereInsideBox => (Sphere(new Vector3(0f, -0.2f, 0f), 0.5f), Floor, 1, -Vector3.UnitY, -0.7f),
        Case.SphereOnBoxEdge => (Sphere(new Vector3(10.3f, 0.3f, 0f), 0.5f), Floor, 1, Vector3.Normalize(new Vector3(-1f, -1f, 0f)), 0.3f * MathF.Sqrt(2f) - 0.5f),
        Case.CapsuleStandingOnBox => (Capsule(new Vector3(0f, 0.49f, 0f), new Vector3(0f, 1.5f, 0f), 0.5f), Floor, 1, -Vector3.UnitY, -0.01f),
        Case.CapsuleLyingOnBox => (Capsule(new Vector3(-1f, 0.48f, 0f), new Vector3(1f, 0.48f, 0f), 0.5f), Floor, 2, -Vector3.UnitY, -0.02f),
        Case.CapsuleSunkIntoBox => (Capsule(new Vector3(-1f, -0.2f, 0f), new Vector3(1f, -0.2f, 0f), 0.5f), Floor, 2, -Vector3.UnitY, -0.7f),
        Case.CapsulesCrossed => (Capsule(new Vector3(-1f, 0f, 0f), new Vector3(1f, 0f, 0f), 0.3f), Capsule(new Vector3(0f, 0.5f, -1f), new Vector3(0f, 0.5f, 1f), 0.3f), 1, Vector3.UnitY, -0.1f),
        Case.CapsulesSideBySide => (Capsule(new Vector3(-1f, 0f, 0f), new Vector3(1f, 0f, 0f), 0.3f), Capsule(new Vector3(-0.5f, 0.55f, 0f), new Vector3(1.5f, 0.55f, 0f), 0.3f), 2, Vector3.UnitY, -0.05f),
        Case.BoxOnBox => (Floor, Box(new Vector3(0f, 0.49f, 0f), new Vector3(0.5f, 0.5f, 0.5f)), 4, Vector3.UnitY, -0.01f),
        Case.TurnedBoxOnBox => (Floor, Box(new Vector3(0f, 0.49f, 0f), new Vector3(0.5f, 0.5f, 0.5f), MathX.Euler(0f, 33f, 0f)), 4, Vector3.UnitY, -0.01f),
        Case.BoxOnItsEdge => (Floor, Box(new Vector3(0f, MathF.Sqrt(0.5f) - 0.01f, 0f), new Vector3(0.5f, 0.5f, 0.5f), MathX.Euler(45f, 0f, 0f)), 2, Vector3.UnitY, -0.01f),
        Case.BoxesEdgeToEdge => (Box(Vector3.Zero, new Vector3(0.5f, 0.5f, 0.5f), MathX.Euler(0f, 0f, 45f)), Box(new Vector3(0f, 2f * MathF.Sqrt(0.5f) - 0.02f, 0f), new Vector3(0.5f, 0.5f, 0.5f), MathX.Euler(45f, 0f, 0f)), 1, Vector3.UnitY, -0.02f),
        _ => (Box(Vector3.Zero, new Vector3(0.5f, 0.5f, 0.5f)), Box(new Vector3(0f, 1.5f, 0f), new Vector3(0.5f, 0.5f, 0.5f), MathX.Euler(10f, 20f, 0f)), 0, Vector3.Zero, 0f),
    };

    [Theory]
    [InlineData(Case.SphereOnSphere)]
    [InlineData(Case.SphereInsideBox)]
    [InlineData(Case.SphereOnBoxEdge)]
    [InlineData(Case.CapsuleStandingOnBox)]
    [InlineData(Case.CapsuleLyingOnBox)]
    [InlineData(Case.CapsuleSunkIntoBox)]
    [InlineData(Case.CapsulesCrossed)]
    [InlineData(Case.CapsulesSideBySide)]
    [InlineData(Case.BoxOnBox)]
    [InlineData(Case.TurnedBoxOnBox)]
    [InlineData(Case.BoxOnItsEdge)]
    [InlineData(Case.BoxesEdgeToEdge)]
    [InlineData(Case.BoxesApart)]
    public void ManifoldsHaveTheExpectedPointsNormalAndDepth(Case c)
    {
        var (a, b, points, normal, separation) = Make(c);
        var m = default(Manifold);
        ContactGeneration.Collide(a, b, 0.02f, ref m);
        Assert.Equal(points, m.Count);
        // The zero normal and separation listed for a pair without contact are only fillers, so
        // they must not be compared.
        if (points == 0)
        {
            return;
        }

        Assert.True(Vector3.Distance(m.Normal, normal) < 1e-3f, $"normal {m.Normal}");
        // Compared to three decimals. For the sphere at the box edge, the centre is 0.3 out and
        // 0.3 up, so 0.424 from the edge, less the radius 0.5, gives about -0.076.
        Assert.Equal(separation, m.MinSeparation, 3);

        // Swapping the shapes flips the normal only.
        var swapped = default(Manifold);
        ContactGeneration.Collide(b, a, 0.02f, ref swapped);
        Assert.Equal(m.Count, swapped.Count);
        Assert.True(Vector3.Distance(swapped.Normal, -normal) < 1e-3f);
    }

    /// <summary>
    /// The count of four for this pair is checked by the theory above; here the loop checks only
    /// where the points lie.
    /// </summary>
    [Fact]
    public void FacePointsLieBetweenTheSurfaces()
    {
        var (a, b, _, _, _) = Make(Case.TurnedBoxOnBox);
        var m = default(Manifold);
        ContactGeneration.Collide(a, b, 0.02f, ref m);
        for (var i = 0; i < m.Count; i++)
        {
            var p = m.Points[i].Point;
            // The box's bottom is at 0.49 - 0.5 = -0.01 and the floor's top at 0, with 0.001 to
            // spare below.
            Assert.InRange(p.Y, -0.011f, 0f);
            // A corner of the unit box is sqrt(0.5), about 0.707, from the vertical axis at any
            // yaw, so the range holds for the 33 degree turn and rejects points away from the
            // corners.
            Assert.InRange(new Vector2(p.X, p.Z).Length(), 0.7f, 0.71f);
        }
    }

    /// <summary>
    /// The axes are 0.43 apart and the radii add up to 0.44, so the capsules overlap by 0.01 along
    /// their whole length. One point must then sit halfway up, at 1.4 / 2 = 0.7.
    /// </summary>
    [Fact]
    public void StandingCapsulesSideBySideMakeOnePointWhenNeitherCanTurn()
    {
        var a = Capsule(Vector3.Zero, new Vector3(0f, 1.4f, 0f), 0.22f);
        var b = Capsule(new Vector3(0.43f, 0f, 0f), new Vector3(0.43f, 1.4f, 0f), 0.22f);
        var m = default(Manifold);
        ContactGeneration.Collide(a, b, 0.02f, ref m, singlePoint: true);
        Assert.Equal(1, m.Count);
        Assert.Equal(0.7f, m.Points[0].Point.Y, 3);
        // The manifold is passed in again uncleared, so the count must be this call's two points
        // and not be added to the earlier one.
        ContactGeneration.Collide(a, b, 0.02f, ref m);
        Assert.Equal(2, m.Count);
    }
}
