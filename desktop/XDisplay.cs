using System.Runtime.InteropServices;

namespace Rampart.Desktop;

/// <summary>
/// Checks that the X display the window would open on answers. The window library aborts the process
/// (in native code, without a message) when DISPLAY names no running server, so this runs first.
/// </summary>
public static class XDisplay
{
    /// <summary>
    /// Null when <paramref name="display"/> can be opened; otherwise why not. The X client library itself
    /// opens and closes the display, exactly as the window library will.
    /// </summary>
    public static string? Problem(string display)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
        {
            return null;
        }

        try
        {
            var connection = XOpenDisplay(display);
            if (connection == IntPtr.Zero)
            {
                return $"no X server answers on the display '{display}' (DISPLAY), or it refused the connection";
            }

            _ = XCloseDisplay(connection);
            return null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return $"the X client library (libX11.so.6) is not installed, so no window can open on '{display}'";
        }
    }

    [DllImport("libX11.so.6", CharSet = CharSet.Ansi, BestFitMapping = false, ThrowOnUnmappableChar = true)]
    private static extern IntPtr XOpenDisplay(string displayName);

    [DllImport("libX11.so.6")]
    private static extern int XCloseDisplay(IntPtr display);
}
