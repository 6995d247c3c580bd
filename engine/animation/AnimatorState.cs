namespace Engine;

/// <summary>A state of an <see cref="AnimatorController"/>: a clip of a length, how it plays, its events and its ways out.</summary>
[Serializable]
public sealed class AnimatorState
{
    public string name = string.Empty;

    /// <summary>The clip name procedural rigs pose by (idle, run, fall...); the state name when empty.</summary>
    public string clip = string.Empty;

    /// <summary>Seconds of one play of the clip at speed 1.</summary>
    public float length = 1f;

    public bool loop;
    public float speed = 1f;

    /// <summary>A float parameter multiplying <see cref="speed"/> (empty: none).</summary>
    public string speedParameter = string.Empty;

    /// <summary>A float parameter (normalised time) the state starts at when entered (empty: none).</summary>
    public string cycleOffsetParameter = string.Empty;

    public List<AnimationEvent> events = new();
    public List<AnimatorTransition> transitions = new();
    public List<AnimatedProperty> properties = new();

    public string ClipName => string.IsNullOrEmpty(clip) ? name : clip;
}
