namespace Engine;

/// <summary>One step of a sequence: a nested tween or a callback, placed at a time.</summary>
internal struct SequenceEntry
{
    public TweenCore? Tween;
    public Action? Callback;
    public double Start;

    public readonly double End => Tween == null ? Start : Start + Tween.FullDuration;
}
