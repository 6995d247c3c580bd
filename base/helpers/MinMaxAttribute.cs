namespace QuenLib;

/// <summary>Editor hint for a two-number range field: limits, shown decimals and step.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class MinMaxAttribute : Attribute
{
    public readonly float m_minLimit;
    public readonly float m_maxLimit;
    public readonly int m_decimalPlace = 2;
    public readonly float m_step = 0.01f;

    public MinMaxAttribute(float min, float max)
    {
        m_minLimit = min;
        m_maxLimit = max;
    }
}
