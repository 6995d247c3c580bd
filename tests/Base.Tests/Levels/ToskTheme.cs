using Engine;
using QuenLib;

/// <summary>
/// Stand-in for the game's theme type of the same name, so the authored level settings and themes load in
/// these tests, which do not reference the game assembly.
/// </summary>
public sealed class ToskTheme : Theme
{
    public Material? SkyBox;

    public Color TopColor = Color.White;

    public Color BottomColor = Color.White;
}
