using Engine;

namespace QuenLib;

/// <summary>A timer that advances by the real (unscaled) frame time.</summary>
public sealed class UnscaledTimer : RawTimer
{
    public UnscaledTimer(float duration, Component? owner = null, Action? onEndCallback = null, bool continuous = false)
        : base(duration, owner, onEndCallback, continuous)
    {
    }

    protected override float Step() => Time.UnscaledDeltaTime;
}
