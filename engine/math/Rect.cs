using System.Globalization;
using System.Numerics;

namespace Engine;

/// <summary>
/// Axis-aligned rectangle: position (x, y) of its minimum corner and its size. Contains treats the
/// minimum edges as inside and the maximum edges as outside.
/// </summary>
public struct Rect : IEquatable<Rect>
{
    public float x;
    public float y;
    public float width;
    public float height;

    public Rect(float x, float y, float width, float height)
    {
        this.x = x;
        this.y = y;
        this.width = width;
        this.height = height;
    }

    public Rect(Vector2 position, Vector2 size) : this(position.X, position.Y, size.X, size.Y)
    {
    }

    public static Rect Zero => default;

    public static Rect MinMaxRect(float xMin, float yMin, float xMax, float yMax) => new(xMin, yMin, xMax - xMin, yMax - yMin);

    /// <summary>Setting it moves the left edge and keeps the right edge.</summary>
    public float XMin
    {
        readonly get => x;
        set
        {
            var xMax = XMax;
            x = value;
            width = xMax - x;
        }
    }

    /// <summary>Setting it moves the bottom edge and keeps the top edge.</summary>
    public float YMin
    {
        readonly get => y;
        set
        {
            var yMax = YMax;
            y = value;
            height = yMax - y;
        }
    }

    public float XMax
    {
        readonly get => x + width;
        set => width = value - x;
    }

    public float YMax
    {
        readonly get => y + height;
        set => height = value - y;
    }

    public Vector2 Position
    {
        readonly get => new(x, y);
        set
        {
            x = value.X;
            y = value.Y;
        }
    }

    public Vector2 Size
    {
        readonly get => new(width, height);
        set
        {
            width = value.X;
            height = value.Y;
        }
    }

    /// <summary>Setting it moves the rectangle and keeps its size.</summary>
    public Vector2 Center
    {
        readonly get => new(x + width * 0.5f, y + height * 0.5f);
        set
        {
            x = value.X - width * 0.5f;
            y = value.Y - height * 0.5f;
        }
    }

    public readonly Vector2 Min => new(XMin, YMin);

    public readonly Vector2 Max => new(XMax, YMax);

    public readonly bool Contains(Vector2 point)
    {
        return point.X >= XMin && point.X < XMax && point.Y >= YMin && point.Y < YMax;
    }

    /// <summary>True when the interiors overlap (touching edges do not count).</summary>
    public readonly bool Overlaps(Rect other)
    {
        return other.XMax > XMin && other.XMin < XMax && other.YMax > YMin && other.YMin < YMax;
    }

    /// <summary>The point at normalised coordinates (0..1 each, clamped) inside the rectangle.</summary>
    public static Vector2 NormalizedToPoint(Rect rect, Vector2 normalized)
    {
        return new Vector2(
            MathX.Lerp(rect.x, rect.XMax, normalized.X),
            MathX.Lerp(rect.y, rect.YMax, normalized.Y));
    }

    /// <summary>Normalised coordinates (0..1 each, clamped) of the point; 0 on an axis of zero size.</summary>
    public static Vector2 PointToNormalized(Rect rect, Vector2 point)
    {
        return new Vector2(
            MathX.InverseLerp(rect.x, rect.XMax, point.X),
            MathX.InverseLerp(rect.y, rect.YMax, point.Y));
    }

    public static bool operator ==(Rect left, Rect right) => left.Equals(right);

    public static bool operator !=(Rect left, Rect right) => !left.Equals(right);

    public readonly bool Equals(Rect other) => x == other.x && y == other.y && width == other.width && height == other.height;

    public override readonly bool Equals(object? obj) => obj is Rect other && Equals(other);

    public override readonly int GetHashCode() => HashCode.Combine(x, y, width, height);

    public override readonly string ToString()
    {
        return string.Create(CultureInfo.InvariantCulture, $"(x:{x:F2}, y:{y:F2}, width:{width:F2}, height:{height:F2})");
    }
}
