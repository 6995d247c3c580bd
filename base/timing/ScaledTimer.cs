using Engine;

namespace QuenLib;

/// <summary>A timer that advances by the scaled frame time: slowed by slow motion, 0 while the time scale is 0.</summary>
public sealed class ScaledTimer : RawTimer
{
    public ScaledTimer(float duration, Component? owner = null, Action? onEndCallback = null, bool continuous = false)
        : base(duration, owner, onEndCallback, continuous)
    {
    }

    protected override float Step() => Time.DeltaTime;
}
