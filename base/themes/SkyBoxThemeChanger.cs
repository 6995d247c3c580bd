using Engine;

namespace QuenLib;

/// <summary>
/// Makes the theme's sky material the scene's sky: the environment's sky colour becomes the material's colour
/// (the engine draws the sky as a colour).
/// </summary>
public sealed class SkyBoxThemeChanger : ThemeHandler
{
    [Authored]
    internal ThemeProperty m_material = new();

    protected internal override void OnThemeUpdate(Theme theme)
    {
        var material = m_material.GetValue<Material>(theme);
        if (material != null)
        {
            RenderSettings.Environment.SkyColor = material.Color;
        }
    }
}
