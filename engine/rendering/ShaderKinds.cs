namespace Engine;

/// <summary>Maps shader names to what the host draws: "Unlit" and "Unlit/..." unlit, "Beam" a beam, anything else lit.</summary>
internal static class ShaderKinds
{
    public static ShaderKind Of(string? shader)
    {
        if (shader == null)
        {
            return ShaderKind.Lit;
        }

        if (string.Equals(shader, Material.BeamShader, StringComparison.Ordinal))
        {
            return ShaderKind.Beam;
        }

        return string.Equals(shader, Material.UnlitShader, StringComparison.Ordinal) || shader.StartsWith("Unlit/", StringComparison.Ordinal)
            ? ShaderKind.Unlit
            : ShaderKind.Lit;
    }
}
