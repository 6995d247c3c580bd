namespace Engine;

/// <summary>A value drawn uniformly between two bounds each time it is used (equal bounds: a constant).</summary>
[Serializable]
public struct MinMax
{
    public float min;
    public float max;

    public MinMax(float constant)
    {
        min = constant;
        max = constant;
    }

    public MinMax(float min, float max)
    {
        this.min = min;
        this.max = max;
    }

    public static implicit operator MinMax(float constant) => new(constant);

    public readonly float Pick(Rand rand) => min == max ? min : rand.NextFloat(min, max);

    public override readonly string ToString() => min == max ? min.ToString(System.Globalization.CultureInfo.InvariantCulture) : $"{min}..{max}";
}
