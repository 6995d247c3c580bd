using Engine;

namespace QuenLib;

/// <summary>A timer that advances by the fixed physics step length, once per frame.</summary>
public sealed class FixedStepTimer : RawTimer
{
    public FixedStepTimer(float duration, Component? owner = null, Action? onEndCallback = null, bool continuous = false)
        : base(duration, owner, onEndCallback, continuous)
    {
    }

    protected override float Step() => Time.FixedDeltaTime;
}
