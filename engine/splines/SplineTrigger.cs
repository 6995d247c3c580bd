namespace Engine;

/// <summary>
/// A named point along a spline (at <see cref="position"/>, a percent) that fires <see cref="onCross"/>
/// when a <see cref="SplineFollower"/> moves across it in a direction its <see cref="type"/> accepts.
/// </summary>
[Serializable]
public sealed class SplineTrigger
{
    public string name = string.Empty;
    public bool enabled = true;

    /// <summary>Percent along the spline, 0 to 1.</summary>
    public double position;

    public SplineTriggerType type = SplineTriggerType.Double;

    /// <summary>Fires only the first time (until <see cref="ResetWorkOnce"/>).</summary>
    public bool workOnce;

    /// <summary>The authored actions (each a method with an optional argument) run on a crossing.</summary>
    public AuthoredEvent onCross = new();

    [NonSerialized]
    private bool m_worked;

    public bool HasWorked => m_worked;

    public void ResetWorkOnce() => m_worked = false;

    /// <summary>Runs the actions (respecting <see cref="enabled"/> and <see cref="workOnce"/>); true when they ran.</summary>
    public bool Fire()
    {
        if (!enabled || (workOnce && m_worked))
        {
            return false;
        }

        m_worked = true;
        onCross?.Invoke();
        return true;
    }

    public bool Accepts(SplineDirection direction) => type == SplineTriggerType.Double
        || (type == SplineTriggerType.Forward && direction == SplineDirection.Forward)
        || (type == SplineTriggerType.Backward && direction == SplineDirection.Backward);
}
