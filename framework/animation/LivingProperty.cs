using System.Numerics;
using Engine;

namespace Korvalet.Internal.UIEssentials;

/// <summary>
/// One effect of a <see cref="LivingText"/> on each character: "Scale", "Offset" or "Alpha" (exact, case-sensitive;
/// any other name does nothing), driven by the character's rate through <see cref="curveModifier"/> or
/// <see cref="customCurve"/>.
/// </summary>
[Serializable]
public sealed class LivingProperty
{
    public string? name;
    public CurveShape curveModifier = CurveShape.CardSin;
    public bool useCustomCurve;
    public Curve? customCurve;
    public Axis axis = Axis.Y;

    /// <summary>Factor of the curve value for "Scale" and "Offset".</summary>
    public float amplitude = 1f;

    public LivingProperty(string? name)
    {
        this.name = name;
    }

    /// <summary>For content: an entry without a name until one is read.</summary>
    private LivingProperty()
    {
    }

    public enum Axis
    {
        X = 0,
        Y = 1,
        XY = 2,
    }

    public void ApplyTransform(float rate, Vector3 center, ref UiVertex vertex) =>
        LivingPropertyCalculator.ApplyTransform(this, rate, center, ref vertex);
}
