using System.Numerics;

namespace Engine;

/// <summary>The current world's environment (sky, ambient, sun, fog).</summary>
public static class RenderSettings
{
    public static EnvironmentSettings Environment
    {
        get => World.Require().GetSystem<RenderingSystem>().Environment;
        set => World.Require().GetSystem<RenderingSystem>().Environment = value;
    }

    /// <summary>
    /// The renderer-wide inverted-culling switch: while on, every camera is drawn with front and back faces
    /// swapped, which keeps faces right under a mirrored projection. Off in a new world.
    /// </summary>
    public static bool InvertCulling
    {
        get => World.Current?.FindSystem<RenderingSystem>()?.InvertCulling ?? false;
        set => World.Require().GetSystem<RenderingSystem>().InvertCulling = value;
    }

    /// <summary>The sun as drawn: its direction of travel and its colour times intensity.</summary>
    public static void GetSun(out Vector3 direction, out Color color) => World.Require().GetSystem<RenderingSystem>().GetSun(out direction, out color);
}
