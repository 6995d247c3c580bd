using Engine;

namespace QuenLib;

/// <summary>
/// Sets one named shader property from a theme value, the value's kind choosing the setter: a colour, a 2D
/// texture or a float. Values of any other kind change nothing.
/// </summary>
internal static class ShaderPropertySetter
{
    /// <summary>True when a property was set.</summary>
    public static bool Set(Material material, string name, object? value)
    {
        switch (value)
        {
            case Color color:
                material.SetColor(name, color);
                return true;
            case Texture2D texture:
                material.SetTexture(name, texture);
                return true;
            case float number:
                material.SetFloat(name, number);
                return true;
            default:
                return false;
        }
    }

    public static bool Set(UiMaterial material, string name, object? value)
    {
        switch (value)
        {
            case Color color:
                material.SetColor(name, color);
                return true;
            case Texture2D texture:
                material.SetTexture(name, texture);
                return true;
            case float number:
                material.SetFloat(name, number);
                return true;
            default:
                return false;
        }
    }
}
