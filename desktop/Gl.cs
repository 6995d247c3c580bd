using System.Runtime.InteropServices;

namespace Rampart.Desktop;

/// <summary>The few OpenGL calls the drawing library does not offer.</summary>
internal static class Gl
{
    private const uint DepthBufferBit = 0x00000100;

    private static bool s_unavailable;

    /// <summary>Clears only the depth buffer (of the bound target, inside the scissor box).</summary>
    public static void ClearDepth()
    {
        if (s_unavailable)
        {
            return;
        }

        try
        {
            glClear(DepthBufferBit);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            s_unavailable = true;
            Engine.Log.Warning("Depth-only camera clears are not available: " + e.Message);
        }
    }

    [DllImport("libGL.so.1")]
    private static extern void glClear(uint mask);
}
