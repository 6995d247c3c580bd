/*
 * Covers the small numeric, layer mask, collection and attribute helpers, mostly at their edges:
 * values outside the range, ranges of zero width, bit positions past 31 and enum values that are
 * not declared. The helpers take plain values and need no engine host, so the tests share no
 * state.
 */
using System.ComponentModel;
using QuenLib;

namespace Base.Tests.Helpers;

public sealed class MathAndCollectionTests
{
    private enum Shade
    {
        [Description("pale")]
        Light,
        Dark,
    }

    /// <summary>
    /// A value outside the old range extrapolates, so 2 in 0..1 maps to 30. A reversed old range
    /// works too: 5 lies halfway from 10 to 0 and gives 0.5.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0f, 1f, 10f, 20f, 15f)]
    [InlineData(2f, 0f, 1f, 10f, 20f, 30f)]
    [InlineData(5f, 10f, 0f, 0f, 1f, 0.5f)]
    public void Remap_MapsLinearlyWithoutBounds(float value, float minOld, float maxOld, float minNew, float maxNew, float expected)
    {
        Assert.Equal(expected, QMath.Remap(value, minOld, maxOld, minNew, maxNew), 5);
    }

    [Theory]
    [InlineData(2f, 20f)]
    [InlineData(-1f, 10f)]
    [InlineData(0.25f, 12.5f)]
    public void RemapClamped_HoldsTheNewRange(float value, float expected)
    {
        Assert.Equal(expected, QMath.RemapClamped(value, 0f, 1f, 10f, 20f), 5);
    }

    [Fact]
    public void Remap_WithEqualOldBounds_GivesNotANumberOrInfinity()
    {
        // The old range has width 0, so the division is 0 / 0 here and 1 / 0 in the next line;
        // neither throws.
        Assert.True(float.IsNaN(QMath.Remap(1f, 1f, 1f, 0f, 1f)));
        Assert.True(float.IsInfinity(QMath.Remap(2f, 1f, 1f, 0f, 1f)));
    }

    /// <summary>
    /// Equal bounds give 0 instead of a division by zero, unlike Remap. Otherwise the result may
    /// leave 0..1: (-2 - 0) / 4 = -0.5.
    /// </summary>
    [Theory]
    [InlineData(3f, 3f, 7f, 0f)]
    [InlineData(3f, 3f, -2f, 0f)]
    [InlineData(0f, 4f, 6f, 1.5f)]
    [InlineData(0f, 4f, -2f, -0.5f)]
    public void InverseLerpUnclamped(float a, float b, float value, float expected)
    {
        Assert.Equal(expected, QMath.InverseLerpUnclamped(a, b, value), 5);
    }

    /// <summary>
    /// Shifting an int uses only the low five bits of the count, so layer 33 tests bit 1. Layer 31
    /// is the sign bit, which makes the masked result negative, so a test for "greater than 0"
    /// would miss it.
    /// </summary>
    [Theory]
    [InlineData(0b10, 1, true)]
    [InlineData(0b10, 33, true)]
    [InlineData(0b10, 0, false)]
    [InlineData(unchecked((int)0x80000000), 31, true)]
    [InlineData(-1, 17, true)]
    public void LayerMask_ContainsTestsBitLayerModulo32(int mask, int layer, bool expected)
    {
        Assert.Equal(expected, mask.Contains(layer));
    }

    [Fact]
    public void IsEmpty_CountsElements()
    {
        Assert.True(CollectionHelper.IsEmpty(new List<int>()));
        Assert.False(CollectionHelper.IsEmpty(new[] { 1 }));
    }

    [Fact]
    public void EnumHelper_FindsMemberAttributes()
    {
        Assert.Equal("pale", EnumHelper.GetAttributeOfType<DescriptionAttribute>(Shade.Light)!.Description);
        Assert.Null(EnumHelper.GetAttributeOfType<DescriptionAttribute>(Shade.Dark));
        // Dark is declared but carries no attribute, which gives null; 7 matches no declared
        // member, which is an error.
        Assert.Throws<ArgumentException>(() => EnumHelper.GetAttributeOfType<DescriptionAttribute>((Shade)7));
    }

    [Fact]
    public void MinMax_KeepsItsLimitsAndDefaults()
    {
        var marker = new MinMaxAttribute(1f, 5f);
        Assert.Equal((1f, 5f, 2, 0.01f), (marker.m_minLimit, marker.m_maxLimit, marker.m_decimalPlace, marker.m_step));
    }
}
