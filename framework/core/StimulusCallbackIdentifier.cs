namespace Korvalet;

/// <summary>The stimulus callbacks of one component type, its whole class chain included.</summary>
public sealed class StimulusCallbackIdentifier
{
    private readonly Dictionary<Stimulus, InsertionOrderedSet<TargetMethod>> targets = new();
    private readonly List<Stimulus> stimulusOrder = new();

    /// <summary>Stimuli this type listens to, in the order they were first recorded.</summary>
    public IReadOnlyList<Stimulus> stimuli => stimulusOrder;

    public int CountOf(Stimulus stimulus) => targets.TryGetValue(stimulus, out var set) ? set.Count : 0;

    public TargetMethod Get(Stimulus stimulus, int index) => targets[stimulus][index];

    /// <summary>Adds the pair unless the same (method, order) is already recorded for the stimulus.</summary>
    public bool Add(Stimulus stimulus, TargetMethod target)
    {
        if (!targets.TryGetValue(stimulus, out var set))
        {
            set = new InsertionOrderedSet<TargetMethod>();
            targets[stimulus] = set;
            stimulusOrder.Add(stimulus);
        }

        return set.Add(target);
    }

    /// <summary>Adds every pair of <paramref name="other"/> not yet present, stimulus by stimulus.</summary>
    public void CombineWith(StimulusCallbackIdentifier other)
    {
        foreach (var stimulus in other.stimulusOrder)
        {
            var set = other.targets[stimulus];
            for (var i = 0; i < set.Count; i++)
            {
                Add(stimulus, set[i]);
            }
        }
    }
}
