namespace Engine;

/// <summary>Static view of the current world's clock.</summary>
public static class Time
{
    private static TimeState State => World.Require().Time;

    /// <summary>Scaled seconds of this frame; inside a fixed step, the fixed delta.</summary>
    public static float DeltaTime => State.InFixedStep ? State.FixedDeltaTime : State.DeltaTime;

    public static float UnscaledDeltaTime => State.UnscaledDeltaTime;

    public static float FixedDeltaTime
    {
        get => State.FixedDeltaTime;
        set => State.FixedDeltaTime = value;
    }

    public static float TimeScale
    {
        get => State.TimeScale;
        set => State.TimeScale = value;
    }

    /// <summary>Scaled seconds since start; inside a fixed step, the fixed time.</summary>
    public static float TimeSinceStart => (float)(State.InFixedStep ? State.FixedTime : State.Time);

    public static double TimeAsDouble => State.Time;

    public static float UnscaledTime => (float)State.UnscaledTime;

    public static float RealTimeSinceStartup => (float)State.RealTimeSinceStartup;

    public static int FrameCount => State.FrameCount;

    public static bool InFixedStep => State.InFixedStep;
}
