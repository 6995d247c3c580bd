/*
 * Checks how one living property changes a single vertex, given a rate and the centre of its
 * character. The curve turns the rate into a value; Scale multiplies the distance from the centre
 * by value × amplitude, Offset adds that product to the position, and Alpha writes the value into
 * the colour. The tests call the static calculator or the property's own ApplyTransform and need
 * no engine host.
 */
using System.Numerics;
using Engine;
using Korvalet;
using Korvalet.Internal.UIEssentials;

namespace Framework.Tests.Animation;

public sealed class LivingPropertyCalculatorTests
{
    /// <summary>
    /// The test vertex lies 2 right of and 4 above this point, so mixed-up axes show in the result.
    /// </summary>
    private static readonly Vector3 Center = new(10f, 20f, 0f);

    /// <summary>
    /// Scale by 3 × 0.5 = 1.5 gives 10 + 2 × 1.5 = 13 and 20 + 4 × 1.5 = 26. Offset by -2 × 0.25
    /// moves both axes by -0.5. Names are case-sensitive, and an unknown or null name leaves the
    /// vertex as it is.
    /// </summary>
    [Theory]
    // name, curve, axis, amplitude, rate, expected x, y of the vertex starting at (12, 24, 5)
    [InlineData("Scale", CurveShape.CardSin, LivingProperty.Axis.XY, 1f, 0f, 10f, 20f)]
    [InlineData("Scale", CurveShape.CardSin, LivingProperty.Axis.XY, 1f, 1f, 12f, 24f)]
    [InlineData("Scale", CurveShape.Linear, LivingProperty.Axis.X, 1f, 0.5f, 11f, 24f)]
    [InlineData("Scale", CurveShape.Linear, LivingProperty.Axis.Y, 2f, 0.5f, 12f, 24f)]
    [InlineData("Scale", CurveShape.Linear, LivingProperty.Axis.XY, 3f, 0.5f, 13f, 26f)]
    [InlineData("Offset", CurveShape.CardSin, LivingProperty.Axis.Y, 1f, 1f, 12f, 25f)]
    [InlineData("Offset", CurveShape.Linear, LivingProperty.Axis.X, 4f, 0.5f, 14f, 24f)]
    [InlineData("Offset", CurveShape.Linear, LivingProperty.Axis.XY, -2f, 0.25f, 11.5f, 23.5f)]
    [InlineData("scale", CurveShape.Linear, LivingProperty.Axis.XY, 1f, 0f, 12f, 24f)]
    [InlineData("Rotate", CurveShape.Linear, LivingProperty.Axis.XY, 1f, 0f, 12f, 24f)]
    [InlineData(null, CurveShape.Linear, LivingProperty.Axis.XY, 1f, 0f, 12f, 24f)]
    public void ScaleAndOffsetMoveTheVertex_OtherNamesDoNothing(string? name, CurveShape curve, LivingProperty.Axis axis, float amplitude, float rate, float x, float y)
    {
        var property = new LivingProperty(name) { curveModifier = curve, axis = axis, amplitude = amplitude };
        var vertex = Vertex();

        LivingPropertyCalculator.ApplyTransform(property, rate, Center, ref vertex);

        Assert.Equal(x, vertex.Position.X, 4);
        Assert.Equal(y, vertex.Position.Y, 4);
        Assert.Equal(5f, vertex.Position.Z);
        Assert.Equal(new Color32(200, 100, 50, 77), vertex.Color);
    }

    /// <summary>
    /// The value is clamped to 0 to 1, multiplied by 255 and rounded: 0.5 gives 127.5 and so 128,
    /// where cutting off would give 127.
    /// </summary>
    [Theory]
    [InlineData(1.4f, 255)]
    [InlineData(-0.2f, 0)]
    [InlineData(0.5f, 128)]
    [InlineData(0.1f, 26)]
    public void AlphaIsTheClampedCurveValueInEightBits_IgnoringAmplitudeAndAxis(float curveValue, int alpha)
    {
        var property = new LivingProperty("Alpha")
        {
            useCustomCurve = true,
            customCurve = Curve.Constant(0f, 1f, curveValue),
            amplitude = 7f,
            axis = LivingProperty.Axis.X,
        };
        var vertex = Vertex();

        property.ApplyTransform(0.3f, Center, ref vertex);

        Assert.Equal(new Color32(200, 100, 50, (byte)alpha), vertex.Color);
        Assert.Equal(new Vector3(12f, 24f, 5f), vertex.Position);
    }

    [Theory]
    [InlineData(0f, 0)]
    [InlineData(1f, 255)]
    public void DefaultCurveMakesCharactersTransparentAtZeroAndOpaqueAtOne(float rate, int alpha)
    {
        var vertex = Vertex();
        new LivingProperty("Alpha").ApplyTransform(rate, Center, ref vertex);
        Assert.Equal(alpha, vertex.Color.a);
    }

    [Fact]
    public void ACustomCurveReplacesTheCurveShape()
    {
        var property = new LivingProperty("Offset") { useCustomCurve = true, customCurve = Curve.Linear(0f, 0f, 1f, 10f) };
        var vertex = Vertex();
        property.ApplyTransform(0.5f, Center, ref vertex);
        // The curve yields 5 at 0.5, and 24 + 5 = 29. The default shape would move the vertex by
        // little more than 1.
        Assert.Equal(29f, vertex.Position.Y, 3);
    }

    private static UiVertex Vertex() => new(new Vector3(12f, 24f, 5f), new Color32(200, 100, 50, 77), Vector2.Zero);
}
