/// <summary>One range of the multiplier gauge: pointer positions p with <see cref="Min"/> &lt;= p &lt; <see cref="Max"/> (p in [0, 1]) pay <see cref="Multiplier"/>.</summary>
public sealed class GaugeSlot
{
    public float Min;
    public float Max;
    public float Multiplier = 1f;

    public bool Holds(float position) => Min <= position && position < Max;
}
