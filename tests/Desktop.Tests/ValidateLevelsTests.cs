/*
 * Runs the program's entry point in-process with the level-check switch and expects exit code 0
 * and a success line, after checking that the option parser accepts the same switch.
 */
using Rampart.Desktop;

namespace Desktop.Tests;

/// <summary>The program's level check, run as CI runs it.</summary>
[Collection("Engine")]
public sealed class ValidateLevelsTests
{
    [Fact]
    public void ValidateLevels_ChecksTheAuthoredLevels_WithoutADisplay_AndExitsCleanly()
    {
        var options = DesktopOptions.Parse(new[] { "--validate-levels" }, out var error);
        Assert.Null(error);
        Assert.True(options!.ValidateLevels);

        var output = new StringWriter();
        var previous = Console.Out;
        // Console.Out is process-wide, so the finally block puts the old writer back even when
        // Main throws.
        Console.SetOut(output);
        int code;
        try
        {
            code = Program.Main(new[] { "--validate-levels" });
        }
        finally
        {
            Console.SetOut(previous);
        }

        Assert.Equal(0, code);
        Assert.Contains("levels: all sound", output.ToString(), StringComparison.Ordinal);
    }
}
