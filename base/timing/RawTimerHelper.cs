using Engine;

namespace QuenLib;

/// <summary>Makes raw timers by <see cref="RawTimerType"/>.</summary>
public static class RawTimerHelper
{
    private static readonly TimerMaker[] s_rawTimerFactories =
    {
        CreateScaledTimer,
        CreateUnscaledTimer,
        CreateFixedTimer,
    };

    public delegate RawTimer TimerMaker(float duration, Component? owner, Action? endCallback, bool continuous);

    /// <summary>A new, not yet started timer of kind <paramref name="type"/>; a type out of range is an index error.</summary>
    public static RawTimer InstantiateTimer(RawTimerType type, float duration, Component? owner, Action? endCallback, bool continuous) =>
        s_rawTimerFactories[(int)type](duration, owner, endCallback, continuous);

    private static RawTimer CreateScaledTimer(float duration, Component? owner, Action? endCallback, bool continuous) =>
        new ScaledTimer(duration, owner, endCallback, continuous);

    private static RawTimer CreateUnscaledTimer(float duration, Component? owner, Action? endCallback, bool continuous) =>
        new UnscaledTimer(duration, owner, endCallback, continuous);

    private static RawTimer CreateFixedTimer(float duration, Component? owner, Action? endCallback, bool continuous) =>
        new FixedStepTimer(duration, owner, endCallback, continuous);
}
