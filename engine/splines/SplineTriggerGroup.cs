/*
 * Keeps triggers in a plain list that Add appends to and Find scans by name.
 */
namespace Engine;

/// <summary>A named set of triggers along a spline, switched on and off together.</summary>
[Serializable]
public sealed class SplineTriggerGroup
{
    public string name = string.Empty;
    public bool enabled = true;
    public List<SplineTrigger> triggers = new();

    /// <summary>
    /// The match is ordinal, so case counts; when names repeat, the earliest in the list wins.
    /// </summary>
    public SplineTrigger? Find(string triggerName)
    {
        for (var i = 0; i < triggers.Count; i++)
        {
            if (string.Equals(triggers[i].name, triggerName, StringComparison.Ordinal))
            {
                return triggers[i];
            }
        }

        return null;
    }

    /// <summary>
    /// Checks neither for a duplicate name nor the 0 to 1 range; the returned trigger is the stored
    /// instance, so editing it changes the group.
    /// </summary>
    public SplineTrigger Add(string triggerName, double position, SplineTriggerType type = SplineTriggerType.Double)
    {
        var trigger = new SplineTrigger { name = triggerName, position = position, type = type };
        triggers.Add(trigger);
        return trigger;
    }
}
