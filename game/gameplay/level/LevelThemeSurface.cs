using Engine;
using QuenLib;

/// <summary>
/// A surface of a level (its ground, say) drawn in a colour of the theme in force: the theme's colour field named by
/// <see cref="m_colorProperty"/> becomes the main colour of its renderer's own material (one copy per level,
/// made at the first theme; instanced draws take the colour per instance, so the batch holds).
/// The scene's <see cref="LevelThemeHandler"/> applies it when a level loads and when the theme changes.
/// </summary>
public sealed class LevelThemeSurface : Behaviour
{
    [Authored]
    private ThemeProperty m_colorProperty = new();

    /// <summary>Colours the renderer from <paramref name="theme"/>; a theme field that is not a colour changes nothing.</summary>
    public void Apply(Theme theme)
    {
        ArgumentNullException.ThrowIfNull(theme);
        var renderer = GetComponent<MeshRenderer>();
        if (renderer == null || m_colorProperty.GetValue<object>(theme) is not Color color)
        {
            return;
        }

        renderer.Material.Color = color;
    }
}
