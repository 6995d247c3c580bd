/*
 * Checks the geometry of Spline without a follower: length, evaluation by percent, projection of a
 * point, world placement, closing and degenerate input. Tests build their spline with Make, which
 * adds points in the spline object's local space, and compare against values that can be worked
 * out by hand. Percent means the share of the arc length, not the share of the points.
 * SplineFollowerTests uses Make as well, so a change to it reaches those tests too.
 */
using System.Numerics;
using Engine;

namespace Engine.Tests.Splines;

[Collection("Engine")]
public sealed class SplineTests : IDisposable
{
    private readonly TestHost m_host = new();

    public void Dispose() => m_host.Dispose();

    [Fact]
    public void StraightSpline_IsArcLengthParameterised()
    {
        // The middle point is deliberately off centre, at 2 of 10. Half way must still be z = 5,
        // which fails if percent counts segments.
        var spline = Make(SplineType.CatmullRom, new Vector3(0, 0, 0), new Vector3(0, 0, 2), new Vector3(0, 0, 10));
        Assert.Equal(10f, spline.Length, 0.01f);

        var half = spline.Evaluate(0.5);
        MathAssert.Near(new Vector3(0, 0, 5), half.position, 0.02f);
        MathAssert.Near(Vector3.UnitZ, half.forward, 0.001f);
        Assert.Equal(0.5, half.percent);
        Assert.Equal(0.3, spline.PercentFromDistance(3f), 3);
        Assert.Equal(7.5f, spline.DistanceFromPercent(0.75), 0.01f);
        // From 0.2 to 0.6 is 0.4 of the length, so 4 of 10 units.
        Assert.Equal(4f, spline.CalculateLength(0.2, 0.6), 0.01f);
    }

    [Fact]
    public void CatmullRom_PassesThroughEveryPoint_AndLinearMatchesPolylineLength()
    {
        var corners = new[] { new Vector3(0, 0, 0), new Vector3(4, 0, 0), new Vector3(4, 0, 3), new Vector3(8, 2, 3) };
        var curve = Make(SplineType.CatmullRom, corners);
        // Holds the percent of the corner before, so each corner must project at or after the last
        // one; the small slack absorbs rounding.
        var percent = 0.0;
        foreach (var corner in corners)
        {
            var p = curve.Project(corner);
            Assert.True(p >= percent - 1e-6, "points come in order along the curve");
            Assert.True(Vector3.Distance(curve.EvaluatePosition(p), corner) < 0.01f, $"curve misses {corner}");
            percent = p;
        }

        var line = Make(SplineType.Linear, corners);
        // The last edge runs from (4, 0, 3) to (8, 2, 3), a step of 4 and 2, hence the root of 16
        // + 4.
        Assert.Equal(4f + 3f + MathF.Sqrt(20f), line.Length, 0.001f);
        // A curve through the same corners cannot be shorter than the straight edges between them;
        // the 0.01 leaves room for measuring error.
        Assert.True(curve.Length > line.Length - 0.01f);
    }

    [Fact]
    public void WorldSpace_FollowsTheSplineObject()
    {
        var spline = Make(SplineType.Linear, new Vector3(0, 0, 0), new Vector3(0, 0, 4));
        spline.Transform.Position = new Vector3(10, 0, 0);
        // A yaw of 90 degrees turns +Z into +X. Together with the scale of 2, the local length of
        // 4 becomes 8 and the end lands at x = 10 + 8.
        spline.Transform.Rotation = MathX.Euler(0, 90, 0);
        spline.Transform.LocalScale = new Vector3(2f);

        Assert.Equal(8f, spline.Length, 0.001f);
        var end = spline.Evaluate(1);
        MathAssert.Near(new Vector3(18, 0, 0), end.position, 0.001f);
        MathAssert.Near(Vector3.UnitX, end.forward, 0.001f);
    }

