/*
 * Checks how the tuning parser turns override text into typed values, and how it fails on bad
 * text. ParseSetup splits a text such as "a=$1;b=$2" into named pairs, while Parse reads one value
 * and reports its kind as single, array or function. Bad input has three outcomes that the tests
 * keep apart: a pair with neither key nor value, a null result with a logged error, or a
 * FormatException. The last test feeds random text through both methods and accepts only the
 * FormatException. A log capture lives as long as each test case, so error counts belong to that
 * case alone.
 */
using System.Numerics;
using CsCheck;
using Engine;
using Korvalet;
using Korvalet.Internal.Dosage;
using Korvalet.Internal.Dosage.TarnBolt;

namespace Framework.Tests.Tuning;

[Collection("Engine")]
public sealed class ParserTests : IDisposable
{
    private readonly LogCapture m_log = new();

    public void Dispose() => m_log.Dispose();

    /// <summary>
    /// A format error shows up as a pair whose key and value are both null, next to the pairs that
    /// were read. One trailing ";" is accepted, but ";;" leaves an empty segment: "a=$1;;" still
    /// yields "a" and adds the error pair. A backslash keeps "=" in the name, so the last row is
    /// one pair named "a=b".
    /// </summary>
    [Theory]
    [InlineData("a=$1;b=$2", "a,b", false)]
    [InlineData("a=$1;", "a", false)]
    [InlineData("", "", false)]
    [InlineData("a=$1;;", "a", true)]
    [InlineData("a==$1", "", true)]
    [InlineData("=5", "", true)]
    [InlineData("a", "", true)]
    [InlineData("a=", "", true)]
    [InlineData("a\\=b=$1", "a=b", false)]
    public void ParseSetup_Pairs(string text, string names, bool formatError)
    {
        var pairs = DosageMireloParser.ParseSetup(text).ToList();
        var named = pairs.Where(p => p.Key != null).Select(p => p.Key).ToArray();
        // Splitting an empty string gives one empty entry, not none, so the rows that expect no
        // names need the explicit empty array.
        Assert.Equal(names.Length == 0 ? Array.Empty<string>() : names.Split(','), named);
        Assert.Equal(formatError, pairs.Any(p => p.Key == null && p.Value == null));
    }

    [Fact]
    public void ParseSetup_EscapedSeparatorStaysInTheValue()
    {
        // Assert.Single proves that the escaped ";" did not start a second pair. The backslash
        // itself is dropped from the value.
        var pair = Assert.Single(DosageMireloParser.ParseSetup("a=x\\;y"));
        var entries = Assert.IsType<TickedValue<string>[]>(pair.Value!.data);
        Assert.Equal("x;y", entries[0].value);
    }

    /// <summary>
    /// A leading "$" asks for a typed value; without it, even with only a space before it, the text
    /// stays a string. "|" separates array entries and "$$" starts a function. An array whose first
    /// entry is typed therefore writes "$\$1", because "$$1" would read as a function. Values after
    /// a tick need their own "$" too: "$0:$1.0" gives 1f, while "$0:1.0" gives the string "1.0".
    /// </summary>
    public static TheoryData<string, DosedValueType, object[]> ValueCases => new()
    {
        { "hello", DosedValueType.Single, new object[] { "hello" } },
        { "$5", DosedValueType.Single, new object[] { 5 } },
        { "$5.0", DosedValueType.Single, new object[] { 5f } },
        { "$TRUE", DosedValueType.Single, new object[] { true } },
        { "$ 7", DosedValueType.Single, new object[] { 7 } },
        { " $7", DosedValueType.Single, new object[] { " $7" } },
        { "$#F00", DosedValueType.Single, new object[] { new Color(1, 0, 0, 1) } },
        { "$0.5,0.5,0.5,1", DosedValueType.Single, new object[] { new Color(0.5f, 0.5f, 0.5f, 1) } },
        { "$0.5,1.5", DosedValueType.Single, new object[] { new Vector2(0.5f, 1.5f) } },
        { "$1.0,2.0,3.0", DosedValueType.Single, new object[] { new Vector3(1, 2, 3) } },
        { "$1.0->2.5", DosedValueType.Single, new object[] { new Ranged<float>(1, 2.5f) } },
        { "$a|b|c", DosedValueType.Array, new object[] { "a", "b", "c" } },
        { "$\\$1|$2|$3", DosedValueType.Array, new object[] { 1, 2, 3 } },
        { "$\\$1.5|$2", DosedValueType.Array, new object[] { 1.5f, 2f } },
        { "$$1|$2", DosedValueType.Function, new object[] { 1, 2 } },
        { "$$0:$1.0|$10:$2.5", DosedValueType.Function, new object[] { 1f, 2.5f } },
        { "$$0:1.0|$10:2.5", DosedValueType.Function, new object[] { "1.0", "2.5" } },
    };

