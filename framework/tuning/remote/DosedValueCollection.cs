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
        s_ordered = new List<DosedValueWrapper>(Korvalet.Dosage.Rows.Length);
        foreach (var (name, tunable) in Korvalet.Dosage.Rows)
        {
            var wrapper = new DosedValueWrapper(name, tunable);
            valueByName.Add(name, wrapper);
            s_ordered.Add(wrapper);
            DosageMireloBridge.CheckSplitrunConfig(wrapper);
        }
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
        DosageMireloBridge.Reset();
    }
}
