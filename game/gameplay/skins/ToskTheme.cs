using Engine;
using QuenLib;

/// <summary>A visual theme of the game; theme handlers read its fields by name (the sky handler reads <see cref="SkyBox"/>).</summary>
public class ToskTheme : Theme
{
    public Material? SkyBox;

    public Color TopColor = Color.White;

    public Color BottomColor = Color.White;
}
