using System.Numerics;

/// <summary>Points of a cubic Bézier curve.</summary>
public static class BezierCurve
{
    /// <summary>
    /// Clears <paramref name="points"/> and appends the curve of control points a, b, c, d at t = 0, 0.25, 0.5,
    /// 0.75 and 1 (de Casteljau), then d once more.
    /// </summary>
    public static void GetBezierCurve(Vector3 a, Vector3 b, Vector3 c, Vector3 d, List<Vector3> points)
    {
        points.Clear();
        for (var i = 0; i <= 4; i++)
        {
            var t = i * 0.25f;
            var ab = Vector3.Lerp(a, b, t);
            var bc = Vector3.Lerp(b, c, t);
            var cd = Vector3.Lerp(c, d, t);
            var abc = Vector3.Lerp(ab, bc, t);
            var bcd = Vector3.Lerp(bc, cd, t);
            points.Add(Vector3.Lerp(abc, bcd, t));
        }

        points.Add(d);
    }
}
