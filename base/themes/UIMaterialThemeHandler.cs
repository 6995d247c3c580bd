using Engine;

namespace QuenLib;

/// <summary>Sets the material of a UI graphic (its <c>Material</c> member) to the theme's material.</summary>
public sealed class UIMaterialThemeHandler : ThemeHandler
{
    [Authored]
    internal Component? m_graphic;

    [Authored]
    internal ThemeProperty m_material = new();

    protected internal override void OnThemeUpdate(Theme theme)
    {
        var material = m_material.GetValue<EngineObject>(theme);
        NamedMembers.TrySet(m_graphic!, "Material", material, Name);
    }
}
