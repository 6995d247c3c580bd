namespace Engine;

/// <summary>
/// A font family for UI and GUI text. Layout uses its <see cref="Metrics"/> (em units per character); the host
/// rasterises the glyphs. <see cref="Default"/> measures with the built-in table of the family the desktop loads;
/// a host that draws another face sets metrics that match it.
/// </summary>
public sealed class Font : EngineObject
{
    private static int s_metricsVersion;
    private IFontMetrics m_metrics;
    private int m_version;

    public Font(string name, IFontMetrics? metrics = null)
    {
        Name = name;
        m_metrics = metrics ?? BuiltinFontMetrics.Instance;
    }

    public Font()
        : this("Sans")
    {
    }

    public static Font Default { get; } = new("Sans");

    public IFontMetrics Metrics
    {
        get => m_metrics;
        set
        {
            m_metrics = value ?? BuiltinFontMetrics.Instance;
            m_version++;
            Interlocked.Increment(ref s_metricsVersion);
        }
    }

    /// <summary>Changes when the metrics of any font change, so canvases lay out again.</summary>
    internal static int MetricsVersion => Volatile.Read(ref s_metricsVersion);

    /// <summary>Changes when the metrics change, so texts re-layout.</summary>
    public int Version => m_version;

    /// <summary>Height of one line at <paramref name="size"/>.</summary>
    public float LineHeight(float size) => (m_metrics.Ascent + m_metrics.Descent) * size;

    /// <summary>Advance of one character in units at <paramref name="size"/> (0 when the font lacks it).</summary>
    public float GetAdvance(int c, float size, FontStyle style = FontStyle.Normal)
    {
        return m_metrics.TryGetGlyph(c, style is FontStyle.Bold or FontStyle.BoldItalic, out var g) ? g.Advance * size : 0f;
    }

    /// <summary>Whether the font has <paramref name="c"/>, and its advance in units at <paramref name="size"/>.</summary>
    public bool TryGetCharacterAdvance(int c, float size, FontStyle style, out float advance)
    {
        var found = m_metrics.TryGetGlyph(c, style is FontStyle.Bold or FontStyle.BoldItalic, out var g);
        advance = found ? g.Advance * size : 0f;
        return found;
    }
}
