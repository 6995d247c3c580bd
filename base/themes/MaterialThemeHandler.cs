using Engine;

namespace QuenLib;

/// <summary>Puts the theme's material on a renderer (its first slot).</summary>
public sealed class MaterialThemeHandler : ThemeHandler
{
    [Authored]
    internal MeshRenderer? m_renderer;

    [Authored]
    internal ThemeProperty m_material = new();

    protected internal override void OnThemeUpdate(Theme theme)
    {
        var material = m_material.GetValue<Material>(theme);
        m_renderer!.SharedMaterial = material;
    }
}
