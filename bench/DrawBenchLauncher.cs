using System.Diagnostics;

namespace Bench;

/// <summary>
/// "draw": the drawing bench needs the window library, which only the desktop program links, so this runs
/// the desktop program's own bench (<c>--bench draw</c>) and passes its output and exit code through.
/// Needs a display (run under Xvfb on a machine without one).
/// </summary>
internal static class DrawBenchLauncher
{
    public static int Run()
    {
        var root = FindRepositoryRoot();
        if (root == null)
        {
            Console.Error.WriteLine("bench draw: the repository (Rampart.slnx) was not found above " + AppContext.BaseDirectory);
            return 2;
        }

        var start = new ProcessStartInfo("dotnet") { UseShellExecute = false, WorkingDirectory = root };
        foreach (var arg in new[] { "run", "-c", "Release", "--project", Path.Combine(root, "desktop"), "--", "--bench", "draw" })
        {
            start.ArgumentList.Add(arg);
        }

        using var process = Process.Start(start);
        if (process == null)
        {
            Console.Error.WriteLine("bench draw: could not start dotnet");
            return 1;
        }

        process.WaitForExit();
        return process.ExitCode;
    }

    private static string? FindRepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Rampart.slnx")))
            {
                return dir.FullName;
            }
        }

        return null;
    }
}
