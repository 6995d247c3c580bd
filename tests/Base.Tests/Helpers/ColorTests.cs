/*
 * Checks the colour helpers: conversion between RGB and HSV, blending along the hue circle,
 * channel arithmetic, and sampling gradients into values or a texture. Hue, saturation, value and
 * alpha are all fractions, with hue running once round the circle from 0 to 1. The code under test
 * is called without an engine host, so this class needs no shared collection or clean-up.
 */
using Engine;
using QuenLib;

namespace Base.Tests.Helpers;

public sealed class ColorTests
{
    /// <summary>
    /// Used where float arithmetic may round; results that pass through unchanged are compared
    /// exactly.
    /// </summary>
    private const float Tolerance = 1e-5f;

    /// <summary>
    /// From 0.9 to 0.1 the direct step is -0.8, so the way over 1 is taken, a step of +0.2. At t =
    /// 0.25 that gives 0.9 + 0.05 = 0.95, and at t = 0.5 it reaches 1, which wraps to 0. Hues
    /// exactly half a circle apart, 0.25 and 0.75, go through 0.5.
    /// </summary>
    [Theory]
    [InlineData(0.9f, 0.1f, 0.5f, 0f)]
    [InlineData(0.1f, 0.9f, 0.5f, 0f)]
    [InlineData(0.1f, 0.9f, 0f, 0.1f)]
    [InlineData(0.1f, 0.9f, 1f, 0.9f)]
    [InlineData(0.9f, 0.1f, 0.25f, 0.95f)]
    [InlineData(0.25f, 0.75f, 0.5f, 0.5f)]
    [InlineData(0.2f, 0.4f, 0.5f, 0.3f)]
    [InlineData(0.4f, 0.2f, 0.25f, 0.35f)]
    public void LerpHSV_TakesTheShortWayRoundTheHueCircle(float from, float to, float t, float expectedHue)
    {
        var result = ColorUtil.LerpHSV(new ColorHSV(from, 1f, 1f, 1f), new ColorHSV(to, 1f, 1f, 1f), t);
        Assert.Equal(expectedHue, result.h, Tolerance);
    }

    [Fact]
    public void LerpHSV_InterpolatesSaturationValueAndAlphaLinearly()
    {
        var a = new ColorHSV(0.8f, 0.2f, 0.2f, 1f);
        var b = new ColorHSV(0.2f, 0.6f, 1f, 0f);

        var start = ColorUtil.LerpHSV(a, b, 0f);
        Assert.Equal(0.8f, start.h, Tolerance);
        Assert.Equal(0.2f, start.s, Tolerance);
        Assert.Equal(0.2f, start.v, Tolerance);
        Assert.Equal(1f, start.a, Tolerance);

        var middle = ColorUtil.LerpHSV(a, b, 0.5f);
        Assert.Equal(0.4f, middle.s, Tolerance);
        Assert.Equal(0.6f, middle.v, Tolerance);
        Assert.Equal(0.5f, middle.a, Tolerance);
    }

    [Fact]
    public void ToHSV_OfPrimaryColoursAndBlack()
    {
        var red = ColorUtil.ToHSV(new Color(1f, 0f, 0f, 0.5f));
        Assert.Equal((0f, 1f, 1f, 0.5f), (red.h, red.s, red.v, red.a));

        var green = ColorUtil.ToHSV(Color.Green);
        // Hue is a fraction of the circle: green lies at 120 of 360 degrees, hence 1/3, and blue
        // at 240, hence 2/3.
        Assert.Equal(1f / 3f, green.h, Tolerance);
        var blue = ColorUtil.ToHSV(Color.Blue);
        Assert.Equal(2f / 3f, blue.h, Tolerance);

        var black = ColorUtil.ToHSV(Color.Black);
        // The hue is left unchecked, because black has no meaningful one.
        Assert.Equal(0f, black.s);
        Assert.Equal(0f, black.v);
    }

    /// <summary>
    /// The samples let blue, red and green each be the largest channel in turn, then add a grey
    /// without saturation and a magenta where two channels tie.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 0.2f, 0.3f)]
    [InlineData(0.9f, 0.5f, 0.1f)]
    [InlineData(0.3f, 0.8f, 0.6f)]
    [InlineData(0.5f, 0.5f, 0.5f)]
    [InlineData(1f, 0f, 1f)]
    public void ToHSV_ThenToRGB_GivesTheColourBack(float r, float g, float b)
    {
        var back = ColorUtil.ToHSV(new Color(r, g, b, 0.7f)).ToRGB();
        Assert.Equal(r, back.r, Tolerance);
        Assert.Equal(g, back.g, Tolerance);
        Assert.Equal(b, back.b, Tolerance);
        Assert.Equal(0.7f, back.a);
    }

    [Fact]
    public void ToRGB_OfZeroSaturation_IsGrey()
    {
        // The assignment converts implicitly. With saturation 0 the hue 0.37 has no effect and
        // each colour channel equals the value, 0.4.
        Color grey = new ColorHSV(0.37f, 0f, 0.4f, 1f);
        Assert.Equal(new Color(0.4f, 0.4f, 0.4f, 1f), grey);
    }

