using Engine;

namespace Base.Tests.Themes;

/// <summary>Stands in for a UI image: a colour, a material with a default, and a sprite, by the names the handlers set.</summary>
public sealed class TestGraphic : Behaviour
{
    public static readonly Material SharedDefault = new() { Name = "Default UI" };

    public Color Color = Color.White;

    public Sprite? Sprite;

    private Material? m_material;

    public int MaterialAssignments { get; private set; }

    public Material? Material
    {
        get => m_material;
        set
        {
            m_material = value;
            MaterialAssignments++;
        }
    }

    public Material DefaultMaterial => SharedDefault;
}
