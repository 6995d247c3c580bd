using Engine;

namespace QuenLib;

/// <summary>
/// Sets one named shader property from a theme value, the value's kind choosing the setter: a colour, a 2D
/// texture or a float. Values of any other kind change nothing. Works on the engine's <see cref="Material"/>
/// and on any material type with the same <c>SetColor</c> / <c>SetTexture</c> / <c>SetFloat</c> setters.
/// </summary>
internal static class ShaderPropertySetter
{
    /// <summary>True when a property was set.</summary>
    public static bool Set(object material, string name, object? value)
    {
        if (material is Material engineMaterial)
        {
            switch (value)
            {
                case Color color:
                    engineMaterial.SetColor(name, color);
                    return true;
                case Texture2D texture:
                    engineMaterial.SetTexture(name, texture);
                    return true;
                case float number:
                    engineMaterial.SetFloat(name, number);
                    return true;
                default:
                    return false;
            }
        }

        return value switch
        {
            Color => NamedMembers.TryCallSetter(material, "SetColor", name, value),
            Texture2D => NamedMembers.TryCallSetter(material, "SetTexture", name, value),
            float => NamedMembers.TryCallSetter(material, "SetFloat", name, value),
            _ => false,
        };
    }
}
