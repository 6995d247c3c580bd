using System.Numerics;
using Engine;

namespace QuenLib;

/// <summary>
/// Debug shapes drawn in the world for a number of seconds. Requests go to the registered instance and are
/// kept only in development builds; a debug renderer reads <see cref="Shapes"/>. In a shipping build every
/// request does nothing.
/// </summary>
public sealed class GizmosHelper : Behaviour
{
    private readonly List<Shape> m_shapes = new();

    public enum ShapeKind
    {
        Sphere,
        Box,
        Text,
        Line,
    }

    /// <summary>The shapes still to draw, in request order.</summary>
    public IReadOnlyList<Shape> Shapes => m_shapes;

    public static void AddSphere(Vector3 position, float radius, Color color, float duration) =>
        Add(new Shape(ShapeKind.Sphere, position, new Vector3(radius), color, null, duration));

    public static void AddBox(Vector3 position, Vector3 size, Color color, float duration) =>
        Add(new Shape(ShapeKind.Box, position, size, color, null, duration));

    public static void AddText(Vector3 position, string text, Color color, float duration) =>
        Add(new Shape(ShapeKind.Text, position, Vector3.Zero, color, text, duration));

    public static void AddLineTo(Vector3 startPos, Vector3 endPos, Color color, float duration) =>
        Add(new Shape(ShapeKind.Line, startPos, endPos, color, null, duration));

    public static void AddLine(Vector3 startPos, Vector3 direction, Color color, float duration) =>
        Add(new Shape(ShapeKind.Line, startPos, startPos + direction, color, null, duration));

    protected override void OnUpdate()
    {
        var now = Time.UnscaledTime;
        for (var i = m_shapes.Count - 1; i >= 0; i--)
        {
            if (m_shapes[i].Until < now)
            {
                m_shapes.RemoveAt(i);
            }
        }
    }

    private static void Add(Shape shape)
    {
        var world = World.Current;
        if (world == null || !world.App.IsDevelopmentBuild)
        {
            return;
        }

        var helper = SingletonHelper.Get<GizmosHelper>();
        if (!EngineObject.IsAlive(helper))
        {
            return;
        }

        helper!.m_shapes.Add(shape with { Until = (float)world.Time.UnscaledTime + shape.Until });
    }

    /// <summary>
    /// One requested shape. <see cref="Size"/> is the sphere's radius on every axis, the box's size, or a line's end point.
    /// <see cref="Until"/> is the unscaled time after which it is no longer drawn.
    /// </summary>
    public readonly record struct Shape(ShapeKind Kind, Vector3 Position, Vector3 Size, Color Color, string? Text, float Until);
}
