using System.Numerics;
using Engine;

namespace QuenLib;

/// <summary>
/// Immediate-mode drawing in a virtual screen of 320 x 500 units fitted to the screen's short side, with the
/// base library's debug skin (the engine's default skin when the settings have none). Wrap drawing in
/// <see cref="BeginBetter"/> and <see cref="EndBetter"/>.
/// </summary>
public static class BetterGUI
{
    public const float SCREEN_WIDTH = 320.0f;
    public const float SCREEN_HEIGHT = 500.0f;

    private static GuiStyle? s_labelShadowStyle;
    private static Matrix4x4 s_originalMatrix = Matrix4x4.Identity;
    private static bool s_isInitialized;

    /// <summary>Pixels per virtual unit: width / 320 on a portrait screen, else height / 500.</summary>
    public static float ScaleFactor => Screen.Width < Screen.Height ? Screen.Width / SCREEN_WIDTH : Screen.Height / SCREEN_HEIGHT;

    /// <summary>The skin overlays draw with.</summary>
    public static GuiSkin Skin => SingletonHelper.Get<QuenLibSettings>()?.DebugSkin ?? GuiSystemOrThrow.DefaultSkin;

    private static GuiSystem GuiSystemOrThrow => GuiSystem.Active ?? throw new InvalidOperationException("BetterGUI is only valid inside OnGui");

    /// <summary>Scales the GUI to the virtual screen and applies the debug skin.</summary>
    public static void BeginBetter()
    {
        var skin = Skin;
        if (!s_isInitialized)
        {
            s_originalMatrix = Gui.Matrix;
            s_labelShadowStyle = new GuiStyle(skin.label);
            s_labelShadowStyle.normal.textColor = Color.Black;
            s_isInitialized = true;
        }

        var scale = ScaleFactor;
        Gui.Matrix = Matrix4x4.CreateScale(scale, scale, 1f);
        Gui.Skin = skin;
    }

    /// <summary>Restores the GUI matrix in force at the first <see cref="BeginBetter"/> and the engine's skin.</summary>
    public static void EndBetter()
    {
        Gui.Matrix = s_originalMatrix;
        Gui.Skin = GuiSystemOrThrow.DefaultSkin;
    }

    /// <summary>A label with a black drop shadow one unit down and right.</summary>
    public static void Label(Rect rect, string? text)
    {
        if (s_labelShadowStyle != null)
        {
            Gui.Label(new Rect(rect.x + 1f, rect.y + 1f, rect.width, rect.height), text, s_labelShadowStyle);
        }

        Gui.Label(rect, text, Gui.Skin.label);
    }

    [EngineStart(EngineStartPhase.Reset)]
    internal static void ResetState()
    {
        s_labelShadowStyle = null;
        s_originalMatrix = Matrix4x4.Identity;
        s_isInitialized = false;
    }
}
