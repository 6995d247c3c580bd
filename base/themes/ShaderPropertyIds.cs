using Engine;

namespace QuenLib;

/// <summary>
/// Stable integer ids for shader property names (the engine's), so handlers resolve a name once. Materials take
/// property names; <see cref="NameOf"/> turns an id back.
/// </summary>
internal static class ShaderPropertyIds
{
    public static int ToId(string? name) => ShaderGlobals.PropertyToId(name ?? string.Empty);

    public static string NameOf(int id) => ShaderGlobals.PropertyName(id);
}