    [Fact]
    public void Equality_TreatsAllBlacksAndGreysOfOneValueAsEqual()
    {
        // Components that cannot be seen are ignored: hue and saturation when the value is 0, hue
        // alone when the saturation is 0. Alpha still counts, so two blacks of different alpha
        // differ.
        Assert.Equal(new ColorHSV(0.1f, 0.5f, 0f, 1f), new ColorHSV(0.7f, 0.9f, 0f, 1f));
        Assert.True(new ColorHSV(0.1f, 0f, 0.5f, 1f) == new ColorHSV(0.7f, 0f, 0.5f, 1f));
        Assert.True(new ColorHSV(0.1f, 0f, 0.5f, 1f) != new ColorHSV(0.1f, 0f, 0.6f, 1f));
        Assert.True(new ColorHSV(0.1f, 0.5f, 0.5f, 1f) != new ColorHSV(0.2f, 0.5f, 0.5f, 1f));
        Assert.True(new ColorHSV(0.1f, 0.5f, 0f, 1f) != new ColorHSV(0.1f, 0.5f, 0f, 0.5f));
        // Equal colours must hash alike or lookups in hashed collections would miss them, so the
        // hash has to ignore the same components as equality does.
        Assert.Equal(new ColorHSV(0.1f, 0.5f, 0f, 1f).GetHashCode(), new ColorHSV(0.7f, 0.9f, 0f, 1f).GetHashCode());
        Assert.Equal(new ColorHSV(0.1f, 0f, 0.5f, 1f).GetHashCode(), new ColorHSV(0.7f, 0f, 0.5f, 1f).GetHashCode());
    }

    [Fact]
    public void Conversions_FromAndToByteColours()
    {
        ColorHSV fromBytes = new Color32(255, 0, 0, 255);
        Assert.Equal(new ColorHSV(0f, 1f, 1f, 1f), fromBytes);
        Color32 bytes = new ColorHSV(1f / 3f, 1f, 1f, 1f);
        Assert.Equal(new Color32(0, 255, 0, 255), bytes);
    }

    [Fact]
    public void LighterAndDarker_ShiftEachChannelItself()
    {
        var color = new Color(0.1f, 0.2f, 0.3f, 0.4f);

        var lighter = ColorUtil.Lighter(color, 0.5f);
        var darker = ColorUtil.Darker(color, 0.5f);

        Assert.Equal(new Color(0.6f, 0.7f, 0.8f, 0.4f), lighter);
        // The amount is subtracted without clamping, so red becomes 0.1 - 0.5 = -0.4. Alpha is
        // left alone in both directions.
        Assert.Equal(0.1f - 0.5f, darker.r, Tolerance);
        Assert.Equal(0.2f - 0.5f, darker.g, Tolerance);
        Assert.Equal(0.3f - 0.5f, darker.b, Tolerance);
        Assert.Equal(0.4f, darker.a);
    }

    [Fact]
    public void Negative_InvertsColourChannelsOnly()
    {
        Assert.Equal(new Color(0.75f, 0.5f, 0f, 0.3f), ColorUtil.Negative(new Color(0.25f, 0.5f, 1f, 0.3f)));
    }

    /// <summary>
    /// The keys put hue 0 at time 0, 1/3 at 0.5 and 2/3 at 1. Time 0.25 is halfway along the first
    /// span and gives 1/6. Both 1.25 and -0.75 wrap to 0.25; negative times wrap upwards and are
    /// not mirrored.
    /// </summary>
    [Theory]
    [InlineData(0.25f, 1f / 6f)]
    [InlineData(1.25f, 1f / 6f)]
    [InlineData(0.5f, 1f / 3f)]
    [InlineData(0.75f, 0.5f)]
    [InlineData(-0.75f, 1f / 6f)]
    public void EvaluateHSV_InterpolatesBetweenKeys_WithTimeWrapped(float time, float expectedHue)
    {
        var gradient = new Gradient(
            new[] { new GradientColorKey(Color.Red, 0f), new GradientColorKey(Color.Green, 0.5f), new GradientColorKey(Color.Blue, 1f) },
            new[] { new GradientAlphaKey(1f, 0f), new GradientAlphaKey(1f, 1f) });

        Assert.Equal(expectedHue, ColorUtil.EvaluateHSV(gradient, time).h, 1e-4f);
    }

    [Fact]
    public void EvaluateHSV_AfterTheLastKey_HoldsTheLastColour()
    {
        var gradient = new Gradient(
            new[] { new GradientColorKey(Color.Red, 0f), new GradientColorKey(Color.Blue, 0.5f) },
            new[] { new GradientAlphaKey(1f, 0f), new GradientAlphaKey(1f, 1f) });

        Assert.Equal(2f / 3f, ColorUtil.EvaluateHSV(gradient, 0.75f).h, Tolerance);
    }

    [Fact]
    public void EvaluateHSV_WithoutKeys_IsACallerError()
    {
        var gradient = new Gradient();
        // Cleared by hand, so the test does not depend on which keys a new gradient starts with.
        gradient.colorKeys.Clear();
        Assert.Throws<ArgumentOutOfRangeException>(() => ColorUtil.EvaluateHSV(gradient, 0.5f));
    }

    [Fact]
    public void CreateTexture_SamplesTheGradientFromZeroUpToButExcludingOne()
    {
        var gradient = new Gradient(
            new[] { new GradientColorKey(Color.Black, 0f), new GradientColorKey(Color.White, 1f) },
            new[] { new GradientAlphaKey(1f, 0f), new GradientAlphaKey(1f, 1f) });

        var texture = ColorUtil.CreateTexture(gradient, 256);

        Assert.Equal((256, 1), (texture.Width, texture.Height));
        Assert.Equal(new Color32(0, 0, 0, 255), texture.GetPixel(0, 0));
        // Pixel x samples time x / 256, so pixel 128 sits at 0.5 and 127.5 rounds to 128. The last
        // pixel samples 255 / 256, just short of the end, and therefore never reaches full white.
        Assert.Equal(new Color32(128, 128, 128, 255), texture.GetPixel(128, 0));
        Assert.Equal(gradient.Evaluate(255f / 256f).ToBytes(), texture.GetPixel(255, 0));
        Assert.NotEqual(new Color32(255, 255, 255, 255), texture.GetPixel(255, 0));
        Assert.True(texture.Version > 0);
    }
}
