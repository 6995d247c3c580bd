namespace Engine;

/// <summary>The clock of one world; read it through <see cref="Time"/>.</summary>
public sealed class TimeState
{
    private float m_timeScale = 1f;

    public float DeltaTime { get; internal set; }

    public float UnscaledDeltaTime { get; internal set; }

    /// <summary>Scaled seconds since the world started.</summary>
    public double Time { get; internal set; }

    public double UnscaledTime { get; internal set; }

    /// <summary>Seconds of real time since the world started; simulated hosts advance it by their step.</summary>
    public double RealTimeSinceStartup { get; internal set; }

    public float TimeScale
    {
        get => m_timeScale;
        set => m_timeScale = value < 0f || float.IsNaN(value) ? 0f : value;
    }

    public float FixedDeltaTime { get; set; } = 0.02f;

    /// <summary>Longest scaled frame the fixed steps catch up on; more is dropped.</summary>
    public float MaximumDeltaTime { get; set; } = 1f / 3f;

    public int FrameCount { get; internal set; }

    public double FixedTime { get; internal set; }

    public bool InFixedStep { get; internal set; }

    internal double FixedAccumulator { get; set; }
}
