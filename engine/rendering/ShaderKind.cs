namespace Engine;

/// <summary>How the host draws a material: lit, unlit, or as an unlit beam between two points.</summary>
public enum ShaderKind
{
    Lit,
    Unlit,
    Beam,
}
