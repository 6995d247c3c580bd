/*
 * Provides the entry points for reading one content file, and the checks, type lookup and error
 * paths that the value readers share. Parse turns text into a JSON document; its root then goes to
 * ReadScene, ReadTemplate or ReadAsset, and each of these creates a reader of its own, so ids and
 * pending work stay within one file. Scenes and templates build their nodes and then call
 * SetFields, while an asset has no nodes and gets its fields applied at once. Errors are raised as
 * ContentException with the file and JSON path.
 */
using System.Text.Json;

namespace Engine;

/// <summary>
/// Reads one content file into engine objects. Two passes: the first builds every node and component of the
/// file (so ids exist), the second sets fields and applies template overrides, which makes references
/// inside the file order-free (forward references and references to components work).
/// </summary>
internal sealed partial class ContentReader
{
    /// <summary>
    /// Lets authors write comments and trailing commas. Comments skipped here do not show up as
    /// elements; keys that start with "//" do, and are filtered by IsComment.
    /// </summary>
    private static readonly JsonDocumentOptions s_jsonOptions = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    private readonly ContentDatabase m_database;
    /// <summary>
    /// Ids are compared with exact case. ReadObjectReference resolves "#id" here, so a reference
    /// cannot reach an object of another file.
    /// </summary>
    private readonly Dictionary<string, SceneObject> m_ids = new(StringComparer.Ordinal);
    private readonly List<FieldWork> m_fieldWork = new();
    private readonly List<FieldWork> m_overrideWork = new();
    /// <summary>
    /// ApplyFields consults this when a type cannot be found: a field that refers to a type in this
    /// set is left unset instead of failing the file.
    /// </summary>
    private readonly HashSet<string> m_skippedComponentTypes = new(StringComparer.Ordinal);

    private ContentReader(ContentDatabase database, string file)
    {
        m_database = database;
        File = file;
    }

    /// <summary>The file being read, relative to the content folder.</summary>
    public string File { get; }

    /// <summary>Parses a file's text; syntax errors name the line and position.</summary>
    public static JsonDocument Parse(string file, string text)
    {
        // The caller owns the returned document and must keep it undisposed while its elements are
        // still being read.
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(text, s_jsonOptions);
        }
        catch (JsonException e)
        {
            var where = e.LineNumber is long line ? $"line {line + 1}, position {(e.BytePositionInLine ?? 0) + 1}" : "$";
            throw new ContentException(file, "$", $"not valid JSON at {where}: {FirstSentence(e.Message)}", inner: e);
        }

        // An escape can spell half of a surrogate pair, which the reader only refuses when the string is read.
        if (text.Contains("\\u", StringComparison.Ordinal))
        {
            try
            {
                // Walks the whole document now, so a bad escape is reported with its path here and
                // not as an InvalidOperationException from some later GetString.
                CheckStrings(file, document.RootElement, "$");
            }
            catch
            {
                // The caller never receives the document on this route, so it has to be released
                // here.
                document.Dispose();
                throw;
            }
        }

