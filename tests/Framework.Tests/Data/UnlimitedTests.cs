/*
 * Pins down the arithmetic, ordering and text of unlimited, a number held as a value times 1000 to
 * the power of an exponent. Each case builds operands from such pairs and checks the resulting
 * pair or its text.
 */
using System.Globalization;
using Korvalet;

namespace Framework.Tests.Data;

public sealed class UnlimitedTests
{
    /// <summary>
    /// Results move to the exponent that fits: 999 + 2 = 1001 becomes 1.001 with exponent 1, and
    /// 1000 - 500 becomes 500 with exponent 0. A difference below zero, such as 5000 - 6000, ends
    /// at 0.
    /// </summary>
    [Theory]
    [InlineData(999f, 0, '+', 2f, 0, 1.001f, 1)]
    [InlineData(1f, 2, '+', 500f, 1, 1.5f, 2)]
    [InlineData(0f, 0, '+', 0f, 3, 0f, 0)]
    [InlineData(2f, 1, '-', 500f, 0, 1.5f, 1)]
    [InlineData(1f, 1, '-', 500f, 0, 500f, 0)]
    [InlineData(5f, 1, '-', 6f, 1, 0f, 0)]
    [InlineData(5f, 0, '-', 1f, 1, 0f, 0)]
    [InlineData(7f, 2, '-', 7f, 2, 0f, 0)]
    public void AdditionAndSubtraction(float av, int ae, char op, float bv, int be, float value, int exponent)
    {
        var a = new unlimited(av, ae);
        var b = new unlimited(bv, be);
        var r = op == '+' ? a + b : a - b;
        // Compared to three decimals, because float arithmetic is not exact.
        Assert.Equal(value, r.value, 3);
        Assert.Equal(exponent, r.exponent);
    }

    /// <summary>
    /// The exponent moves both ways: 500 * 4 = 2000 carries to 2 one step up, while 2 * 0.0001 =
    /// 0.0002 becomes 0.2 one step down.
    /// </summary>
    [Theory]
    [InlineData(500f, 2, 4f, 2f, 3)]
    [InlineData(2f, 1, 0.0001f, 0.2f, 0)]
    [InlineData(3f, 0, 0f, 0f, 0)]
    public void Multiplication(float v, int e, float factor, float value, int exponent)
    {
        var r = new unlimited(v, e) * factor;
        Assert.Equal(value, r.value, 3);
        Assert.Equal(exponent, r.exponent);
    }

    [Fact]
    public void Comparisons_UseExponentsFirst()
    {
        // 2 with exponent 1 is 2000, so it beats 999 although its value part is smaller.
        Assert.False(new unlimited(2, 1) < new unlimited(999, 0));
        Assert.True(new unlimited(2, 1) > new unlimited(999, 0));
        Assert.True(new unlimited(3, 1) <= new unlimited(3, 1));
        Assert.True(new unlimited(4, 1) >= new unlimited(3, 1));
        Assert.True(new unlimited(1, 0) < new unlimited(2, 0));
    }

    /// <summary>
    /// Two-letter suffixes start at exponent 9 and count like spreadsheet columns: 9 + 25 = 34 is
    /// AZ, 35 is BA, 9 + 675 = 684 is ZZ, and 685 needs a third letter.
    /// </summary>
    [Theory]
    [InlineData(0f, 0, "0")]
    [InlineData(5f, 0, "5.00")]
    [InlineData(12.345f, 2, "12.3m")]
    [InlineData(999.6f, 0, "1000")]
    [InlineData(5000f, 0, "5000")]
    [InlineData(1.001f, 1, "1.00k")]
    [InlineData(2f, 3, "2.00b")]
    [InlineData(250f, 4, "250t")]
    [InlineData(1f, 5, "1.00q")]
    [InlineData(1f, 6, "1.00Q")]
    [InlineData(1f, 7, "1.00u")]
    [InlineData(1f, 8, "1.00U")]
    [InlineData(1f, 9, "1.00AA")]
    [InlineData(1f, 34, "1.00AZ")]
    [InlineData(1f, 35, "1.00BA")]
    [InlineData(1f, 684, "1.00ZZ")]
    [InlineData(1f, 685, "1.00AAA")]
    public void Text_WithEverySuffixBand(float value, int exponent, string expected)
    {
        var previous = CultureInfo.CurrentCulture;
        // ToString takes no culture here, so the current one is fixed to get a decimal point, then
        // restored.
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        try
        {
            Assert.Equal(expected, new unlimited(value, exponent).ToString());
        }
        finally
        {
            CultureInfo.CurrentCulture = previous;
        }
    }

    [Fact]
    public void ZeroMantissa_HasExponentZero() => Assert.Equal(0, new unlimited(0, 5).exponent);
}
