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
        if (!ColorKeysSorted())
        {
            colorKeys.Sort(ColorKeyComparer.Instance);
        }
        if (!AlphaKeysSorted())
        {
            alphaKeys.Sort(AlphaKeyComparer.Instance);
        }
    }

    public Color Evaluate(float time)
    {
        SortKeys();
        var rgb = EvaluateColor(time);
        rgb.a = EvaluateAlpha(time);
        return rgb;
    }

    private Color EvaluateColor(float time)
    {
        var count = colorKeys.Count;
        if (count == 0)
        {
            return Color.White;
        }
        if (time <= colorKeys[0].time)
        {
            return colorKeys[0].color;
        }
        for (var i = 1; i < count; i++)
        {
            var next = colorKeys[i];
            if (time <= next.time)
            {
                if (mode == GradientMode.Fixed)
                {
                    return next.color;
                }
                var previous = colorKeys[i - 1];
                var span = next.time - previous.time;
                var t = span > 0f ? (time - previous.time) / span : 1f;
                return Color.LerpUnclamped(previous.color, next.color, t);
            }
        }
        return colorKeys[count - 1].color;
    }

    private float EvaluateAlpha(float time)
    {
        var count = alphaKeys.Count;
        if (count == 0)
        {
            return 1f;
        }
        if (time <= alphaKeys[0].time)
        {
            return alphaKeys[0].alpha;
        }
        for (var i = 1; i < count; i++)
        {
            var next = alphaKeys[i];
            if (time <= next.time)
            {
                if (mode == GradientMode.Fixed)
                {
                    return next.alpha;
                }
                var previous = alphaKeys[i - 1];
                var span = next.time - previous.time;
                var t = span > 0f ? (time - previous.time) / span : 1f;
                return previous.alpha + (next.alpha - previous.alpha) * t;
            }
        }
        return alphaKeys[count - 1].alpha;
    }

    private bool ColorKeysSorted()
    {
        for (var i = 1; i < colorKeys.Count; i++)
        {
            if (colorKeys[i].time < colorKeys[i - 1].time)
            {
                return false;
            }
        }
        return true;
    }

    private bool AlphaKeysSorted()
    {
        for (var i = 1; i < alphaKeys.Count; i++)
        {
            if (alphaKeys[i].time < alphaKeys[i - 1].time)
            {
                return false;
            }
        }
        return true;
    }

    private sealed class ColorKeyComparer : IComparer<GradientColorKey>
    {
        public static readonly ColorKeyComparer Instance = new();

        public int Compare(GradientColorKey x, GradientColorKey y) => x.time.CompareTo(y.time);
    }

    private sealed class AlphaKeyComparer : IComparer<GradientAlphaKey>
    {
        public static readonly AlphaKeyComparer Instance = new();

        public int Compare(GradientAlphaKey x, GradientAlphaKey y) => x.time.CompareTo(y.time);
    }
}
