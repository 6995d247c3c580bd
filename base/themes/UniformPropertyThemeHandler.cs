using Engine;

namespace QuenLib;

/// <summary>
/// Sets a global value that every material is drawn with, from the theme's colour, 2D texture or float: the
/// field of the world's environment named <see cref="m_propertyName"/> ("FogColor", "AmbientColor",
/// "FogDensity"...). Values of other kinds change nothing.
/// </summary>
public sealed class UniformPropertyThemeHandler : ThemeHandler
{
    [Authored]
    internal string m_propertyName = string.Empty;

    [Authored]
    internal ThemeProperty m_propertyValue = new();

    private int m_propertyId;

    protected internal override void OnThemeUpdate(Theme theme)
    {
        var value = m_propertyValue.GetValue<object>(theme);
        if (value is Color or Texture2D or float)
        {
            NamedMembers.TrySet(RenderSettings.Environment, ShaderPropertyIds.NameOf(m_propertyId), value, Name);
        }
    }

    protected override void OnCreated()
    {
        m_propertyId = ShaderPropertyIds.ToId(m_propertyName);
    }
}
