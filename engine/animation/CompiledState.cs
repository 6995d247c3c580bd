/*
 * Gathers one animator state's playback values, events and transitions; its array fields start
 * empty rather than null.
 */
namespace Engine;

internal sealed class CompiledState
{
    /// <summary>
    /// Starts null despite its non-nullable type, so assign it before reading.
    /// </summary>
    public AnimatorState Source = null!;
    public int NameHash;
    public string ClipName = string.Empty;
    public float Length;
    public bool Loop;
    public float Speed;
    public int SpeedParameter = -1;
    public int CycleOffsetParameter = -1;
    public AnimationEvent[] Events = Array.Empty<AnimationEvent>();
    public CompiledTransition[] Transitions = Array.Empty<CompiledTransition>();
    public int[] PropertyKeys = Array.Empty<int>();
    public Curve[] PropertyCurves = Array.Empty<Curve>();
}
