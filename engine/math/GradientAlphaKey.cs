namespace Engine;

/// <summary>An alpha of a <see cref="Gradient"/> at a time in 0..1.</summary>
public struct GradientAlphaKey : ITimedKey
{
    public float alpha;
    public float time;

    public GradientAlphaKey(float alpha, float time)
    {
        this.alpha = alpha;
        this.time = time;
    }

    readonly float ITimedKey.Time => time;
}
