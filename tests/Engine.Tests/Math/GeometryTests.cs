/*
 * Checks the shape types: 2D rectangles, axis-aligned boxes, rays and infinite planes. Each test
 * builds shapes with small whole numbers so that most results are exact and can be compared with
 * Assert.Equal; MathAssert.Near is kept for results that may round. Ray queries are driven by
 * tables of origin, direction, hit flag and distance. Edge rules differ between the shapes and are
 * pinned here: rectangles leave out their maximum edge, while boxes include all their faces.
 */
using System.Numerics;

namespace Engine.Tests;

public class GeometryTests
{
    [Fact]
    public void Rect_edges_center_and_contains()
    {
        var rect = new Rect(10, 20, 30, 40);
        Assert.Equal(40f, rect.XMax);
        Assert.Equal(60f, rect.YMax);
        Assert.Equal(new Vector2(25, 40), rect.Center);
        Assert.Equal(new Vector2(30, 40), rect.Size);
        // The minimum edges belong to the rectangle and the maximum edges do not, so x = 40 is
        // outside. Adjacent rectangles therefore never both claim a point on their shared edge.
        Assert.True(rect.Contains(new Vector2(10, 20)));
        Assert.False(rect.Contains(new Vector2(40, 30)));
        Assert.False(rect.Contains(new Vector2(9.9f, 30)));
        Assert.Equal(rect, Rect.MinMaxRect(10, 20, 40, 60));

        // Setting XMin moves only the left edge. XMax stays at 40, so the width grows from 30 to
        // 40.
        rect.XMin = 0;
        Assert.Equal(new Rect(0, 20, 40, 40), rect);
        // Setting the centre moves the rectangle and keeps its size, so the corner lands at minus
        // half of 40 on both axes.
        rect.Center = Vector2.Zero;
        Assert.Equal(new Rect(-20, -20, 40, 40), rect);
    }

    [Theory]
    [InlineData(5, 5, 10, 10, true)]
    [InlineData(10, 0, 5, 5, false)]
    [InlineData(-5, -5, 20, 20, true)]
    [InlineData(20, 20, 1, 1, false)]
    public void Rect_overlaps(float x, float y, float w, float h, bool expected)
    {
        var rect = new Rect(0, 0, 10, 10);
        var other = new Rect(x, y, w, h);
        // Touching along an edge is not an overlap, as the row starting at x = 10 shows. Both
        // directions are tested because the answer must not depend on which rectangle asks.
        Assert.Equal(expected, rect.Overlaps(other));
        Assert.Equal(expected, other.Overlaps(rect));
    }

    [Fact]
    public void Rect_normalized_points()
    {
        var rect = new Rect(10, 20, 100, 50);
        Assert.Equal(new Vector2(35, 45), Rect.NormalizedToPoint(rect, new Vector2(0.25f, 0.5f)));
        // Normalized coordinates are clamped to 0..1 first, so (2, -1) acts as (1, 0) and gives
        // the corner (110, 20).
        Assert.Equal(new Vector2(110, 20), Rect.NormalizedToPoint(rect, new Vector2(2f, -1f)));
        MathAssert.Near(new Vector2(0.25f, 0.5f), Rect.PointToNormalized(rect, new Vector2(35, 45)));
        Assert.Equal(new Vector2(0, 1), Rect.PointToNormalized(rect, new Vector2(-100, 999)));
        // A rectangle without size gives zero, where a plain division by its width would not give
        // a usable number.
        Assert.Equal(Vector2.Zero, Rect.PointToNormalized(new Rect(0, 0, 0, 0), new Vector2(5, 5)));
    }

    [Fact]
    public void Bounds_encapsulate_expand_and_closest_point()
    {
        var bounds = new Bounds(Vector3.Zero, new Vector3(2, 2, 2));
        Assert.Equal(new Vector3(-1, -1, -1), bounds.Min);
        bounds.Encapsulate(new Vector3(3, 0, 0));
        Assert.Equal(new Vector3(-1, -1, -1), bounds.Min);
        Assert.Equal(new Vector3(3, 1, 1), bounds.Max);
        // The second argument of Bounds is the full size, so this unit box around y = -5 reaches
        // down to -5.5.
        bounds.Encapsulate(new Bounds(new Vector3(0, -5, 0), Vector3.One));
        Assert.Equal(-5.5f, bounds.Min.Y);
        // Expand adds to the total size, so each face moves by half the amount: minimum x goes
        // from -1 to -1.5.
        bounds.Expand(1f);
        Assert.Equal(new Vector3(-1.5f, -6f, -1.5f), bounds.Min);

        var box = Bounds.FromMinMax(Vector3.Zero, new Vector3(4, 4, 4));
        Assert.True(box.Contains(new Vector3(4, 0, 2)));
        Assert.False(box.Contains(new Vector3(4.01f, 0, 2)));
        // Each axis is clamped to the box on its own: 10 becomes 4, 2 stays, and -3 becomes 0. The
        // squared distance below follows from the same offsets, 6² + 3².
        Assert.Equal(new Vector3(4, 2, 0), box.ClosestPoint(new Vector3(10, 2, -3)));
        Assert.Equal(new Vector3(1, 2, 3), box.ClosestPoint(new Vector3(1, 2, 3)));
        Assert.Equal(36f + 9f, box.SqrDistance(new Vector3(10, 2, -3)));
        Assert.Equal(0f, box.SqrDistance(new Vector3(1, 1, 1)));
        // Boxes that share only a corner do intersect, unlike rectangles that merely touch.
        Assert.True(box.Intersects(Bounds.FromMinMax(new Vector3(4, 4, 4), new Vector3(5, 5, 5))));
        Assert.False(box.Intersects(Bounds.FromMinMax(new Vector3(4.1f, 0, 0), new Vector3(5, 5, 5))));
    }

