/*
 * Checks Color against fixed values: HSV conversion both ways, hex parsing and printing,
 * arithmetic, equality and conversion to and from bytes. Float results go through MathAssert.Near
 * because they may be off by rounding, while bytes and text are compared exactly. Hue is a
 * fraction of a full turn, so green is 1/3 and blue 2/3.
 */
namespace Engine.Tests;

public class ColorTests
{
    /// <summary>
    /// Saturation is (max - min) / max: for (0.5, 0.25, 0.25) that is 0.25 / 0.5 = 0.5. Greys have
    /// no hue and black has no saturation either, so those come back as 0 and not as the result of
    /// a division by zero.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 0f, 0f, 1f, 1f)]
    [InlineData(0f, 1f, 0f, 1f / 3f, 1f, 1f)]
    [InlineData(0f, 0f, 1f, 2f / 3f, 1f, 1f)]
    [InlineData(1f, 1f, 0f, 1f / 6f, 1f, 1f)]
    [InlineData(1f, 0f, 1f, 5f / 6f, 1f, 1f)]
    [InlineData(0.5f, 0.25f, 0.25f, 0f, 0.5f, 0.5f)]
    [InlineData(0.4f, 0.4f, 0.4f, 0f, 0f, 0.4f)]
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f)]
    public void RGBToHSV_known_values(float r, float g, float b, float h, float s, float v)
    {
        Color.RGBToHSV(new Color(r, g, b), out var hue, out var saturation, out var value);
        MathAssert.Near(h, hue);
        MathAssert.Near(s, saturation);
        MathAssert.Near(v, value);
    }

    /// <summary>
    /// Hue wraps, so 1 is red again and 1.25 equals 0.25. With zero saturation the hue has no
    /// effect and all three channels equal the value.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 1f, 1f, 0f, 0f)]
    [InlineData(1f, 1f, 1f, 1f, 0f, 0f)]
    [InlineData(0.5f, 1f, 1f, 0f, 1f, 1f)]
    [InlineData(1.25f, 1f, 0.5f, 0.25f, 0.5f, 0f)]
    [InlineData(0.3f, 0f, 0.7f, 0.7f, 0.7f, 0.7f)]
    public void HSVToRGB_known_values(float h, float s, float v, float r, float g, float b)
    {
        MathAssert.Near(new Color(r, g, b), Color.HSVToRGB(h, s, v));
    }

    [Fact]
    public void HSV_round_trips()
    {
        // A fixed seed gives the same colours on each run.
        var random = new Rand(3);
        for (var i = 0; i < 1000; i++)
        {
            var color = new Color(random.NextFloat(), random.NextFloat(), random.NextFloat());
            Color.RGBToHSV(color, out var h, out var s, out var v);
            // Hue must stay below 1, because a full turn is the same as 0.
            Assert.InRange(h, 0f, 0.99999f);
            Assert.InRange(s, 0f, 1f);
            Assert.InRange(v, 0f, 1f);
            MathAssert.Near(color, Color.HSVToRGB(h, s, v), 1e-5f);
        }
    }

    [Fact]
    public void HSVToRGB_hdr_flag_controls_bright_values()
    {
        // With hdr a value of 2 passes through; without it the channel is limited to 1.
        MathAssert.Near(new Color(2f, 0f, 0f), Color.HSVToRGB(0f, 1f, 2f, hdr: true));
        MathAssert.Near(new Color(1f, 0f, 0f), Color.HSVToRGB(0f, 1f, 2f, hdr: false));
    }

    [Theory]
    [InlineData("#FF0000", 255, 0, 0, 255)]
    [InlineData("#00ff7f", 0, 255, 127, 255)]
    [InlineData("#12345678", 0x12, 0x34, 0x56, 0x78)]
    [InlineData("#abcdef00", 0xab, 0xcd, 0xef, 0)]
    public void Parse_hex(string text, byte r, byte g, byte b, byte a)
    {
        var color = Color.Parse(text);
        Assert.Equal(new Color32(r, g, b, a), color.ToBytes());
    }

    /// <summary>
    /// Null counts as empty. Each failure must leave the colour at its default, name the cause, and
    /// give the same message in the exception that Parse throws.
    /// </summary>
    [Theory]
    [InlineData(null, "empty")]
    [InlineData("", "empty")]
    [InlineData("FF0000", "must start with '#'")]
    [InlineData("#FFF", "3 hex digits")]
    [InlineData("#FF00000", "7 hex digits")]
    [InlineData("#GG0000", "'G'")]
    [InlineData("#FF00 0", "' '")]
    [InlineData("#FF0000F-", "'-'")]
    public void TryParse_reports_what_is_wrong(string? text, string expectedInError)
    {
        Assert.False(Color.TryParse(text, out var color, out var error));
        Assert.Equal(default, color);
        Assert.NotNull(error);
        Assert.Contains(expectedInError, error);
        var thrown = Assert.Throws<FormatException>(() => Color.Parse(text));
        Assert.Equal(error, thrown.Message);
    }

    [Fact]
    public void ToHex_round_trips_and_clamps()
    {
        // The channel 128 / 255 prints as 80 in hex.
        Assert.Equal("#FF8000FF", new Color(1f, 128f / 255f, 0f).ToHex());
        Assert.Equal("#FF8000", new Color(1f, 128f / 255f, 0f).ToHex(includeAlpha: false));
        // Channels are clamped before printing: 3 becomes FF and -1 becomes 00.
        Assert.Equal("#FF000000", new Color(3f, -1f, 0f, 0f).ToHex());
        foreach (var text in new[] { "#00000000", "#7F7F7F80", "#FFFFFFFF", "#0A141E28" })
        {
            Assert.Equal(text, Color.Parse(text).ToHex());
        }
    }

    [Fact]
    public void Operators_and_lerp()
    {
        var a = new Color(0.2f, 0.4f, 0.6f, 0.8f);
        var b = new Color(0.6f, 0.2f, 0.0f, 0.4f);
        // Sums and differences are not clamped, so alpha reaches 1.2 here and red drops to -0.4 on
        // the next line.
        MathAssert.Near(new Color(0.8f, 0.6f, 0.6f, 1.2f), a + b);
        MathAssert.Near(new Color(-0.4f, 0.2f, 0.6f, 0.4f), a - b);
        MathAssert.Near(new Color(0.1f, 0.2f, 0.3f, 0.4f), a * 0.5f);
        MathAssert.Near(new Color(0.1f, 0.2f, 0.3f, 0.4f), 0.5f * a);
        MathAssert.Near(new Color(0.12f, 0.08f, 0f, 0.32f), a * b);
        MathAssert.Near(new Color(0.4f, 0.3f, 0.3f, 0.6f), Color.Lerp(a, b, 0.5f));
        // Lerp limits the factor 4 to 1 and returns b. LerpUnclamped goes past it: blue is 0.6 +
        // (0 - 0.6) × 2 = -0.6.
        MathAssert.Near(b, Color.Lerp(a, b, 4f));
        MathAssert.Near(new Color(1.0f, 0.0f, -0.6f, 0.0f), Color.LerpUnclamped(a, b, 2f));
    }

    [Fact]
    public void Equality_grayscale_and_text()
    {
        Assert.Equal(Color.Red, new Color(1f, 0f, 0f));
        Assert.True(Color.Red != Color.Red.WithAlpha(0.5f));
        // Equal colours must share a hash code, or lookups in hashed collections would miss.
        Assert.Equal(Color.Red.GetHashCode(), new Color(1f, 0f, 0f, 1f).GetHashCode());
        MathAssert.Near(1f, Color.White.Grayscale);
        MathAssert.Near(0.299f, Color.Red.Grayscale);
        Assert.Equal("RGBA(1.000, 0.500, 0.000, 1.000)", new Color(1f, 0.5f, 0f).ToString());
        Assert.Equal(new Color32(0, 0, 0, 0), Color.Clear.ToBytes());
        // The assignment uses the implicit conversion from bytes: 51 / 255 = 0.2 and 102 / 255 =
        // 0.4.
        Color back = new Color32(255, 0, 51, 102);
        MathAssert.Near(new Color(1f, 0f, 0.2f, 0.4f), back);
    }
}