        return document;
    }

    private static void CheckStrings(string file, JsonElement element, string path)
    {
        // Numbers, booleans and null cannot hold an escape, so they need no case.
        switch (element.ValueKind)
        {
            case JsonValueKind.String:
                ReadCheckedString(file, element, path);
                break;
            case JsonValueKind.Array:
                var index = 0;
                foreach (var item in element.EnumerateArray())
                {
                    CheckStrings(file, item, Index(path, index++));
                }

                break;
            case JsonValueKind.Object:
                foreach (var property in element.EnumerateObject())
                {
                    string name;
                    try
                    {
                        name = property.Name;
                    }
                    catch (InvalidOperationException e)
                    {
                        // The key itself cannot be decoded, so the path names the object that
                        // contains it.
                        throw new ContentException(file, path, "a key holds an invalid \\u escape (half of a surrogate pair)", inner: e);
                    }

                    CheckStrings(file, property.Value, Prop(path, name));
                }

                break;
        }
    }

    private static void ReadCheckedString(string file, JsonElement element, string path)
    {
        try
        {
            _ = element.GetString();
        }
        catch (InvalidOperationException e)
        {
            throw new ContentException(file, path, "the string holds an invalid \\u escape (half of a surrogate pair)", inner: e);
        }
    }

    /// <summary>A scene file: <c>{ "objects": [ node... ] }</c>, built detached.</summary>
    public static List<SceneObject> ReadScene(ContentDatabase database, string file, JsonElement root)
    {
        var reader = new ContentReader(database, file);
        reader.ExpectKind(root, JsonValueKind.Object, "$", "a scene object { \"objects\": [ ... ] }");
        reader.CheckKeys(root, "$", s_sceneKeys, "a scene");
        var roots = new List<SceneObject>();
        // "objects" may be left out, which gives an empty scene.
        if (root.TryGetProperty("objects", out var objects))
        {
            reader.ExpectKind(objects, JsonValueKind.Array, "$.objects", "an array of nodes");
            var index = 0;
            foreach (var node in objects.EnumerateArray())
            {
                roots.Add(reader.BuildNode(node, Index("$.objects", index++), null, null));
            }
        }

        // Must wait until all roots are built, so that a field in the first node can refer to an
        // object in the last.
        reader.SetFields();
        return roots;
    }

    /// <summary>
    /// A template file: one node. <paramref name="registerEarly"/> receives the root after the first pass so
    /// that asset references back to this template (a spawner spawning its own kind) find it.
    /// </summary>
    public static SceneObject ReadTemplate(ContentDatabase database, string file, string assetPath, JsonElement root, Action<SceneObject> registerEarly)
    {
        var reader = new ContentReader(database, file);
        // The last part of the asset path is passed along with the root node: "props/Crate" gives
        // "Crate".
        var template = reader.BuildNode(root, "$", null, LastSegment(assetPath));
        // The marking and the asset id come before registerEarly, so whoever finds the template
        // while its fields are still being set sees it as a template.
        MarkTemplate(template);
        template.AssetId = assetPath;
        registerEarly(template);
        reader.SetFields();
        return template;
    }

    /// <summary>
    /// A settings asset: <c>{ "type": "LevelSettings", ...fields }</c>. <paramref name="defaultType"/> is used
    /// when the file names no type (sprite files).
    /// </summary>
    public static EngineObject ReadAsset(ContentDatabase database, string file, string assetPath, JsonElement root, Type? defaultType, Action<EngineObject> registerEarly)
    {
        var reader = new ContentReader(database, file);
        reader.ExpectKind(root, JsonValueKind.Object, "$", "an asset object { \"type\": \"TypeName\", ...fields }");
        Type type;
        if (root.TryGetProperty("type", out var typeName))
        {
            type = reader.ResolveType(typeName, "$.type", typeof(EngineObject), "an asset type");
            // A default type also limits what the file may name: the named type must be that type
            // or derive from it.
            if (defaultType != null && !defaultType.IsAssignableFrom(type))
            {
                throw reader.Fail("$.type", $"{type.Name} is not a {defaultType.Name}");
            }
        }
        else if (defaultType != null)
        {
            type = defaultType;
        }
        else
        {
            throw reader.Fail("$", "missing \"type\": the asset's type name, e.g. { \"type\": \"LevelSettings\", ... }");
        }

        // Applies to a named type and to the default alike. An abstract type could not be
        // constructed in the next step.
        if (typeof(SceneObject).IsAssignableFrom(type) || typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
        {
            throw reader.Fail("$.type", $"{type.Name} is not an asset type (expected a concrete asset class such as a settings asset; components belong in templates)");
        }

        var asset = (EngineObject)reader.Construct(type, "$");
        asset.Name = LastSegment(assetPath);
        asset.AssetId = assetPath;
        // Registered before its fields are read, so a field that leads back to this asset can find
        // it. Such a reader sees an object that is not yet filled in.
        registerEarly(asset);
        reader.ApplyFields(asset, type, root, "$", s_assetReserved);
        return asset;
    }

    /// <summary>
    /// Returns the exception instead of throwing it, so that callers can write "throw Fail(...)",
    /// also inside expressions. A missingType marks the error as one ApplyFields may tolerate.
    /// </summary>
    internal ContentException Fail(string path, string problem, string? missingType = null, Exception? inner = null) =>
        new(File, path, problem, missingType, inner);

    private static void MarkTemplate(SceneObject obj)
    {
        obj.IsTemplate = true;
        foreach (var child in obj.Transform.Children)
        {
            MarkTemplate(child.SceneObject);
        }
    }

    private object Construct(Type type, string path)
    {
        try
        {
            // nonPublic also accepts a private or protected parameterless constructor, so content
            // types need not expose one.
            return Activator.CreateInstance(type, nonPublic: true)!;
        }
        catch (MissingMethodException)
        {
            throw Fail(path, $"{TypeNames.Of(type)} cannot be created from content: it has no parameterless constructor");
        }
        catch (System.Reflection.TargetInvocationException e)
        {
            // Reflection wraps an exception thrown by the constructor; the inner one carries the
            // useful message.
            var cause = e.InnerException ?? e;
            throw Fail(path, $"constructing {TypeNames.Of(type)} failed: {cause.Message}", inner: cause);
        }
    }

    /// <summary>Resolves a type name value that must derive from <paramref name="baseType"/>.</summary>
    private Type ResolveType(JsonElement name, string path, Type baseType, string expected)
    {
        ExpectKind(name, JsonValueKind.String, path, $"the name of {expected}");
        return ResolveType(name.GetString()!, path, baseType, expected);
    }

    private Type ResolveType(string name, string path, Type baseType, string expected)
    {
        var type = ContentTypes.Find(name, out var error);
        if (type == null)
        {
            // The error is marked as a missing type only for an unknown name that does not
            // resemble an engine type. A near match is more likely a typo, so it stays a hard
            // error that ApplyFields will not skip.
            var missing = error!.StartsWith("unknown", StringComparison.Ordinal) && !ContentTypes.IsNearEngineType(name) ? name : null;
            throw Fail(path, $"{error}; expected {expected}{(missing != null ? ContentTypes.MissingAssembliesNote() : "")}", missing);
        }

        if (!baseType.IsAssignableFrom(type))
        {
            throw Fail(path, $"{type.FullName} is not {expected} (it does not derive from {TypeNames.Of(baseType)})");
        }

        return type;
    }

    private void ExpectKind(JsonElement value, JsonValueKind kind, string path, string expected)
    {
        if (value.ValueKind != kind)
        {
            throw Fail(path, $"expected {expected}, found {Describe(value)}");
        }
    }

    /// <summary>Rejects keys outside <paramref name="allowed"/> (keys starting with "//" are comments).</summary>
    private void CheckKeys(JsonElement obj, string path, IEnumerable<string> allowed, string what)
    {
        foreach (var property in obj.EnumerateObject())
        {
            if (!IsComment(property.Name) && !allowed.Contains(property.Name))
            {
                throw Fail(Prop(path, property.Name), $"unknown key '{property.Name}' in {what}{NameDistance.Suggest(property.Name, allowed)}; expected one of: {string.Join(", ", allowed)}");
            }
        }
    }

    private static bool IsComment(string key) => key.StartsWith("//", StringComparison.Ordinal);

    internal static string Describe(JsonElement value) => value.ValueKind switch
    {
        JsonValueKind.String => $"the string \"{Shorten(value.GetString()!)}\"",
        JsonValueKind.Number => $"the number {value.GetRawText()}",
        JsonValueKind.True => "true",
        JsonValueKind.False => "false",
        JsonValueKind.Null => "null",
        JsonValueKind.Array => $"an array of {value.GetArrayLength()}",
        JsonValueKind.Object => "an object",
        _ => value.ValueKind.ToString(),
    };

    /// <summary>
    /// Text of 41 characters or more is cut to 37 plus three dots, so the result has at most 40.
    /// </summary>
    private static string Shorten(string text) => text.Length <= 40 ? text : text[..37] + "...";

    /// <summary>
    /// Builds paths such as $.objects; a name with other characters, such as "a b", is quoted as
    /// $['a b'] so that its dots or spaces are not taken for path syntax.
    /// </summary>
    internal static string Prop(string path, string name)
    {
        foreach (var c in name)
        {
            if (!char.IsLetterOrDigit(c) && c != '_' && c != '$')
            {
                return $"{path}['{name}']";
            }
        }

        // An empty name passes the loop untouched and would leave a bare trailing dot, so it is
        // quoted too.
        return name.Length == 0 ? $"{path}['']" : path + "." + name;
    }

    internal static string Index(string path, int index) => $"{path}[{index}]";

    internal static string LastSegment(string assetPath)
    {
        var slash = assetPath.LastIndexOf('/');
        // "props/Crate" gives "Crate", and a path without a slash is returned whole.
        return slash < 0 ? assetPath : assetPath[(slash + 1)..];
    }

    private static string FirstSentence(string message)
    {
        // Drops the technical tail that starts at " Path:", since Parse reports the place itself.
        // A message without that marker is kept whole.
        var end = message.IndexOf(" Path:", StringComparison.Ordinal);
        return end > 0 ? message[..end] : message;
    }

    /// <summary>
    /// Pairs an object with its JSON so fields can be set later, with the path kept for error
    /// messages. The element reads from its JsonDocument, which must not be disposed before that
    /// work is done.
    /// </summary>
    private readonly record struct FieldWork(object Target, JsonElement Json, string Path);
}
