/*
 * Tests the checks made at startup: whether the data folder can be used, whether an X display
 * answers, and how the command line is parsed into help text. DataFolder.Problem and
 * XDisplay.Problem return null when all is well and otherwise a message, so the tests look for the
 * parts a user needs in it. Folder tests work under a temporary root that is unique to each test
 * and deleted afterwards.
 */
using Rampart.Desktop;

namespace Desktop.Tests;

/// <summary>What the program checks before it opens anything: the data folder, the display and the command line.</summary>
public sealed class StartupChecksTests : IDisposable
{
    private readonly string m_root = Directory.CreateTempSubdirectory("rampart-startup-").FullName;

    public void Dispose() => Directory.Delete(m_root, recursive: true);

    [Fact]
    public void AMissingDataFolderIsCreated_AndAnExistingOneIsUsable()
    {
        // Two missing levels, so the parent has to be created too. The folder must still be empty
        // at the end, which means the check leaves nothing behind.
        var folder = Path.Combine(m_root, "a", "b");

        Assert.Null(DataFolder.Problem(folder));
        Assert.True(Directory.Exists(folder));
        Assert.Null(DataFolder.Problem(folder));
        Assert.Empty(Directory.EnumerateFileSystemEntries(folder));
    }

    [Theory]
    [InlineData("", "it is a file, not a folder")]
    [InlineData("sub", "is a file, not a folder")]
    [InlineData("sub/deeper", "is a file, not a folder")]
    public void ADataFolderThatIsAFile_OrLiesUnderOne_IsRefusedWithTheFolderNamed(string below, string reason)
    {
        var file = Path.Combine(m_root, "file");
        File.WriteAllText(file, "not a folder");
        // An empty suffix tests the file itself, and the others test paths that pass through it.
        // The message must quote the full path that was asked for, not that of the blocking file.
        var folder = below.Length == 0 ? file : Path.Combine(file, below);

        var problem = DataFolder.Problem(folder);

        Assert.NotNull(problem);
        Assert.Contains($"'{Path.GetFullPath(folder)}'", problem, StringComparison.Ordinal);
        Assert.Contains(reason, problem, StringComparison.Ordinal);
        Assert.Equal("not a folder", File.ReadAllText(file));
    }

    [Fact]
    public void AnUnwritableDataFolder_IsRefused()
    {
        if (!OperatingSystem.IsLinux() || Environment.IsPrivilegedProcess)
        {
            // The superuser writes into any folder; the program run as another user covers this.
            return;
        }

        var folder = Path.Combine(m_root, "locked");
        Directory.CreateDirectory(folder);
        // Read and execute allow listing and entering the folder but not creating files in it.
        File.SetUnixFileMode(folder, UnixFileMode.UserRead | UnixFileMode.UserExecute);
        try
        {
            Assert.Contains("cannot be written", DataFolder.Problem(folder), StringComparison.Ordinal);
        }
        finally
        {
            // Restored even when the assertion fails, so that Dispose can delete the folder and
            // anything in it.
            File.SetUnixFileMode(folder, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }
    }

    /// <summary>
    /// Covers a local display, one with a screen number and one reached by host name. The test
    /// needs display 987 to have no server.
    /// </summary>
    [Theory]
    [InlineData(":987")]
    [InlineData(":987.0")]
    [InlineData("localhost:987")]
    public void ADisplayWithNoServer_IsReportedBeforeAnyWindowCall(string display)
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        var problem = XDisplay.Problem(display);

        Assert.NotNull(problem);
        Assert.Contains(display, problem, StringComparison.Ordinal);
    }

    [Fact]
    public void Help_NamesTheKeys_AndWhereDataSavesAndLogsAreKept()
    {
        var options = DesktopOptions.Parse(new[] { "--help", "--data-dir", m_root }, out var error);

        Assert.Null(error);
        Assert.True(options!.Help);
        var help = options.HelpText();
        // Finding m_root in the text shows that help reports the folder given on the command line.
        foreach (var expected in new[] { "F9", "F11", "F12", "debug menu", "preferences.json", "rampart.log", "screenshots/", "--data-dir", m_root })
        {
            Assert.Contains(expected, help, StringComparison.Ordinal);
        }
    }
}
