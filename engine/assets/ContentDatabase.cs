using System.Text.Json;

namespace Engine;

/// <summary>
/// The content of one world: scenes in build order (content/build.json), templates, settings assets,
/// sprites and text assets, each loaded once and cached by path (its <see cref="EngineObject.AssetId"/>).
/// Paths are relative to the content folder, without extension: "templates/Zombie" is
/// "templates/Zombie.template.json". Hosts use it as the world's scene source by default.
/// </summary>
public sealed class ContentDatabase : WorldSystem, ISceneSource
{
    private static readonly (string Suffix, AssetKind Kind)[] s_kinds =
    {
        (".template.json", AssetKind.Template),
        (".asset.json", AssetKind.Settings),
        (".sprite.json", AssetKind.Sprite),
        (".txt", AssetKind.Text),
        (".tsv", AssetKind.Text),
        (".csv", AssetKind.Text),
        (".bytes", AssetKind.Text),
    };

    private static readonly string[] s_buildKeys = { "scenes" };

    private readonly string? m_root;
    private readonly Dictionary<string, EngineObject> m_cache = new(StringComparer.Ordinal);
    private readonly HashSet<string> m_templatesBuilding = new(StringComparer.Ordinal);
    private readonly List<string> m_skipped = new();
    private readonly System.Runtime.CompilerServices.ConditionalWeakTable<SceneObject, string> m_skippedOn = new();
    private readonly HashSet<string> m_skippedComponentTypes = new(StringComparer.Ordinal);
    private List<string>? m_buildScenes;
    private bool? m_skipsMissingComponentTypes;

    /// <summary>Content of the world's <see cref="WorldOptions.ContentRoot"/> (as a world system).</summary>
    public ContentDatabase()
    {
    }

    /// <summary>Content of a given folder, outside any world (tools, validation).</summary>
    public ContentDatabase(string contentRoot)
    {
        m_root = contentRoot;
    }

    public string ContentRoot => m_root ?? World?.Options.ContentRoot ?? Path.Combine(AppContext.BaseDirectory, "content");

    /// <summary>Scene paths from content/build.json; empty (with an error logged) when the file is broken.</summary>
    public IReadOnlyList<string> BuildScenes
    {
        get
        {
            if (m_buildScenes == null)
            {
                try
                {
                    m_buildScenes = ReadBuildList();
                }
                catch (ContentException e)
                {
                    Log.Error(e.Message);
                    m_buildScenes = new List<string>();
                }
            }

            return m_buildScenes;
        }
    }

    /// <summary>Skips unknown type names (noting them) instead of failing: for checking content without the game's assemblies.</summary>
    internal bool TolerateMissingTypes { get; set; }

    /// <summary>
    /// A world's scenes skip components of types no loaded assembly has when a game assembly is absent: the test
    /// hosts of the lower layers boot the game's scenes without the game's own components.
    /// </summary>
    internal bool SkipsMissingComponentTypes => m_skipsMissingComponentTypes ??= m_root == null && !ContentTypes.GameAssembliesPresent;

    internal IReadOnlyList<string> SkippedTypes => m_skipped;

    /// <summary>Builds the scene "<paramref name="path"/>.scene.json" as detached root objects; throws <see cref="ContentException"/>.</summary>
    public IReadOnlyList<SceneObject> BuildScene(string path)
    {
        var normalized = Normalize(path, path);
        var file = normalized + ".scene.json";
        using var document = ReadDocument(file);
        try
        {
            return ContentReader.ReadScene(this, file, document.RootElement);
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or InvalidCastException or NotSupportedException or MemberAccessException or System.Reflection.TargetInvocationException)
        {
            throw new ContentException(file, "$", $"loading failed: {e.GetType().Name}: {e.Message}", inner: e);
        }
    }

    /// <summary>Loads (once) the asset at <paramref name="path"/>; throws <see cref="ContentException"/> when it is missing or broken.</summary>
    public T Load<T>(string path)
        where T : class => (T)(object)Load(typeof(T), path);

    /// <summary>
    /// Loads the asset at <paramref name="path"/> as <paramref name="type"/>: a template (<see cref="SceneObject"/>,
    /// or a component type for the component on the template's root), a settings asset, a sprite or a text asset.
    /// </summary>
    public EngineObject Load(Type type, string path)
    {
        var normalized = Normalize(path, path);
        var (file, kind) = FindFile(normalized, type);
        return As(LoadFile(file, kind, normalized), type, normalized, file);
    }

