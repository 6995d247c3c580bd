using System.Numerics;
using Engine;

namespace Korvalet;

/// <summary>
/// An outline made of <see cref="resolution"/> shadow copies of the graphic spread evenly round an ellipse whose
/// radii are the effect distance (copy i at 360° × i / resolution, the first along +X), each shifted by
/// <see cref="effectOffset"/>; the copies are drawn first, the graphic last on top.
/// </summary>
public sealed class SmoothOutline : Shadow
{
    private const float Pi = 3.1415927f;

    /// <summary>Reused by every rebuild.</summary>
    private readonly List<UiVertex> vertices = new();

    /// <summary>Number of copies; 0 or less draws the graphic alone.</summary>
    public int resolution = 16;

    /// <summary>Added to the displacement of every copy.</summary>
    public Vector2 effectOffset;

    public override void ModifyMesh(VertexList mesh)
    {
        if (!IsActiveAndEnabled)
        {
            return;
        }

        mesh.GetTriangleStream(vertices);
        var color = (Color32)EffectColor;
        var distance = EffectDistance;
        var start = 0;
        for (var i = 0; i < resolution; i++)
        {
            var end = vertices.Count;
            var angle = i * Pi * 2f / resolution;
            var dx = distance.X * MathF.Cos(angle) + effectOffset.X;
            var dy = distance.Y * MathF.Sin(angle) + effectOffset.Y;
            ApplyShadow(vertices, color, start, end, dx, dy);
            start = end;
        }

        mesh.ReplaceWithTriangles(vertices);
    }
}
