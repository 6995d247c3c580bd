using System.Reflection;

namespace Korvalet;

/// <summary>The spawn hooks of one component type: which method runs each step.</summary>
public sealed class StepIdentifier
{
    /// <summary>Hook name ("OnSetup", "OnLoad", "OnReady") to its step.</summary>
    public static readonly IReadOnlyDictionary<string, BoostedBehaviour.SpawnStep> methodNameToIdentifier = BuildNameMap();

    /// <summary>Number of spawn steps a type can declare hooks for.</summary>
    public static readonly int maxIdentifierCount = methodNameToIdentifier.Count;

    private readonly Dictionary<BoostedBehaviour.SpawnStep, MethodInfo> identifierMap = new();

    /// <summary>Step to the method that runs it for this type (own or inherited).</summary>
    public IReadOnlyDictionary<BoostedBehaviour.SpawnStep, MethodInfo> identifiers => identifierMap;

    /// <summary>Steps recorded from the type's own declarations.</summary>
    public int identifierCount { get; private set; }

    /// <summary>
    /// Records <paramref name="method"/> when its name is a hook name whose step is not recorded yet
    /// (the first declared method of a name wins). True once every step is recorded.
    /// </summary>
    public bool TryAddIdentifier(MethodInfo method)
    {
        if (methodNameToIdentifier.TryGetValue(method.Name, out var step) && identifierMap.TryAdd(step, method))
        {
            identifierCount++;
        }

        return identifierCount == maxIdentifierCount;
    }

    /// <summary>Inherits from <paramref name="other"/> every step this type does not declare itself.</summary>
    public void CombineWith(StepIdentifier other)
    {
        foreach (var pair in other.identifierMap)
        {
            identifierMap.TryAdd(pair.Key, pair.Value);
        }
    }

    private static Dictionary<string, BoostedBehaviour.SpawnStep> BuildNameMap()
    {
        var map = new Dictionary<string, BoostedBehaviour.SpawnStep>(StringComparer.Ordinal);
        foreach (var step in Enum.GetValues<BoostedBehaviour.SpawnStep>())
        {
            if (step != BoostedBehaviour.SpawnStep.None)
            {
                map[string.Format(System.Globalization.CultureInfo.InvariantCulture, "On{0}", step)] = step;
            }
        }

        return map;
    }
}
