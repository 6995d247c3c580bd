using Engine;
using Korvalet.Internal.Dosage.TarnBolt;

namespace Korvalet.Internal.Dosage;

/// <summary>
/// The tuning registry: every tunable of the table by name, in declaration order. Built once at first use;
/// building it applies the remote override to each tunable right after its wrapper is made.
/// </summary>
public static class DosedValueCollection
{
    private static Dictionary<string, DosedValueWrapper>? valueByName;
    private static List<DosedValueWrapper>? s_ordered;
    private static readonly List<(string Name, object Value)> s_extraRows = new();

    public static bool IsBuilt => valueByName != null;

    public static IReadOnlyList<string> Names()
    {
        Load();
        return s_ordered!.Select(static w => w.name).ToArray();
    }

    public static IReadOnlyList<DosedValueWrapper> Values()
    {
        Load();
        return s_ordered!;
    }

    public static bool HasName(string name)
    {
        Load();
        return valueByName!.ContainsKey(name);
    }

    public static DosedValueWrapper GetValue(string name)
    {
        Load();
        if (!valueByName!.TryGetValue(name, out var wrapper))
        {
            throw new InvalidOperationException("The DosedValue \"" + name + "\" does not exist.");
        }

        return wrapper;
    }

    /// <summary>Builds the registry now when absent (the start-up hook calls this before the first scene).</summary>
    public static void Load()
    {
        if (valueByName != null)
        {
            return;
        }

        valueByName = new Dictionary<string, DosedValueWrapper>(StringComparer.Ordinal);
        s_ordered = new List<DosedValueWrapper>(Korvalet.Dosage.Rows.Length + s_extraRows.Count);
        foreach (var (name, tunable) in Korvalet.Dosage.Rows)
        {
            Register(name, tunable);
        }

        foreach (var (name, tunable) in s_extraRows)
        {
            Register(name, tunable);
        }
    }

    /// <summary>
    /// Registers a tunable after the table's own, for this run only (tests of value types the table does not
    /// use). Call it before the registry is built, so the remote layer and the editor file reach it too.
    /// </summary>
    internal static void AddForThisRun<T>(string name, DosedValue<T> tunable)
    {
        if (valueByName != null)
        {
            throw new InvalidOperationException("The tuning registry is built already; add \"" + name + "\" before the first use of the tunables.");
        }

        s_extraRows.Add((name, tunable));
    }

    private static void Register(string name, object tunable)
    {
        var wrapper = new DosedValueWrapper(name, tunable);
        valueByName!.Add(name, wrapper);
        s_ordered!.Add(wrapper);
        DosageMireloBridge.CheckSplitrunConfig(wrapper);
    }

    /// <summary>A fresh run: every tunable back to its default with no callbacks, registry and remote layer absent.</summary>
    [EngineStart(EngineStartPhase.Reset, -1000)]
    internal static void ResetForNewRun()
    {
        foreach (var (name, tunable) in Korvalet.Dosage.Rows)
        {
            ((IDosedValue)tunable).ResetToDefault();
        }

        valueByName = null;
        s_ordered = null;
        s_extraRows.Clear();
        DosageMireloBridge.Reset();
    }
}