    /// <summary>Like <see cref="Load{T}"/>, but logs the error and returns null.</summary>
    public T? TryLoad<T>(string path)
        where T : class
    {
        try
        {
            return Load<T>(path);
        }
        catch (ContentException e)
        {
            Log.Error(e.Message);
            return null;
        }
    }

    /// <summary>Whether a file for <paramref name="path"/> exists (of any asset kind).</summary>
    public bool Exists(string path)
    {
        if (!TryNormalize(path, out var normalized, out _))
        {
            return false;
        }

        foreach (var (suffix, _) in s_kinds)
        {
            if (System.IO.File.Exists(FullPath(normalized + suffix)))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>content/resources/<paramref name="name"/>: null when there is none; a broken file logs its error and gives null.</summary>
    public T? Resource<T>(string name)
        where T : class
    {
        var path = "resources/" + name;
        if (!TryNormalize(path, out var normalized, out _) || !HasFileFor(normalized, typeof(T)))
        {
            return null;
        }

        return TryLoad<T>(normalized);
    }

    /// <summary>
    /// Every asset of type <typeparamref name="T"/> under <paramref name="folder"/> (and its sub-folders), by path.
    /// An asset whose own type no loaded assembly holds cannot be one here and is passed over; any other error throws.
    /// </summary>
    public List<T> LoadAll<T>(string folder)
        where T : class
    {
        var results = new List<T>();
        var normalized = folder.Length == 0 ? string.Empty : Normalize(folder.TrimEnd('/'), folder);
        var directory = normalized.Length == 0 ? ContentRoot : FullPath(normalized);
        if (!Directory.Exists(directory))
        {
            return results;
        }

        var files = new List<string>();
        foreach (var full in Directory.EnumerateFiles(directory, "*", SearchOption.AllDirectories))
        {
            files.Add(Path.GetRelativePath(ContentRoot, full).Replace('\\', '/'));
        }

        files.Sort(StringComparer.Ordinal);
        foreach (var file in files)
        {
            if (!KindOf(file, out var kind, out var path) || !Accepts(kind, typeof(T)))
            {
                continue;
            }

            EngineObject loaded;
            try
            {
                loaded = LoadFile(file, kind, path);
            }
            catch (ContentException e) when (e.MissingType != null && e.File == file && e.JsonPath == "$.type")
            {
                continue;
            }

            if (loaded is T match)
            {
                results.Add(match);
            }
            else if (loaded is SceneObject template && template.GetComponent(typeof(T)) is T component)
            {
                results.Add(component);
            }
        }

        return results;
    }

    /// <summary>Reads content/build.json; a missing file is an empty list.</summary>
    internal List<string> ReadBuildList()
    {
        const string file = "build.json";
        var scenes = new List<string>();
        if (!System.IO.File.Exists(FullPath(file)))
        {
            return scenes;
        }

        using var document = ReadDocument(file);
        var root = document.RootElement;
        if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("scenes", out var list) || list.ValueKind != JsonValueKind.Array)
        {
            throw new ContentException(file, "$", "expected { \"scenes\": [ \"scenes/Name\", ... ] }");
        }

        foreach (var property in root.EnumerateObject())
        {
            if (Array.IndexOf(s_buildKeys, property.Name) < 0 && !property.Name.StartsWith("//", StringComparison.Ordinal))
            {
                throw new ContentException(file, ContentReader.Prop("$", property.Name), $"unknown key '{property.Name}'; expected \"scenes\"");
            }
        }

        var index = 0;
        foreach (var entry in list.EnumerateArray())
        {
            var path = ContentReader.Index("$.scenes", index++);
            if (entry.ValueKind != JsonValueKind.String)
            {
                throw new ContentException(file, path, $"expected a scene path such as \"scenes/Game\", found {ContentReader.Describe(entry)}");
            }

            if (!TryNormalize(entry.GetString()!, out var scene, out var problem))
            {
                throw new ContentException(file, path, problem!);
            }

            if (scenes.Contains(scene))
            {
                throw new ContentException(file, path, $"scene \"{scene}\" is listed twice");
            }

            scenes.Add(scene);
        }

        return scenes;
    }

    /// <summary>A nested template for a node's "template" key; errors name the referring file and key.</summary>
    internal SceneObject LoadNestedTemplate(string path, ContentReader from, string jsonPath)
    {
        if (!TryNormalize(path, out var normalized, out var problem))
        {
            throw from.Fail(jsonPath, problem!);
        }

        var file = normalized + ".template.json";
        if (m_templatesBuilding.Contains(file))
        {
            throw from.Fail(jsonPath, $"template '{normalized}' contains itself (through nested templates)");
        }

        if (!System.IO.File.Exists(FullPath(file)))
        {
            throw from.Fail(jsonPath, $"no template '{normalized}' (expected the file {file})");
        }

        try
        {
            return (SceneObject)LoadFile(file, AssetKind.Template, normalized);
        }
        catch (ContentException e)
        {
            throw from.Fail(jsonPath, $"template '{normalized}' could not be loaded: {e.Message}", e.MissingType, e);
        }
    }

    /// <summary>An <c>{ "asset": "path" }</c> value; errors name the referring file and key.</summary>
    internal EngineObject LoadReferenced(Type type, string path, ContentReader from, string jsonPath)
    {
        if (!TryNormalize(path, out var normalized, out var problem))
        {
            throw from.Fail(jsonPath, problem!);
        }

        (string File, AssetKind Kind) found;
        try
        {
            found = FindFile(normalized, type);
        }
        catch (ContentException e)
        {
            throw from.Fail(jsonPath, e.Problem);
        }

        EngineObject loaded;
        try
        {
            loaded = LoadFile(found.File, found.Kind, normalized);
        }
        catch (ContentException e)
        {
            throw from.Fail(jsonPath, $"asset '{normalized}' could not be loaded: {e.Message}", e.MissingType, e);
        }

        try
        {
            return As(loaded, type, normalized, found.File);
        }
        catch (ContentException e)
        {
            throw from.Fail(jsonPath, e.Problem, e.MissingType);
        }
    }

    internal void NoteSkipped(ContentException e) => m_skipped.Add(e.Message);

    /// <summary>
    /// Notes that a component of <paramref name="typeName"/> was left off <paramref name="owner"/>: a reference
    /// to a component of the owner may then be that component, which cannot be told without its assembly.
    /// </summary>
    internal void NoteSkippedComponent(SceneObject owner, string typeName)
    {
        m_skippedComponentTypes.Add(typeName);
        m_skippedOn.TryAdd(owner, typeName);
    }

    /// <summary>A component of this type was skipped somewhere in this database's content.</summary>
    internal bool SkippedComponentType(string typeName) => m_skippedComponentTypes.Contains(typeName);

    /// <summary>Loads one file of a known kind (cached); used by the validator for every file.</summary>
    internal EngineObject LoadFile(string file, AssetKind kind, string path)
    {
        if (m_cache.TryGetValue(file, out var cached))
        {
            return cached;
        }

        if (kind == AssetKind.Template && m_templatesBuilding.Contains(file))
        {
            throw new ContentException(file, "$", $"template '{path}' is referenced while it is still being built (a template it nests refers back to it)");
        }

        if (kind == AssetKind.Text)
        {
            byte[] bytes;
            try
            {
                bytes = System.IO.File.ReadAllBytes(FullPath(file));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                throw new ContentException(file, "$", $"cannot be read: {e.Message}");
            }

            var text = new TextAsset(bytes) { Name = ContentReader.LastSegment(path), AssetId = path };
            m_cache[file] = text;
            return text;
        }

        using var document = ReadDocument(file);
        try
        {
            switch (kind)
            {
                case AssetKind.Template:
                    m_templatesBuilding.Add(file);
                    try
                    {
                        return ContentReader.ReadTemplate(this, file, path, document.RootElement, t => m_cache[file] = t);
                    }
                    finally
                    {
                        m_templatesBuilding.Remove(file);
                    }

                default:
                    var asset = ContentReader.ReadAsset(this, file, path, document.RootElement, kind == AssetKind.Sprite ? typeof(Sprite) : null, a => m_cache[file] = a);
                    if (asset is SettingsAsset settings)
                    {
                        try
                        {
                            settings.RaiseLoaded();
                        }
                        catch (Exception e)
                        {
                            Log.Exception(e, $"{file}: {settings.GetType().Name}.OnLoaded failed");
                        }
                    }

                    return asset;
            }
        }
        catch (ContentException)
        {
            m_cache.Remove(file);
            throw;
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or InvalidCastException or NotSupportedException or MemberAccessException or System.Reflection.TargetInvocationException)
        {
            m_cache.Remove(file);
            throw new ContentException(file, "$", $"loading failed: {e.GetType().Name}: {e.Message}", inner: e);
        }
    }

    internal static bool KindOf(string file, out AssetKind kind, out string path)
    {
        foreach (var (suffix, candidate) in s_kinds)
        {
            if (file.EndsWith(suffix, StringComparison.Ordinal) && file.Length > suffix.Length)
            {
                kind = candidate;
                path = file[..^suffix.Length];
                return true;
            }
        }

        kind = default;
        path = file;
        return false;
    }

    private static bool Accepts(AssetKind kind, Type type)
    {
        if (type == typeof(object) || type == typeof(EngineObject) || type.IsInterface)
        {
            return true;
        }

        return kind switch
        {
            AssetKind.Template => type == typeof(SceneObject) || typeof(Component).IsAssignableFrom(type),
            AssetKind.Sprite => type.IsAssignableFrom(typeof(Sprite)) || typeof(Sprite).IsAssignableFrom(type),
            AssetKind.Text => type == typeof(TextAsset),
            _ => typeof(EngineObject).IsAssignableFrom(type) && !typeof(SceneObject).IsAssignableFrom(type)
                && !typeof(Component).IsAssignableFrom(type) && type != typeof(TextAsset),
        };
    }

    private bool HasFileFor(string path, Type type)
    {
        foreach (var (suffix, kind) in s_kinds)
        {
            if (Accepts(kind, type) && System.IO.File.Exists(FullPath(path + suffix)))
            {
                return true;
            }
        }

        return false;
    }

    private (string File, AssetKind Kind) FindFile(string path, Type type)
    {
        string? other = null;
        foreach (var (suffix, kind) in s_kinds)
        {
            if (!System.IO.File.Exists(FullPath(path + suffix)))
            {
                continue;
            }

            if (Accepts(kind, type))
            {
                return (path + suffix, kind);
            }

            other ??= path + suffix;
        }

        if (other != null)
        {
            throw new ContentException(path, "$", $"'{path}' is {other}, which cannot give {TypeNames.Expect(type)}");
        }

        var looked = new List<string>();
        foreach (var (suffix, kind) in s_kinds)
        {
            if (Accepts(kind, type))
            {
                looked.Add(path + suffix);
            }
        }

        throw new ContentException(path, "$", $"no asset '{path}' for {TypeNames.Expect(type)} (looked for {string.Join(", ", looked)})");
    }

    private EngineObject As(EngineObject loaded, Type type, string path, string file)
    {
        if (type.IsInstanceOfType(loaded))
        {
            return loaded;
        }

        if (loaded is SceneObject template && (typeof(Component).IsAssignableFrom(type) || type.IsInterface))
        {
            if (template.GetComponent(type) is Component component)
            {
                return component;
            }

            // Without the game's assemblies a root component of a game type is skipped; it may be the one asked for.
            if (m_skippedOn.TryGetValue(template, out var skipped))
            {
                throw new ContentException(file, "$", $"template '{path}' has no {type.Name} component on its root '{template.Name}' among the types loaded (its {skipped} was skipped)", skipped);
            }

            throw new ContentException(file, "$", $"template '{path}' has no {type.Name} component on its root '{template.Name}'");
        }

        throw new ContentException(file, "$", $"'{path}' is a {loaded.GetType().Name}, expected {TypeNames.Expect(type)}");
    }

    private JsonDocument ReadDocument(string file)
    {
        string text;
        try
        {
            text = System.IO.File.ReadAllText(FullPath(file));
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            throw new ContentException(file, "$", $"file not found in the content folder {ContentRoot}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ContentException(file, "$", $"cannot be read: {e.Message}");
        }

        return ContentReader.Parse(file, text);
    }

    private string FullPath(string relative) => Path.Combine(ContentRoot, relative);

    private static string Normalize(string path, string shownAs)
    {
        if (!TryNormalize(path, out var normalized, out var problem))
        {
            throw new ContentException(shownAs, "$", problem!);
        }

        return normalized;
    }

    /// <summary>Content paths are relative, use '/', have no "." or ".." segments and no file suffix.</summary>
    internal static bool TryNormalize(string path, out string normalized, out string? problem)
    {
        normalized = path.Replace('\\', '/');
        problem = null;
        if (string.IsNullOrWhiteSpace(normalized))
        {
            problem = "the asset path is empty";
            return false;
        }

        if (normalized.StartsWith('/') || Path.IsPathRooted(normalized) || normalized.Contains(':'))
        {
            problem = $"asset path \"{path}\" must be relative to the content folder";
            return false;
        }

        foreach (var segment in normalized.Split('/'))
        {
            if (segment.Length == 0 || segment == "." || segment == "..")
            {
                problem = $"asset path \"{path}\" must not contain empty, '.' or '..' segments";
                return false;
            }
        }

        if (KindOf(normalized, out _, out var withoutSuffix) || normalized.EndsWith(".scene.json", StringComparison.Ordinal))
        {
            problem = $"asset path \"{path}\" must not include the file suffix (write \"{(withoutSuffix != normalized ? withoutSuffix : normalized[..^".scene.json".Length])}\")";
            return false;
        }

        return true;
    }
}
