/*
 * Checks that LogText.EscapeControls writes control characters as \xNN but keeps newlines, tabs
 * and non-ASCII letters.
 */
namespace Engine.Tests.Core;

public sealed class LogTextTests
{
    [Theory]
    [InlineData("plain text, accents é and 中文", "plain text, accents é and 中文")]
    [InlineData("two\nlines\tand a tab", "two\nlines\tand a tab")]
    [InlineData("\u001b[2J\u001b]0;title\u0007", "\\x1B[2J\\x1B]0;title\\x07")]
    [InlineData("over\rwrite", "over\\x0Dwrite")]
    [InlineData("nul\0 del\u007f c1\u009b", "nul\\x00 del\\x7F c1\\x9B")]
    public void ControlCharacters_AreEscaped_OthersKept(string text, string expected)
    {
        Assert.Equal(expected, LogText.EscapeControls(text));
    }

    [Fact]
    public void TextWithoutControls_IsReturnedAsIs()
    {
        var text = "nothing to escape";
        // Same compares references, so an equal but newly built string would fail.
        Assert.Same(text, LogText.EscapeControls(text));
    }
}
