using System.Reflection;
using Engine;

namespace QuenLib;

/// <summary>
/// Sets a global shader value that every material is drawn with (<see cref="ShaderGlobals"/>), from the
/// theme's colour, 2D texture or float; values of other kinds change nothing. When <see cref="m_propertyName"/>
/// also names a field of the world's environment ("FogColor", "AmbientColor", "FogDensity"...), that field is
/// set too, since the engine draws fog, ambient light and sky from the environment.
/// </summary>
public sealed class UniformPropertyThemeHandler : ThemeHandler
{
    [Authored]
    internal string m_propertyName = string.Empty;

    [Authored]
    internal ThemeProperty m_propertyValue = new();

    private int m_propertyId;
    private bool m_isEnvironmentField;

    protected internal override void OnThemeUpdate(Theme theme)
    {
        var value = m_propertyValue.GetValue<object>(theme);
        switch (value)
        {
            case Color color:
                ShaderGlobals.SetGlobalColor(m_propertyId, color);
                break;
            case Texture2D texture:
                ShaderGlobals.SetGlobalTexture(m_propertyId, texture);
                break;
            case float number:
                ShaderGlobals.SetGlobalFloat(m_propertyId, number);
                break;
            default:
                return;
        }

        if (m_isEnvironmentField)
        {
            NamedMembers.TrySet(RenderSettings.Environment, m_propertyName, value, Name);
        }
    }

    protected override void OnCreated()
    {
        m_propertyId = ShaderPropertyIds.ToId(m_propertyName);
        m_isEnvironmentField = IsEnvironmentMember(m_propertyName);
    }

    private static bool IsEnvironmentMember(string? name) =>
        !string.IsNullOrEmpty(name) && typeof(EnvironmentSettings).GetMember(name, MemberTypes.Field | MemberTypes.Property, BindingFlags.Public | BindingFlags.Instance).Length > 0;
}
