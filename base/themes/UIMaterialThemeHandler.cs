using Engine;

namespace QuenLib;

/// <summary>Sets the material of a UI graphic to the theme's UI material.</summary>
public sealed class UIMaterialThemeHandler : ThemeHandler
{
    [Authored]
    internal Graphic? m_graphic;

    [Authored]
    internal ThemeProperty m_material = new();

    protected internal override void OnThemeUpdate(Theme theme)
    {
        m_graphic!.Material = m_material.GetValue<UiMaterial>(theme);
    }
}