    /// <summary>
    /// Distance runs from the ray origin to the entry point, and is 0 when the origin is already
    /// inside. The diagonal ray enters at (-1, -1, 0), 4 away on two axes, hence √32. The ray at x
    /// = 1 runs along a face and still hits. Rays with zero direction components also cover the
    /// parallel case, both within and beyond the faces.
    /// </summary>
    public static TheoryData<Vector3, Vector3, bool, float> BoxRays => new()
    {
        // Box from (-1,-1,-1) to (1,1,1).
        { new Vector3(0, 0, -5), Vector3.UnitZ, true, 4f },
        { new Vector3(0, 0, -5), -Vector3.UnitZ, false, 0f },
        { new Vector3(0, 0, 5), -Vector3.UnitZ, true, 4f },
        { new Vector3(0, 2, -5), Vector3.UnitZ, false, 0f },
        { new Vector3(0, 0, 0), Vector3.UnitX, true, 0f },
        { new Vector3(-5, -5, 0), new Vector3(1, 1, 0), true, MathF.Sqrt(32f) },
        { new Vector3(1, 5, 0), -Vector3.UnitY, true, 4f },
        { new Vector3(3, 0, -5), new Vector3(0, 0, 1), false, 0f },
    };

    [Theory]
    [MemberData(nameof(BoxRays))]
    public void Bounds_IntersectRay(Vector3 origin, Vector3 direction, bool hits, float distance)
    {
        var box = new Bounds(Vector3.Zero, new Vector3(2, 2, 2));
        Assert.Equal(hits, box.IntersectRay(new Ray(origin, direction), out var actual));
        // On a miss only the returned flag is checked, so the distances in those rows are not
        // compared.
        if (hits)
        {
            MathAssert.Near(distance, actual);
        }
    }

    [Fact]
    public void Ray_normalizes_direction()
    {
        var ray = new Ray(new Vector3(1, 2, 3), new Vector3(0, 0, 10));
        Assert.Equal(Vector3.UnitZ, ray.Direction);
        Assert.Equal(new Vector3(1, 2, 5), ray.GetPoint(2f));
        // A zero direction stays zero; normalizing it by plain division would give NaN.
        Assert.Equal(Vector3.Zero, new Ray(Vector3.Zero, Vector3.Zero).Direction);
    }

    [Fact]
    public void Plane_construction_and_distances()
    {
        // The normal is normalized and the distance is -(normal · point), so a floor at y = 2
        // stores -2. A point at y = 5 is then 5 - 2 = 3 above it.
        var floor = new Plane(Vector3.UnitY * 3f, new Vector3(5, 2, 5));
        Assert.Equal(Vector3.UnitY, floor.Normal);
        Assert.Equal(-2f, floor.Distance);
        Assert.Equal(3f, floor.GetDistanceToPoint(new Vector3(0, 5, 0)));
        Assert.True(floor.GetSide(new Vector3(0, 5, 0)));
        Assert.False(floor.GetSide(new Vector3(0, 1, 0)));
        Assert.True(floor.SameSide(new Vector3(0, 5, 0), new Vector3(9, 3, 9)));
        Assert.Equal(new Vector3(7, 2, -1), floor.ClosestPointOnPlane(new Vector3(7, -4, -1)));

        var flipped = floor.Flip();
        Assert.Equal(-Vector3.UnitY, flipped.Normal);
        Assert.Equal(-3f, flipped.GetDistanceToPoint(new Vector3(0, 5, 0)));

        // Normal and distance are divided by the same length, 2, so the plane stays where it was.
        var scaled = new Plane(new Vector3(0, 0, 2), 4f);
        Assert.Equal(Vector3.UnitZ, scaled.Normal);
        Assert.Equal(2f, scaled.Distance);

        // The order of the points sets the facing: the cross product of the edges, Z × X, gives
        // +Y. Swapping the last two points would turn the normal round.
        var three = new Plane(Vector3.Zero, Vector3.UnitZ, Vector3.UnitX);
        Assert.Equal(Vector3.UnitY, three.Normal);
        Assert.Equal(0f, three.Distance);
    }

    /// <summary>
    /// A plane can be hit from either side. When it lies behind the origin the result is a miss but
    /// the distance is still reported as negative, -8 here; a parallel ray reports 0. The last
    /// direction normalizes to (0.6, -0.8, 0), so a drop of 4 takes 4 / 0.8 = 5.
    /// </summary>
    public static TheoryData<Vector3, Vector3, bool, float> PlaneRays => new()
    {
        // Plane y = 2, normal up.
        { new Vector3(0, 10, 0), -Vector3.UnitY, true, 8f },
        { new Vector3(0, -1, 0), Vector3.UnitY, true, 3f },
        { new Vector3(0, 10, 0), Vector3.UnitY, false, -8f },
        { new Vector3(0, 10, 0), Vector3.UnitX, false, 0f },
        { new Vector3(0, 6, 0), new Vector3(3, -4, 0), true, 5f },
    };

    [Theory]
    [MemberData(nameof(PlaneRays))]
    public void Plane_Raycast(Vector3 origin, Vector3 direction, bool hits, float enter)
    {
        var plane = new Plane(Vector3.UnitY, new Vector3(0, 2, 0));
        var ray = new Ray(origin, direction);
        Assert.Equal(hits, plane.Raycast(ray, out var actual));
        MathAssert.Near(enter, actual);
        if (hits)
        {
            MathAssert.Near(0f, plane.GetDistanceToPoint(ray.GetPoint(actual)));
        }
    }
}
