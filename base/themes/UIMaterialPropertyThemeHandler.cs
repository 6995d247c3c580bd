using Engine;

namespace QuenLib;

/// <summary>
/// Sets one shader property, from the theme's colour, 2D texture or float, on a UI graphic's material. A
/// graphic without a material is given one of its own first. With <see cref="m_copyMaterial"/> the first update
/// makes a copy of that material, gives it to the graphic and from then on edits only the copy.
/// </summary>
public sealed class UIMaterialPropertyThemeHandler : ThemeHandler
{
    [Authored]
    internal Graphic? m_graphic;

    [Authored]
    internal string m_propertyName = string.Empty;

    [Authored]
    internal bool m_copyMaterial;

    [Authored]
    internal ThemeProperty m_propertyValue = new();

    private int m_propertyId;

    private UiMaterial? m_materialCopy;

    /// <summary>The copy this handler edits, once made.</summary>
    internal UiMaterial? MaterialCopy => m_materialCopy;

    protected internal override void OnThemeUpdate(Theme theme)
    {
        var value = m_propertyValue.GetValue<object>(theme);
        var graphic = m_graphic!;
        UiMaterial material;
        if (m_copyMaterial)
        {
            m_materialCopy ??= new UiMaterial(GraphicMaterial(graphic)) { Name = (graphic.Material?.Name ?? graphic.Name) + " (Theme copy)" };
            if (graphic.Material != m_materialCopy)
            {
                graphic.Material = m_materialCopy;
            }

            material = m_materialCopy;
        }
        else
        {
            material = GraphicMaterial(graphic);
        }

        ShaderPropertySetter.Set(material, ShaderPropertyIds.NameOf(m_propertyId), value);
    }

    protected override void OnCreated()
    {
        m_propertyId = ShaderPropertyIds.ToId(m_propertyName);
    }

    /// <summary>The graphic's material; one of its own, made now, when it has none.</summary>
    private static UiMaterial GraphicMaterial(Graphic graphic)
    {
        if (graphic.Material == null)
        {
            graphic.Material = new UiMaterial { Name = graphic.Name + " (Theme)" };
        }

        return graphic.Material;
    }
}
