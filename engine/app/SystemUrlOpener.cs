using System.ComponentModel;
using System.Diagnostics;

namespace Engine;

/// <summary>
/// Hands http and https URLs to the system's opener (xdg-open on Linux, open on macOS, the shell on
/// Windows). The URL is passed as one argument, never through a shell. For desktop hosts: set
/// <see cref="AppState.UrlOpener"/> to <see cref="Open"/>.
/// </summary>
public static class SystemUrlOpener
{
    public static void Open(string url) => TryOpen(url);

    public static bool TryOpen(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            Log.Error($"Refused to open URL '{url}': only http and https are allowed");
            return false;
        }

        ProcessStartInfo start;
        if (OperatingSystem.IsWindows())
        {
            start = new ProcessStartInfo(uri.AbsoluteUri) { UseShellExecute = true };
        }
        else
        {
            var opener = FindOnPath(OperatingSystem.IsMacOS() ? "open" : "xdg-open");
            if (opener == null)
            {
                Log.Warning($"No system URL opener found; not opening {uri.AbsoluteUri}");
                return false;
            }

            start = new ProcessStartInfo(opener) { UseShellExecute = false };
            start.ArgumentList.Add(uri.AbsoluteUri);
        }

        try
        {
            using var process = Process.Start(start);
            return true;
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            Log.Warning($"Could not open {uri.AbsoluteUri}: {e.Message}");
            return false;
        }
    }

    /// <summary>The full path of an executable on PATH, or null.</summary>
    public static string? FindOnPath(string name)
    {
        var path = Environment.GetEnvironmentVariable("PATH");
        if (string.IsNullOrEmpty(path))
        {
            return null;
        }

        foreach (var folder in path.Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            var candidate = Path.Combine(folder, name);
            if (File.Exists(candidate))
            {
                return candidate;
            }
        }

        return null;
    }
}
