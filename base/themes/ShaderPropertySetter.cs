using Engine;

namespace QuenLib;

/// <summary>
/// Sets one named shader property from a theme value, the value's kind choosing the setter: a colour, a 2D
/// texture or a float. Values of any other kind change nothing.
/// </summary>
internal static class ShaderPropertySetter
{
    /// <summary>True when a property was set.</summary>
    public static bool Set(Material material, string name, object? value) =>
        Set(material, name, value, static (m, n, c) => m.SetColor(n, c), static (m, n, t) => m.SetTexture(n, t), static (m, n, f) => m.SetFloat(n, f));

    public static bool Set(UiMaterial material, string name, object? value) =>
        Set(material, name, value, static (m, n, c) => m.SetColor(n, c), static (m, n, t) => m.SetTexture(n, t), static (m, n, f) => m.SetFloat(n, f));

    private static bool Set<TMaterial>(
        TMaterial material,
        string name,
        object? value,
        Action<TMaterial, string, Color> setColor,
        Action<TMaterial, string, Texture2D> setTexture,
        Action<TMaterial, string, float> setFloat)
    {
        switch (value)
        {
            case Color color:
                setColor(material, name, color);
                return true;
            case Texture2D texture:
                setTexture(material, name, texture);
                return true;
            case float number:
                setFloat(material, name, number);
                return true;
            default:
                return false;
        }
    }
}
