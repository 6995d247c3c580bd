/*
 * Feeds generated strings and numbers to the colour parser, checking that failures are explained
 * and that valid hex text survives a round trip.
 */
using CsCheck;

namespace Engine.Tests;

public class ColorParsePropertyTests
{
    [Fact]
    public void TryParse_never_throws_and_explains_every_failure()
    {
        Gen.String.Sample(ErrorMatchesOutcome);
        // Near misses: '#' followed by six to eight arbitrary characters.
        Gen.Char.Array[6, 8].Select(chars => "#" + new string(chars)).Sample(ErrorMatchesOutcome);
    }

    /// <summary>
    /// Success must leave the error null and failure must fill it; an exception fails the sample
    /// too.
    /// </summary>
    private static bool ErrorMatchesOutcome(string text)
    {
        var ok = Color.TryParse(text, out _, out var error);
        return ok ? error is null : !string.IsNullOrEmpty(error);
    }

    [Fact]
    public void Hex_text_round_trips()
    {
        Gen.UInt.Select(value => $"#{value:X8}").Sample(text => Color.Parse(text).ToHex() == text);
        // ToHex writes capitals, so lowercase input is compared in upper case.
        Gen.UInt[0, 0xFFFFFF].Select(value => $"#{value:x6}").Sample(text => Color.Parse(text).ToHex(includeAlpha: false) == text.ToUpperInvariant());
    }
}
