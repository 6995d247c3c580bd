using Engine;

namespace QuenLib;

/// <summary>
/// Sets one shader property, from the theme's colour, 2D texture or float, on a UI graphic's material (its
/// default material when it has none). With <see cref="m_copyMaterial"/> the first update makes a copy of that
/// material, gives it to the graphic and from then on edits only the copy.
/// </summary>
public sealed class UIMaterialPropertyThemeHandler : ThemeHandler
{
    [Authored]
    internal Component? m_graphic;

    [Authored]
    internal string m_propertyName = string.Empty;

    [Authored]
    internal bool m_copyMaterial;

    [Authored]
    internal ThemeProperty m_propertyValue = new();

    private int m_propertyId;

    private EngineObject? m_materialCopy;

    /// <summary>The copy this handler edits, once made.</summary>
    internal EngineObject? MaterialCopy => m_materialCopy;

    protected internal override void OnThemeUpdate(Theme theme)
    {
        var value = m_propertyValue.GetValue<object>(theme);
        var material = m_copyMaterial ? CopiedMaterial() : GraphicMaterial();
        if (material != null)
        {
            ShaderPropertySetter.Set(material, ShaderPropertyIds.NameOf(m_propertyId), value);
        }
    }

    protected override void OnCreated()
    {
        m_propertyId = ShaderPropertyIds.ToId(m_propertyName);
    }

    private object? GraphicMaterial()
    {
        var graphic = m_graphic!;
        if (!NamedMembers.TryGet(graphic, "Material", Name, out var material))
        {
            return null;
        }

        if (material == null && NamedMembers.Has(graphic, "DefaultMaterial"))
        {
            NamedMembers.TryGet(graphic, "DefaultMaterial", Name, out material);
        }

        if (material == null)
        {
            Log.Error($"{Name}: {graphic.Name} has no material to set {m_propertyName} on");
        }

        return material;
    }

    private EngineObject? CopiedMaterial()
    {
        if (m_materialCopy == null)
        {
            var source = GraphicMaterial();
            if (source == null)
            {
                return null;
            }

            if (NamedMembers.Copy(source) is not EngineObject copy)
            {
                Log.Error($"{Name}: the material of {m_graphic!.Name} ({source.GetType().Name}) cannot be copied");
                return null;
            }

            m_materialCopy = copy;
        }

        NamedMembers.TrySet(m_graphic!, "Material", m_materialCopy, Name);
        return m_materialCopy;
    }
}