    [Fact]
    public void UpVectorsAndSizes_AreInterpolatedBetweenPoints()
    {
        var spline = Make(SplineType.Linear);
        spline.SetPoints(new[]
        {
            new SplinePoint(new Vector3(0, 0, 0), Vector3.UnitY, 1f),
            new SplinePoint(new Vector3(0, 0, 10), Vector3.UnitX, 3f),
        });
        // Half way the up vector is the normalised mix of Y and X, and the size is the mean of 1
        // and 3.
        var middle = spline.Evaluate(0.5);
        MathAssert.Near(Vector3.Normalize(new Vector3(1, 1, 0)), middle.up, 0.001f);
        Assert.Equal(2f, middle.size, 0.001f);
        Assert.Equal(MathX.LookRotation(Vector3.UnitZ, middle.up), middle.Rotation);
    }

    /// <summary>
    /// The rows are a point beside the line, one before its start, one past its end and another
    /// beside it at a quarter. Points beyond either end clamp to 0 or 1.
    /// </summary>
    [Theory]
    [InlineData(5f, 1f, 3f, 0.5)]
    [InlineData(-3f, 0f, 0f, 0.0)]
    [InlineData(20f, 0f, -2f, 1.0)]
    [InlineData(2.5f, 7f, 0f, 0.25)]
    public void Project_FindsTheNearestPercent(float x, float y, float z, double expected)
    {
        var spline = Make(SplineType.Linear, new Vector3(0, 0, 0), new Vector3(10, 0, 0));
        Assert.Equal(expected, spline.Project(new Vector3(x, y, z)), 3);
    }

    [Fact]
    public void SetPointPosition_InWorldSpace_RebuildsTheLength()
    {
        var spline = Make(SplineType.Linear, new Vector3(0, 0, 0), new Vector3(0, 0, 10));
        spline.Transform.Position = new Vector3(0, 5, 0);
        // Reading the length before the point moves means that a value kept from here would show
        // up as stale below.
        Assert.Equal(10f, spline.Length, 0.001f);

        // The argument is in world space. Taking off the object's offset of (0, 5, 0) stores (0,
        // 0, -10), and the line then runs from -10 to 10.
        spline.SetPointPosition(0, new Vector3(0, 5, -10));
        Assert.Equal(new Vector3(0, 0, -10), spline.points[0].position);
        Assert.Equal(20f, spline.Length, 0.001f);
        MathAssert.Near(new Vector3(0, 5, -10), spline.GetPointPosition(0), 0.001f);
    }

    [Fact]
    public void ClosedSpline_WrapsAround()
    {
        var spline = Make(SplineType.Linear, new Vector3(0, 0, 0), new Vector3(4, 0, 0), new Vector3(4, 0, 4), new Vector3(0, 0, 4));
        // Closing adds the fourth side of the square. 0.875 of 16 is 14, which is 2 units into
        // that side, at (0, 0, 2).
        spline.closed = true;
        Assert.Equal(16f, spline.Length, 0.001f);
        MathAssert.Near(new Vector3(0, 0, 2), spline.EvaluatePosition(0.875), 0.001f);
        // A percent above 1 on a closed spline starts the next lap, so 1.25 equals 0.25.
        Assert.Equal(spline.EvaluatePosition(0.25), spline.EvaluatePosition(1.25));
    }

    [Fact]
    public void DegenerateSplines_DoNotFail()
    {
        var empty = Make(SplineType.CatmullRom);
        Assert.Equal(0f, empty.Length);
        Assert.Equal(0.0, empty.Project(Vector3.One));

        var single = Make(SplineType.CatmullRom, new Vector3(1, 2, 3));
        Assert.Equal(new Vector3(1, 2, 3), single.Evaluate(0.7).position);

        // Two points in the same place give a length of zero, where dividing by the length or
        // normalising the direction would produce NaN.
        var doubled = Make(SplineType.CatmullRom, new Vector3(1, 0, 0), new Vector3(1, 0, 0));
        var sample = doubled.Evaluate(0.5);
        Assert.False(float.IsNaN(sample.position.X) || float.IsNaN(sample.forward.X));
    }

    /// <summary>
    /// Adds the points in the order given, leaving their normal and size at the defaults of
    /// SplinePoint; without positions the spline stays empty.
    /// </summary>
    internal static Spline Make(SplineType type, params Vector3[] positions)
    {
        var spline = new SceneObject("spline").AddComponent<Spline>();
        spline.splineType = type;
        foreach (var p in positions)
        {
            spline.points.Add(new SplinePoint(p));
        }

        return spline;
    }
}
