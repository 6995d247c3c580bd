/*
 * Computes a sprite's pixels on the CPU from its shape, sizes, rotation and colour. Rasterize
 * takes the centre of each pixel, turns it into the shape's own frame and passes it to Shade,
 * which picks a distance formula for the shape. Coverage turns that distance into alpha, and Tint
 * multiplies the result by the sprite's colour. Corner points are built once by BuildPolygon
 * before the loop and shared by all pixels. Coordinates are in pixels from the centre with y up,
 * while the returned array starts at the top row.
 */
using System.Numerics;

namespace Engine;

/// <summary>Draws a sprite's shape into pixels from signed distances (negative inside), anti-aliased over one pixel.</summary>
internal static class SpriteRasterizer
{
    private static readonly Color32 s_coinRim = new(196, 128, 16, 255);
    private static readonly Color32 s_coinFace = new(255, 204, 51, 255);
    private static readonly Color32 s_coinMark = new(230, 160, 30, 255);

    public static Color32[] Rasterize(Sprite sprite)
    {
        var w = sprite.PixelWidth;
        var h = sprite.PixelHeight;
        var pixels = new Color32[w * h];
        var half = new Vector2(w * 0.5f, h * 0.5f);
        // The sample point is turned by minus the rotation, which makes the shape itself appear
        // turned counter-clockwise. At 90 degrees a point straight above the centre samples the
        // shape's right side, so an arrow that points right points up.
        var angle = -sprite.rotation * MathF.PI / 180f;
        var cos = MathF.Cos(angle);
        var sin = MathF.Sin(angle);
        // Ten is the star's point count, the largest BuildPolygon writes; a shape with more
        // corners needs a larger buffer.
        Span<Vector2> polygon = stackalloc Vector2[10];
        var shape = sprite.Shape;
        var tint = sprite.color;
        var polygonCount = BuildPolygon(shape, half, polygon);
        for (var y = 0; y < h; y++)
        {
            for (var x = 0; x < w; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f) - half;
                p = new Vector2(p.X * cos - p.Y * sin, p.X * sin + p.Y * cos);
                var color = Shade(sprite, shape, p, half, polygon[..polygonCount]);
                // Here y counts from the bottom, so the row is flipped: y = 0 lands in the last
                // row, h - 1.
                pixels[(h - 1 - y) * w + x] = Tint(color, tint);
            }
        }