    [Theory]
    [MemberData(nameof(ValueCases))]
    public void Parse_Values(string text, DosedValueType kind, object[] values)
    {
        var data = DosageMireloParser.Parse(text, out var parsedKind);
        Assert.NotNull(data);
        Assert.Equal(kind, parsedKind);
        var entries = data!.Cast<ITickedValue>().ToArray();
        // Boxed values compare with their type, so this also tells "$5" (int) from "$5.0" (float).
        // In "$\$1.5|$2" the second entry must come out as 2f to match the first.
        Assert.Equal(values, entries.Select(e => e.BoxedValue).ToArray());
        Assert.Empty(m_log.Errors);
    }

    [Fact]
    public void Parse_FunctionTicks_AndColourAlpha()
    {
        var ticks = DosageMireloParser.Parse("$$0:$1.0|$10:$2.5", out _)!.Cast<ITickedValue>().Select(e => e.Tick);
        Assert.Equal(new[] { 0f, 10f }, ticks);
        // Entries without a tick get their position as tick, here 0 and 1.
        Assert.Equal(new[] { 0f, 1f }, DosageMireloParser.Parse("$$1|$2", out _)!.Cast<ITickedValue>().Select(e => e.Tick));
        var color = (Color)DosageMireloParser.Parse("$#FF000080", out _)!.Cast<ITickedValue>().Single().BoxedValue!;
        // The fourth hex pair is alpha: 80 is 128 of 255, about 0.502.
        Assert.Equal(128 / 255f, color.a, 4);
    }

    /// <summary>
    /// These texts give null plus an error that quotes the whole text. "$1-&gt;2.5" fails although
    /// "$1.0-&gt;2.5" is a valid float range, so the decimal point on the lower end matters.
    /// </summary>
    [Theory]
    [InlineData("$hello")]
    [InlineData("$#GG0000")]
    [InlineData("$1->2.5")]
    [InlineData("$$1-2:$5|$3:$6")]
    [InlineData("$$5")]
    public void Parse_Unreadable_LogsAndGivesNothing(string text)
    {
        Assert.Null(DosageMireloParser.Parse(text, out _));
        Assert.Contains("Cannot parse Splitrun value \"" + text + "\". Please check your format.", m_log.Errors);
    }

    /// <summary>
    /// Here the exception leaves Parse instead of a null result, so a caller has to be ready for
    /// both.
    /// </summary>
    [Theory]
    [InlineData("$1.0->")]
    [InlineData("$1|$2.5")]
    [InlineData("$$0:$1|")]
    [InlineData("$")]
    public void Parse_ErrorsThatEndTheRemoteLayer_Throw(string text)
    {
        Assert.Throws<FormatException>(() => DosageMireloParser.Parse(text, out _));
    }

    /// <summary>
    /// What decides the outcome is an empty operand. With a number in every place, as in
    /// "$1-&gt;2-&gt;3", the result is null; with a gap before, between or after the arrows, Parse
    /// throws.
    /// </summary>
    [Theory]
    [InlineData("$1->2->3", false)]
    [InlineData("$1.0->2.0->3.0->4.0", false)]
    [InlineData("$1->->2", true)]
    [InlineData("$1->2->", true)]
    [InlineData("$->1->2", true)]
    public void Parse_SecondArrow_GivesNoValueOrEndsTheLayer(string text, bool endsLayer)
    {
        if (endsLayer)
        {
            Assert.Throws<FormatException>(() => DosageMireloParser.Parse(text, out _));
        }
        else
        {
            Assert.Null(DosageMireloParser.Parse(text, out _));
        }
    }

    [Fact]
    public void Parse_LongChainOfArrows_IsReadInOnePass()
    {
        // Reading the upper end as a nested range recursed once per arrow and copied the rest each time.
        var text = "$" + string.Join("->", Enumerable.Repeat("1", 50_000));
        // The text holds 49,999 arrows. A stack overflow cannot be caught in .NET and would end
        // the whole test run, so depth must not grow with the input. The single error also shows
        // that the failure is reported once, not per arrow.
        Assert.Null(DosageMireloParser.Parse(text, out _));
        Assert.Single(m_log.Errors);
    }

    [Fact]
    public void RandomOverrideTexts_OnlyEverReportFormatErrors()
    {
        // One thread: the parser shares its scratch buffers, like the game's single main thread.
        var chars = Gen.Char["$\\|;=:->#,.0123456789abcTtrueF \t"];
        // This alphabet is made of the parser's own separators, digits and letters of "True", so
        // short samples often reach the deeper branches. The second run uses arbitrary strings
        // instead.
        Gen.String[chars, 0, 40].Sample(text =>
        {
            try
            {
                // Enumerating the pairs and reading their data both happen inside the try, so a
                // FormatException from either is accepted, and it skips the Parse call for that
                // sample. Any other exception fails the test.
                foreach (var pair in DosageMireloParser.ParseSetup(text))
                {
                    _ = pair.Value?.data;
                }

                DosageMireloParser.Parse(text, out _);
            }
            catch (FormatException)
            {
            }
        }, iter: 3000, threads: 1);
        Gen.String.Sample(text =>
        {
            try
            {
                DosageMireloParser.Parse(text, out _);
            }
            catch (FormatException)
            {
            }
        }, iter: 1000, threads: 1);
    }
}
