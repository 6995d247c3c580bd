using Engine;

namespace QuenLib;

/// <summary>
/// Sets one shader property, from the theme's colour, 2D texture or float, on the material in slot
/// <see cref="m_materialIndex"/> of a renderer: on the renderer's own copy with <see cref="m_copyMaterial"/>,
/// otherwise on the shared material (changing every renderer that shares it).
/// </summary>
public sealed class MaterialPropertyThemeHandler : ThemeHandler
{
    [Authored]
    internal MeshRenderer? m_renderer;

    [Authored]
    internal string m_propertyName = string.Empty;

    [Authored]
    internal bool m_copyMaterial;

    [Authored]
    internal int m_materialIndex;

    [Authored]
    internal ThemeProperty m_propertyValue = new();

    private int m_propertyId;

    protected internal override void OnThemeUpdate(Theme theme)
    {
        var value = m_propertyValue.GetValue<object>(theme);
        var renderer = m_renderer!;
        var slots = renderer.SharedMaterials.Length;
        if (m_materialIndex < 0 || m_materialIndex >= slots)
        {
            Log.Error($"{Name}: material slot {m_materialIndex} does not exist on {renderer.Name} ({slots} slots); theme value {m_propertyValue.FieldName} not applied");
            return;
        }

        var material = m_copyMaterial ? renderer.Materials[m_materialIndex] : renderer.SharedMaterials[m_materialIndex];
        if (material != null)
        {
            ShaderPropertySetter.Set(material, ShaderPropertyIds.NameOf(m_propertyId), value);
        }
    }

    protected override void OnCreated()
    {
        m_propertyId = ShaderPropertyIds.ToId(m_propertyName);
    }
}
