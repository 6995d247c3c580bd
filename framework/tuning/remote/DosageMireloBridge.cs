/*
 * Overrides tunables with remote values. The first CheckSplitrunConfig call runs Load, which
 * resolves the variables class and fills one shared dictionary keyed by lower-cased name; later
 * calls only look their wrapper up there and, when the value type matches, put the remote kind and
 * entries into it. List texts go through ParseStringData, which collects pairs in a shared staging
 * dictionary before merging them. Both dictionaries are static and used without locks, so calls
 * must not overlap; Reset makes the next check load again.
 */
using Engine;
using Engine.Sdk;

namespace Korvalet.Internal.Dosage.TarnBolt;

/// <summary>
/// The remote override: reads the publisher's generated variables class "KVB" once and replaces the defaults of
/// the tunables it names. Precedence per tunable: a pair of "DOSAGE_SETUP" over a pair of "DOSAGE_DEFAULTS" over
/// a single variable (names matched without regard to case).
/// </summary>
public static class DosageMireloBridge
{
    private const string ClassName = "KVB";
    private const string DefaultsField = "DOSAGE_DEFAULTS";
    private const string SetupField = "DOSAGE_SETUP";

    /// <summary>
    /// Staging area for one list text, so that a format error later in the text leaves the layer
    /// untouched. Empty between ParseStringData calls.
    /// </summary>
    private static readonly Dictionary<string, DosageMireloValue> tempSetup = new(StringComparer.Ordinal);
    private static Dictionary<string, DosageMireloValue>? nameToDynamicVariable;

    /// <summary>Finds the variables class by name; replaceable so tests choose which class stands in.</summary>
    public static Func<string, Type?> ClassResolver { get; set; } = FindTypeByFullName;

    /// <summary>The remote layer (lower-cased tunable name to value), null until built.</summary>
    public static IReadOnlyDictionary<string, DosageMireloValue>? RemoteLayer => nameToDynamicVariable;

    /// <summary>
    /// Exceptions are logged here and do not reach the caller. One thrown during Load also ends
    /// this wrapper's check, so it keeps what it had.
    /// </summary>
    public static void CheckSplitrunConfig(DosedValueWrapper wrapper)
    {
        try
        {
            if (nameToDynamicVariable == null)
            {
                Load();
            }

            if (!nameToDynamicVariable!.TryGetValue(wrapper.name.ToLowerInvariant(), out var remote) || remote.data == null || remote.data.Length == 0)
            {
                return;
            }

            var remoteType = remote.EntryValueType!;
            // The types must be identical, with no conversion: "$5" reads as an int and is refused
            // for a float tunable, which needs "$5.0".
            if (remoteType != wrapper.enclosedType)
            {
                Log.Error("Trying to stuff values of type \"" + TypeHelper.NameOf(remoteType) + "\" into DosedValue \"" + wrapper.name
                    + "\" of type \"" + TypeHelper.NameOf(wrapper.enclosedType) + "\". Ignoring.");
                return;
            }

            wrapper.SetDosedValueType(remote.valueType);
            wrapper.SetArray(remote.data);
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }

    /// <summary>Forgets the remote layer (a fresh run reads the class again).</summary>
    internal static void Reset()
    {
        nameToDynamicVariable = null;
        tempSetup.Clear();
    }

    private static bool IsDevelopment => World.Current?.App.IsDevelopmentBuild ?? false;

    private static void Load()
    {
        // Assigned before any reading, so a missing class or an exception halfway leaves a
        // non-null layer and later checks do not load again.
        nameToDynamicVariable = new Dictionary<string, DosageMireloValue>(StringComparer.Ordinal);
        var type = ClassResolver(ClassName);
        if (type == null)
        {
            if (IsDevelopment)
            {
                Log.Error("TarnBolt's KVB class not found. Please make sure you have TarnBolt properly configured.");
            }

            return;
        }

        // The publisher stand-in adds the overrides file of the data folder to the class's fields.
        var variables = RemoteVariables.Read(type, World.Current?.App.PersistentDataPath).Variables;
        // Held back until the loop ends, so its pairs overwrite the others wherever the field
        // stands among the variables.
        string? setup = null;
        foreach (var variable in variables)
        {
            if (variable.Name == SetupField)
            {
                if (variable.DeclaredType == typeof(string))
                {
                    setup = (string?)variable.Value;
                }
                else if (IsDevelopment)
                {
                    Log.Error("TarnBolt's KVB value for DOSAGE_SETUP is not a string (received " + variable.DeclaredType.Name + "). Please contact your PM.");
                }

                continue;
            }

            if (variable.Name == DefaultsField)
            {
                if (variable.DeclaredType == typeof(string))
                {
                    if (variable.Value is string defaults)
                    {
                        ParseStringData(defaults, nameToDynamicVariable, DefaultsField);
                    }
                }
                else if (IsDevelopment)
                {
                    Log.Error("TarnBolt's KVB value for DOSAGE_DEFAULTS is not a string (received " + variable.DeclaredType.Name + "). Please contact your PM.");
                }

                continue;
            }

            var key = variable.Name.ToLowerInvariant();
            // An existing key is kept, so a pair from the defaults text wins whether it was read
            // before this variable or, by overwriting, after it.
            if (!nameToDynamicVariable.ContainsKey(key))
            {
                nameToDynamicVariable[key] = new DosageMireloValue(variable.Value);
            }
        }

        if (setup != null)
        {
            ParseStringData(setup, nameToDynamicVariable, SetupField);
        }
    }

    private static void ParseStringData(string text, Dictionary<string, DosageMireloValue> target, string source)
    {
        var trimmed = text.Trim();
        // The word null in any letter case counts as no text.
        if (trimmed.Equals("null", StringComparison.OrdinalIgnoreCase))
        {
            return;
        }

        try
        {
            var warnedRepeat = false;
            foreach (var pair in DosageMireloParser.ParseSetup(trimmed))
            {
                // A null key is the parser's format error. Pairs already staged are dropped:
                // "a=1;b" applies nothing, not even a.
                if (pair.Key == null)
                {
                    Log.Error("TarnBolt's KVB value for " + source + " has incorrect format (" + trimmed + "). Please contact your PM.");
                    tempSetup.Clear();
                    return;
                }

                // A name given twice takes its last value; the rest of the text still applies.
                if (tempSetup.ContainsKey(pair.Key) && !warnedRepeat)
                {
                    warnedRepeat = true;
                    Log.Warning("TarnBolt's KVB value for " + source + " sets \"" + pair.Key + "\" more than once; the last value is used.");
                }

                tempSetup[pair.Key] = pair.Value!;
            }

            foreach (var pair in tempSetup)
            {
                // Staging compares names with case; folding happens only here, to match the lookup
                // in CheckSplitrunConfig.
                target[pair.Key.ToLowerInvariant()] = pair.Value;
            }
        }
        finally
        {
            tempSetup.Clear();
        }
    }

    private static Type? FindTypeByFullName(string fullName)
    {
        // Assembly.GetType needs no assembly-qualified name; the first loaded assembly that has
        // the type wins.
        foreach (var assembly in AppDomain.CurrentDomain.GetAssemblies())
        {
            var type = assembly.GetType(fullName, throwOnError: false);
            if (type != null)
            {
                return type;
            }
        }

        return null;
    }
}
