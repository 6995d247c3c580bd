using Engine;
using QuenLib;

namespace Base.Tests.Levels;

/// <summary>A concrete theme with one value of each kind the handlers read.</summary>
public sealed class TestTheme : Theme
{
    public Color TopColor;

    public float Gloss;

    public Texture2D? Pattern;

    public int Count;

    public Material? Ground;

    public Material? SkyBox;

    public Sprite? Badge;

    public UiMaterial? Panel;

    public static TestTheme Create(string name, Color? top = null) => new() { Name = name, TopColor = top ?? Color.White };

    public override string ToString() => Name;
}
