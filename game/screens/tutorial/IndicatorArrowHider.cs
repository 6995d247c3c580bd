using System.Numerics;
using Engine;

/// <summary>A shootable level element whose first use hides its tutorial arrow for good.</summary>
public sealed class IndicatorArrowHider : Interactible
{
    [Authored] private IndicatorArrow? m_indicatorArrow = null;

    public IndicatorArrow? Arrow
    {
        get => m_indicatorArrow;
        set => m_indicatorArrow = value;
    }

    protected override void OnUsed(Vector3 direction)
    {
        if (UseCount == 0)
        {
            m_indicatorArrow?.Hide();
        }
    }
}
