using System.Diagnostics;
using Engine;

namespace Rampart.Desktop;

/// <summary>Hands http(s) URLs (already checked by the engine) to the desktop's opener.</summary>
public static class SystemBrowser
{
    public static void Open(string url)
    {
        if (!url.StartsWith("http://", StringComparison.OrdinalIgnoreCase) && !url.StartsWith("https://", StringComparison.OrdinalIgnoreCase))
        {
            return;
        }

        try
        {
            // Argument list, no shell: the URL cannot become a command.
            var start = new ProcessStartInfo("xdg-open") { UseShellExecute = false };
            start.ArgumentList.Add(url);
            Process.Start(start)?.Dispose();
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            Log.Warning($"Could not open {url}: {e.Message}");
        }
    }
}
