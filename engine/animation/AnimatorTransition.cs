namespace Engine;

/// <summary>
/// A way from a state (or from any state) to <see cref="destination"/>: taken when every condition holds
/// and, with <see cref="hasExitTime"/>, once the state's normalised time reaches <see cref="exitTime"/>
/// (in every loop when below 1). A transition without conditions and exit time is taken at once.
/// </summary>
[Serializable]
public sealed class AnimatorTransition
{
    public string destination = string.Empty;
    public List<AnimatorCondition> conditions = new();
    public bool hasExitTime;

    /// <summary>Normalised time of the source state.</summary>
    public float exitTime = 1f;

    /// <summary>Cross-fade seconds (0: switch at once).</summary>
    public float duration;

    /// <summary>Normalised time the destination starts at.</summary>
    public float offset;

    /// <summary>For any-state transitions: may restart the state it leads to while in it.</summary>
    public bool canTransitionToSelf;
}
