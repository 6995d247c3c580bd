using System.Numerics;

namespace Engine;

/// <summary>
/// A strip through points (world space, or the object's local space when <see cref="useWorldSpace"/> is
/// off), its width and colour interpolated from start to end (times <see cref="widthMultiplier"/> and the
/// optional <see cref="widthCurve"/> / <see cref="colorGradient"/> over 0..1 of the length). Drawn by the
/// host while enabled and active; <see cref="textureMode"/> and <see cref="textureScale"/> say how a
/// texture tiles along it.
/// </summary>
public sealed class LineRenderer : Behaviour
{
    public List<Vector3> positions = new();
    public bool useWorldSpace = true;
    public bool loop;
    public float startWidth = 0.1f;
    public float endWidth = 0.1f;
    public float widthMultiplier = 1f;
    public Curve? widthCurve;
    public Color startColor = Color.White;
    public Color endColor = Color.White;
    public Gradient? colorGradient;
    public LineTextureMode textureMode = LineTextureMode.Stretch;

    /// <summary>Texture tiling (x along the line, y across it).</summary>
    public Vector2 textureScale = Vector2.One;

    /// <summary>Faces the camera (true) or lies in the object's XY plane (false).</summary>
    public bool alignToView = true;

    public int PositionCount
    {
        get => positions.Count;
        set
        {
            value = Math.Max(0, value);
            while (positions.Count > value)
            {
                positions.RemoveAt(positions.Count - 1);
            }

            while (positions.Count < value)
            {
                positions.Add(Vector3.Zero);
            }
        }
    }

    public void SetPosition(int index, Vector3 position) => positions[index] = position;

    public Vector3 GetPosition(int index) => positions[index];

    public void SetPositions(ReadOnlySpan<Vector3> points)
    {
        positions.Clear();
        foreach (var p in points)
        {
            positions.Add(p);
        }
    }

    /// <summary>Writes the points in world space into <paramref name="destination"/>; returns how many.</summary>
    public int GetWorldPositions(Span<Vector3> destination)
    {
        var n = Math.Min(destination.Length, positions.Count);
        if (useWorldSpace)
        {
            for (var i = 0; i < n; i++)
            {
                destination[i] = positions[i];
            }

            return n;
        }

        var matrix = Transform.LocalToWorldMatrix;
        for (var i = 0; i < n; i++)
        {
            destination[i] = Vector3.Transform(positions[i], matrix);
        }

        return n;
    }

    /// <summary>Width at a fraction 0..1 of the line.</summary>
    public float WidthAt(float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        var width = startWidth + (endWidth - startWidth) * t;
        if (widthCurve != null && widthCurve.Length > 0)
        {
            width *= widthCurve.Evaluate(t);
        }

        return width * widthMultiplier;
    }

    /// <summary>Colour at a fraction 0..1 of the line.</summary>
    public Color ColorAt(float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        var color = Color.LerpUnclamped(startColor, endColor, t);
        return colorGradient != null ? color * colorGradient.Evaluate(t) : color;
    }

    /// <summary>World length along the points (closing segment included when looping).</summary>
    public float Length()
    {
        var count = positions.Count;
        if (count < 2)
        {
            return 0f;
        }

        var length = 0f;
        var matrix = useWorldSpace ? Matrix4x4.Identity : Transform.LocalToWorldMatrix;
        var previous = Vector3.Transform(positions[0], matrix);
        for (var i = 1; i < count; i++)
        {
            var p = Vector3.Transform(positions[i], matrix);
            length += Vector3.Distance(previous, p);
            previous = p;
        }

        if (loop)
        {
            length += Vector3.Distance(previous, Vector3.Transform(positions[0], matrix));
        }

        return length;
    }

    protected override void OnEnable() => SceneObject.World?.GetSystem<EffectsSystem>().Add(this);

    protected override void OnDisable() => SceneObject.World?.FindSystem<EffectsSystem>()?.Remove(this);
}
