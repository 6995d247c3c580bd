namespace Engine;

/// <summary>Rectangle helpers shared by the canvases and the immediate-mode GUI.</summary>
internal static class UiRects
{
    /// <summary>The overlap of two rectangles (zero-sized at the nearer corner when they do not overlap).</summary>
    public static Rect Intersect(Rect a, Rect b)
    {
        var xMin = MathF.Max(a.XMin, b.XMin);
        var yMin = MathF.Max(a.YMin, b.YMin);
        var xMax = MathF.Min(a.XMax, b.XMax);
        var yMax = MathF.Min(a.YMax, b.YMax);
        return Rect.MinMaxRect(xMin, yMin, MathF.Max(xMin, xMax), MathF.Max(yMin, yMax));
    }
}
