namespace Engine;

/// <summary>A colour of a <see cref="Gradient"/> at a time in 0..1 (its alpha is ignored; alpha keys give alpha).</summary>
public struct GradientColorKey : ITimedKey
{
    public Color color;
    public float time;

    public GradientColorKey(Color color, float time)
    {
        this.color = color;
        this.time = time;
    }

    readonly float ITimedKey.Time => time;
}
