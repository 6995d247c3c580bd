using System.Reflection;
using System.Text.Json;

namespace Engine.Sdk;

/// <summary>
/// Remote configuration as the publisher's SDK delivers it: a generated class (by default "KVB") found by
/// name among the loaded assemblies, whose public static fields are the variables. For trying values
/// without a build, <see cref="OverridesFileName"/> in the data folder may hold a flat JSON object
/// (<c>{"AimAssistRadius": 2.5, "DOSAGE_SETUP": "..."}</c>): an entry replaces the field of the same name
/// (matched without regard to case) when its JSON type fits the field's type; other entries are added.
/// </summary>
public static class RemoteVariables
{
    public const string DefaultClassName = "KVB";

    public const string OverridesFileName = "remote_values.json";

    /// <summary>
    /// A type whose full name is <paramref name="name"/>, else one whose simple name is (a type without a
    /// namespace first); null when there is none.
    /// </summary>
    public static Type? FindClass(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        Type? bySimpleName = null;
        foreach (var assembly in AppDomain.CurrentDomain.GetAssemblies())
        {
            foreach (var type in TypesOf(assembly))
            {
                if (type.FullName == name)
                {
                    return type;
                }

                if (type.Name == name && !type.IsNested && (bySimpleName == null || (bySimpleName.Namespace != null && type.Namespace == null)))
                {
                    bySimpleName = type;
                }
            }
        }

        return bySimpleName;
    }

    /// <summary>The variables of the class (declaration order) with the overrides file of <paramref name="dataFolder"/> applied.</summary>
    public static RemoteVariableSet Read(string className, string? dataFolder) => Read(FindClass(className), dataFolder);

    /// <summary>The variables of <paramref name="type"/> (none when null) with the overrides file applied.</summary>
    public static RemoteVariableSet Read(Type? type, string? dataFolder)
    {
        var variables = new List<RemoteVariable>();
        if (type != null)
        {
            var fields = type.GetFields(BindingFlags.Public | BindingFlags.Static);
            Array.Sort(fields, static (a, b) => a.MetadataToken.CompareTo(b.MetadataToken));
            foreach (var field in fields)
            {
                variables.Add(new RemoteVariable(field.Name, field.FieldType, field.GetValue(null), false));
            }
        }

        if (dataFolder != null)
        {
            ApplyOverrides(Path.Combine(dataFolder, OverridesFileName), variables);
        }

        return new RemoteVariableSet(type, variables);
    }

    private static void ApplyOverrides(string path, List<RemoteVariable> variables)
    {
        if (!File.Exists(path))
        {
            return;
        }

        JsonDocument document;
        try
        {
            var bytes = File.ReadAllBytes(path);
            if (!System.Text.Unicode.Utf8.IsValid(bytes))
            {
                Log.Error($"Remote value overrides '{path}' ignored: it is not valid UTF-8 text");
                return;
            }

            document = JsonDocument.Parse(bytes, new JsonDocumentOptions { MaxDepth = 4, CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            Log.Error($"Remote value overrides '{path}' ignored: {e.Message}");
            return;
        }

        using (document)
        {
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                Log.Error($"Remote value overrides '{path}' ignored: expected one JSON object of names and values");
                return;
            }

            foreach (var entry in document.RootElement.EnumerateObject())
            {
                if (HoldsBrokenText(entry))
                {
                    Log.Error($"Remote value overrides '{path}': an entry ignored: its name or value holds an invalid \\u escape (half of a surrogate pair)");
                    continue;
                }

                var index = variables.FindIndex(v => string.Equals(v.Name, entry.Name, StringComparison.OrdinalIgnoreCase));
                var declared = index >= 0 ? variables[index].DeclaredType : null;
                if (!TryConvert(entry.Value, declared, out var value, out var type))
                {
                    Log.Error($"Remote value overrides '{path}': \"{entry.Name}\" ignored: {Describe(entry.Value)} does not fit {(declared != null ? declared.Name : "a remote variable (string, bool or number)")}");
                    continue;
                }

                var variable = new RemoteVariable(index >= 0 ? variables[index].Name : entry.Name, type, value, true);
                if (index >= 0)
                {
                    variables[index] = variable;
                }
                else
                {
                    variables.Add(variable);
                }
            }
        }
    }

    /// <summary>True when the entry's name or string value cannot be read as text (a lone surrogate escape).</summary>
    private static bool HoldsBrokenText(JsonProperty entry)
    {
        try
        {
            _ = entry.Name;
            if (entry.Value.ValueKind == JsonValueKind.String)
            {
                _ = entry.Value.GetString();
            }

            return false;
        }
        catch (InvalidOperationException)
        {
            return true;
        }
    }

    private static bool TryConvert(JsonElement element, Type? declared, out object? value, out Type type)
    {
        value = null;
        type = declared ?? typeof(string);
        switch (element.ValueKind)
        {
            case JsonValueKind.String when declared == null || declared == typeof(string):
                type = typeof(string);
                value = element.GetString();
                return true;
            case JsonValueKind.True or JsonValueKind.False when declared == null || declared == typeof(bool):
                type = typeof(bool);
                value = element.GetBoolean();
                return true;
            case JsonValueKind.Number:
                var integral = element.TryGetInt64(out var l);
                if ((declared == null || declared == typeof(long)) && integral)
                {
                    type = typeof(long);
                    value = l;
                    return true;
                }

                if ((declared == null || declared == typeof(double)) && element.TryGetDouble(out var d) && double.IsFinite(d))
                {
                    type = typeof(double);
                    value = d;
                    return true;
                }

                return false;
            default:
                return false;
        }
    }

    private static string Describe(JsonElement element) => element.ValueKind switch
    {
        JsonValueKind.String => "a string",
        JsonValueKind.True or JsonValueKind.False => "a bool",
        JsonValueKind.Number => "the number " + element.GetRawText(),
        _ => "a " + element.ValueKind.ToString().ToLowerInvariant(),
    };

    private static IEnumerable<Type> TypesOf(Assembly assembly)
    {
        try
        {
            return assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException e)
        {
            return e.Types.Where(t => t != null)!;
        }
    }
}
