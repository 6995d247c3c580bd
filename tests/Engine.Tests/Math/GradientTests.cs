/*
 * Checks colour gradients, whose colour keys and alpha keys are separate lists sampled at the same
 * time and joined into one result. The tests cover blending, the fixed mode that steps between
 * keys, times beyond the end keys, and lists that are empty or out of order.
 */
namespace Engine.Tests;

public class GradientTests
{
    /// <summary>
    /// Colour and alpha both change over 0..1, so a mix-up between the two tracks shows in the
    /// result.
    /// </summary>
    private static Gradient RedToBlueFading(GradientMode mode = GradientMode.Blend)
    {
        return new Gradient(
            new[] { new GradientColorKey(Color.Red, 0f), new GradientColorKey(Color.Blue, 1f) },
            new[] { new GradientAlphaKey(1f, 0f), new GradientAlphaKey(0f, 1f) },
            mode);
    }

    [Theory]
    [InlineData(0f, 1f, 0f, 0f, 1f)]
    [InlineData(0.25f, 0.75f, 0f, 0.25f, 0.75f)]
    [InlineData(0.5f, 0.5f, 0f, 0.5f, 0.5f)]
    [InlineData(1f, 0f, 0f, 1f, 0f)]
    [InlineData(-1f, 1f, 0f, 0f, 1f)]
    [InlineData(2f, 0f, 0f, 1f, 0f)]
    public void Blend_interpolates_colour_and_alpha_separately(float time, float r, float g, float b, float a)
    {
        MathAssert.Near(new Color(r, g, b, a), RedToBlueFading().Evaluate(time));
    }

    [Fact]
    public void Keys_at_different_times()
    {
        // Time 0.3 is halfway between the keys at 0.2 and 0.4, and 0.7 is halfway between 0.4 and
        // 1. The single alpha key applies at all three sampled times, before and after its own.
        var gradient = new Gradient(
            new[] { new GradientColorKey(Color.Black, 0.2f), new GradientColorKey(Color.White, 0.4f), new GradientColorKey(Color.Red, 1f) },
            new[] { new GradientAlphaKey(0.5f, 0.5f) });
        MathAssert.Near(new Color(0f, 0f, 0f, 0.5f), gradient.Evaluate(0.1f));
        MathAssert.Near(new Color(0.5f, 0.5f, 0.5f, 0.5f), gradient.Evaluate(0.3f));
        MathAssert.Near(new Color(1f, 0.5f, 0.5f, 0.5f), gradient.Evaluate(0.7f));
    }

    /// <summary>
    /// A key covers the time up to and including its own, so 0.5 is still red and 0.51 is already
    /// blue. Past the last key its colour stays.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 0f, 0f)]
    [InlineData(0.3f, 1f, 0f, 0f)]
    [InlineData(0.5f, 1f, 0f, 0f)]
    [InlineData(0.51f, 0f, 0f, 1f)]
    [InlineData(1.5f, 0f, 0f, 1f)]
    public void Fixed_mode_holds_each_key_up_to_its_time(float time, float r, float g, float b)
    {
        var gradient = new Gradient(
            new[] { new GradientColorKey(Color.Red, 0.5f), new GradientColorKey(Color.Blue, 1f) },
            new[] { new GradientAlphaKey(1f, 0f) },
            GradientMode.Fixed);
        MathAssert.Near(new Color(r, g, b, 1f), gradient.Evaluate(time));
    }

    [Fact]
    public void Defaults_empty_lists_and_unsorted_keys()
    {
        Assert.Equal(Color.White, new Gradient().Evaluate(0.5f));
        var empty = new Gradient { colorKeys = new(), alphaKeys = new() };
        Assert.Equal(Color.White, empty.Evaluate(0.5f));

        // Only the colour keys are replaced, so alpha keeps its default of 1. Evaluating also
        // reorders the list itself, which the check on colorKeys[0] relies on.
        var loaded = new Gradient
        {
            colorKeys = new() { new GradientColorKey(Color.Blue, 1f), new GradientColorKey(Color.Red, 0f) },
        };
        MathAssert.Near(new Color(0.5f, 0f, 0.5f, 1f), loaded.Evaluate(0.5f));
        Assert.Equal(0f, loaded.colorKeys[0].time);
    }
}
