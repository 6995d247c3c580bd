namespace Engine;

/// <summary>
/// Colour over a time in 0..1 from separate colour and alpha keys. Outside the keys' range the
/// nearest key's value holds; no colour keys give white, no alpha keys give opaque. A new gradient is
/// opaque white from 0 to 1.
/// <para>Keys are kept in time order; lists filled directly (by a loader) are sorted on the first
/// evaluation that finds them out of order. Evaluate allocates nothing.</para>
/// </summary>
public sealed class Gradient
{
    public List<GradientColorKey> colorKeys = new() { new GradientColorKey(Color.White, 0f), new GradientColorKey(Color.White, 1f) };
    public List<GradientAlphaKey> alphaKeys = new() { new GradientAlphaKey(1f, 0f), new GradientAlphaKey(1f, 1f) };
    public GradientMode mode = GradientMode.Blend;

    public Gradient()
    {
    }

    public Gradient(GradientColorKey[] colorKeys, GradientAlphaKey[] alphaKeys, GradientMode mode = GradientMode.Blend)
    {
        SetKeys(colorKeys, alphaKeys);
        this.mode = mode;
    }

    /// <summary>Replaces both key lists (copied and sorted by time).</summary>
    public void SetKeys(GradientColorKey[] colorKeys, GradientAlphaKey[] alphaKeys)
    {
        this.colorKeys.Clear();
        this.colorKeys.AddRange(colorKeys);
        this.alphaKeys.Clear();
        this.alphaKeys.AddRange(alphaKeys);
        SortKeys();
    }

    public void SortKeys()
    {
        TimedKeys.EnsureSorted(colorKeys);
        TimedKeys.EnsureSorted(alphaKeys);
    }

    public Color Evaluate(float time)
    {
        SortKeys();
        var color = Color.White;
        if (colorKeys.Count > 0)
        {
            var next = TimedKeys.FindNext(colorKeys, time, out var t);
            if (next == 0 || next == colorKeys.Count)
            {
                color = colorKeys[next == 0 ? 0 : next - 1].color;
            }
            else
            {
                color = mode == GradientMode.Fixed
                    ? colorKeys[next].color
                    : Color.LerpUnclamped(colorKeys[next - 1].color, colorKeys[next].color, t);
            }
        }
        color.a = 1f;
        if (alphaKeys.Count > 0)
        {
            var next = TimedKeys.FindNext(alphaKeys, time, out var t);
            if (next == 0 || next == alphaKeys.Count)
            {
                color.a = alphaKeys[next == 0 ? 0 : next - 1].alpha;
            }
            else
            {
                var previous = alphaKeys[next - 1].alpha;
                var following = alphaKeys[next].alpha;
                color.a = mode == GradientMode.Fixed ? following : previous + (following - previous) * t;
            }
        }
        return color;
    }
}