        return pixels;
    }

    /// <summary>
    /// Clamping the tint to 0..1 keeps each product within 0..255 for the byte cast.
    /// </summary>
    private static Color32 Tint(Color32 c, Color tint) => new(
        (byte)MathF.Round(c.r * MathX.Clamp01(tint.r)),
        (byte)MathF.Round(c.g * MathX.Clamp01(tint.g)),
        (byte)MathF.Round(c.b * MathX.Clamp01(tint.b)),
        (byte)MathF.Round(c.a * MathX.Clamp01(tint.a)));

    private static Color32 Shade(Sprite sprite, SpriteShape shape, Vector2 p, Vector2 half, ReadOnlySpan<Vector2> polygon)
    {
        var radius = MathF.Min(half.X, half.Y);
        switch (shape)
        {
            // Ignores p, so rotation has no effect on a rectangle.
            case SpriteShape.Rectangle:
                return White(1f);
            case SpriteShape.RoundedRectangle:
                // The radius is capped at half the shorter side, beyond which the two corners of a
                // side would overlap.
                return White(Coverage(RoundedBox(p, half, MathF.Min(sprite.cornerRadius, radius))));
            case SpriteShape.Circle:
                return White(Coverage(p.Length() - radius));
            case SpriteShape.SoftCircle:
            {
                // Falls from 1 at the centre to 0 at the radius, eased at both ends: t = 0.5 gives
                // 0.5, t = 0.25 gives about 0.16.
                var t = MathX.Clamp01(1f - p.Length() / radius);
                return White(t * t * (3f - 2f * t));
            }

            case SpriteShape.Ring:
            {
                // The stroke's centre line sits half a thickness inside the radius, so the ring
                // never passes it. Radius 32 and thickness 6 fill the band from 26 to 32.
                var t = MathF.Min(sprite.thickness, radius);
                return White(Coverage(MathF.Abs(p.Length() - (radius - t * 0.5f)) - t * 0.5f));
            }

            case SpriteShape.Check:
            {
                // Taking the smaller distance joins both strokes; subtracting half the thickness
                // gives them width and round ends.
                var t = sprite.thickness * 0.5f;
                var a = new Vector2(-0.6f, 0.05f) * radius;
                var b = new Vector2(-0.15f, -0.45f) * radius;
                var c = new Vector2(0.65f, 0.5f) * radius;
                return White(Coverage(MathF.Min(Segment(p, a, b), Segment(p, b, c)) - t));
            }

            case SpriteShape.Cross:
            {
                var t = sprite.thickness * 0.5f;
                var r = radius * 0.7f;
                var d = MathF.Min(Segment(p, new Vector2(-r, -r), new Vector2(r, r)), Segment(p, new Vector2(-r, r), new Vector2(r, -r)));
                return White(Coverage(d - t));
            }

            case SpriteShape.Coin:
                return Coin(p, radius);
            default:
            {
                // Shapes without corner points also arrive here and come out transparent, because
                // Polygon returns 1 for them.
                var d = Polygon(p, polygon);
                if (shape == SpriteShape.Play)
                {
                    // Lowering the distance moves the outline outwards and rounds its corners.
                    d -= MathF.Min(sprite.cornerRadius, radius * 0.3f);
                }

                return White(Coverage(d));
            }
        }
    }

    /// <summary>
    /// Writes the corners in order around the outline, as Polygon joins neighbours and closes last
    /// to first, and returns how many were used.
    /// </summary>
    private static int BuildPolygon(SpriteShape shape, Vector2 half, Span<Vector2> points)
    {
        switch (shape)
        {
            case SpriteShape.Triangle:
                points[0] = new Vector2(-half.X, -half.Y);
                points[1] = new Vector2(half.X, -half.Y);
                points[2] = new Vector2(0f, half.Y);
                return 3;
            case SpriteShape.Play:
            {
                var inset = MathF.Min(half.X, half.Y) * 0.15f;
                points[0] = new Vector2(-half.X * 0.7f + inset, -half.Y + inset);
                points[1] = new Vector2(half.X - inset, 0f);
                points[2] = new Vector2(-half.X * 0.7f + inset, half.Y - inset);
                return 3;
            }

            case SpriteShape.Arrow:
            {
                var shaft = half.Y * 0.35f;
                var headStart = half.X * 0.1f;
                points[0] = new Vector2(-half.X, -shaft);
                points[1] = new Vector2(headStart, -shaft);
                points[2] = new Vector2(headStart, -half.Y);
                points[3] = new Vector2(half.X, 0f);
                points[4] = new Vector2(headStart, half.Y);
                points[5] = new Vector2(headStart, shaft);
                points[6] = new Vector2(-half.X, shaft);
                return 7;
            }

            case SpriteShape.Star:
            {
                var outer = MathF.Min(half.X, half.Y);
                var inner = outer * 0.45f;
                for (var i = 0; i < 10; i++)
                {
                    // Starts at the top and steps 36 degrees, alternating outer tips with inner
                    // notches.
                    var a = MathF.PI * 0.5f + i * MathF.PI / 5f;
                    var r = i % 2 == 0 ? outer : inner;
                    points[i] = new Vector2(MathF.Cos(a) * r, MathF.Sin(a) * r);
                }

                return 10;
            }

            default:
                return 0;
        }
    }

    private static Color32 Coin(Vector2 p, float radius)
    {
        var d = p.Length();
        var outer = Coverage(d - radius);
        if (outer <= 0f)
        {
            return new Color32(0, 0, 0, 0);
        }

        var face = Coverage(d - radius * 0.78f);
        var mark = Coverage(RoundedBox(p, new Vector2(radius * 0.12f, radius * 0.42f), radius * 0.1f));
        var color = Blend(s_coinRim, s_coinFace, face);
        color = Blend(color, s_coinMark, mark);
        // Blend returns opaque colours, so the edge alpha has to be set after the last blend.
        color.a = (byte)MathF.Round(outer * 255f);
        return color;
    }

    private static Color32 Blend(Color32 a, Color32 b, float t) => new(
        (byte)MathF.Round(a.r + (b.r - a.r) * t),
        (byte)MathF.Round(a.g + (b.g - a.g) * t),
        (byte)MathF.Round(a.b + (b.b - a.b) * t),
        255);

    private static Color32 White(float alpha) => new(255, 255, 255, (byte)MathF.Round(MathX.Clamp01(alpha) * 255f));

    /// <summary>
    /// Distances are in pixels: an edge through the pixel centre gives 0.5, half a pixel inside
    /// gives 1, half a pixel outside gives 0.
    /// </summary>
    private static float Coverage(float distance) => MathX.Clamp01(0.5f - distance);

    private static float RoundedBox(Vector2 p, Vector2 half, float radius)
    {
        // Measures from the box shrunk by the radius. With half size 10 and radius 4, the point
        // (10, 0) gives q = (4, -6) and distance 4 - 4 = 0, exactly on the edge.
        var q = new Vector2(MathF.Abs(p.X), MathF.Abs(p.Y)) - half + new Vector2(radius, radius);
        var outside = Vector2.Max(q, Vector2.Zero).Length();
        return outside + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
    }

    /// <summary>
    /// Distance to the nearest point of the segment, with h clamped so the ends count too. The
    /// points a and b must differ, or the division is by zero.
    /// </summary>
    private static float Segment(Vector2 p, Vector2 a, Vector2 b)
    {
        var pa = p - a;
        var ba = b - a;
        var h = MathX.Clamp01(Vector2.Dot(pa, ba) / Vector2.Dot(ba, ba));
        return (pa - ba * h).Length();
    }

    /// <summary>Signed distance to a closed polygon (negative inside, by the even-odd rule).</summary>
    private static float Polygon(Vector2 p, ReadOnlySpan<Vector2> v)
    {
        if (v.Length < 3)
        {
            return 1f;
        }

        var d = float.MaxValue;
        var inside = false;
        for (int i = 0, j = v.Length - 1; i < v.Length; j = i, i++)
        {
            d = MathF.Min(d, Segment(p, v[j], v[i]));
            // The first test skips horizontal edges, which keeps the division from being by zero,
            // and counts a corner shared by two edges once.
            if ((v[i].Y > p.Y) != (v[j].Y > p.Y) && p.X < (v[j].X - v[i].X) * (p.Y - v[i].Y) / (v[j].Y - v[i].Y) + v[i].X)
            {
                inside = !inside;
            }
        }

        return inside ? -d : d;
    }
}
