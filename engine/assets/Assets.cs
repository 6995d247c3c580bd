namespace Engine;

/// <summary>
/// Content of the current world by path (relative to content/, without extension), loaded once and cached:
/// templates ("*.template.json"), settings assets ("*.asset.json"), sprites ("*.sprite.json") and text
/// assets ("*.txt", "*.tsv", "*.csv", "*.bytes"). Broken content fails with <see cref="ContentException"/>
/// naming the file, the JSON path and what was expected.
/// </summary>
public static class Assets
{
    /// <summary>The current world's content: its scene source when that is a content database.</summary>
    public static ContentDatabase Database
    {
        get
        {
            var world = World.Require();
            return world.SceneSource as ContentDatabase ?? world.GetSystem<ContentDatabase>();
        }
    }

    /// <summary>Loads an asset; a component type gives that component of a template's root. Throws <see cref="ContentException"/>.</summary>
    public static T Load<T>(string path)
        where T : class => Database.Load<T>(path);

    /// <summary>Loads an asset, or logs why it could not and returns null.</summary>
    public static T? TryLoad<T>(string path)
        where T : class => Database.TryLoad<T>(path);

    public static bool Exists(string path) => Database.Exists(path);

    /// <summary>content/resources/<paramref name="name"/>, or null when there is none.</summary>
    public static T? Resource<T>(string name)
        where T : class => Database.Resource<T>(name);

    /// <summary>The resource named after its type: content/resources/<c>TypeName</c>.</summary>
    public static T? Resource<T>()
        where T : class => Database.Resource<T>(typeof(T).Name);

    /// <summary>Every asset of type <typeparamref name="T"/> under <paramref name="folder"/>, ordered by path.</summary>
    public static List<T> LoadAll<T>(string folder)
        where T : class => Database.LoadAll<T>(folder);
}
