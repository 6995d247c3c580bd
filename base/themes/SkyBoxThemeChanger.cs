using Engine;

namespace QuenLib;

/// <summary>
/// Makes the theme's sky material the scene's sky (<see cref="EnvironmentSettings.SkyMaterial"/>); the sky
/// colour follows the material's colour for hosts that clear to a colour.
/// </summary>
public sealed class SkyBoxThemeChanger : ThemeHandler
{
    [Authored]
    internal ThemeProperty m_material = new();

    protected internal override void OnThemeUpdate(Theme theme)
    {
        var material = m_material.GetValue<Material>(theme);
        var environment = RenderSettings.Environment;
        environment.SkyMaterial = material;
        if (material != null)
        {
            environment.SkyColor = material.Color;
        }
    }
}
