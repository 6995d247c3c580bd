namespace QuenLib;

/// <summary>
/// Stable integer ids for shader property names, so handlers resolve a name once. Materials take property
/// names; <see cref="NameOf"/> turns an id back. Ids last for the process.
/// </summary>
internal static class ShaderPropertyIds
{
    private static readonly object s_lock = new();
    private static readonly Dictionary<string, int> s_ids = new(StringComparer.Ordinal);
    private static readonly List<string> s_names = new();

    public static int ToId(string? name)
    {
        name ??= string.Empty;
        lock (s_lock)
        {
            if (!s_ids.TryGetValue(name, out var id))
            {
                id = s_names.Count;
                s_names.Add(name);
                s_ids.Add(name, id);
            }

            return id;
        }
    }

    public static string NameOf(int id)
    {
        lock (s_lock)
        {
            return id >= 0 && id < s_names.Count ? s_names[id] : string.Empty;
        }
    }
}
