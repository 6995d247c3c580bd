using Engine;

namespace Korvalet;

/// <summary>Colour blending through hue, saturation and value, the shorter way round the hue circle.</summary>
internal static class HsvBlend
{
    /// <summary>Blends <paramref name="a"/> towards <paramref name="b"/> by <paramref name="x"/> (not clamped); alpha is 1.</summary>
    public static Color Lerp(Color a, Color b, float x)
    {
        Color.RGBToHSV(a, out var h1, out var s1, out var v1);
        Color.RGBToHSV(b, out var h2, out var s2, out var v2);
        if (h2 > h1 + 0.5f)
        {
            h1 += 1f;
        }
        else if (h2 < h1 - 0.5f)
        {
            h2 += 1f;
        }

        var h = (h1 + 1f + (h2 - h1) * x) % 1f;
        var c = Color.HSVToRGB(h, s1 + (s2 - s1) * x, v1 + (v2 - v1) * x, hdr: true);
        return new Color(c.r, c.g, c.b, 1f);
    }
}
