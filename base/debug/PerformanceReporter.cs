using Engine;

namespace QuenLib;

/// <summary>Measures the average frame rate in game time (scaled seconds) between a start and a stop call.</summary>
public sealed class PerformanceReporter : Behaviour
{
    private int m_frameCount;
    private float m_startTime;
    private bool m_started;

    public void StartRecording()
    {
        m_frameCount = 0;
        m_startTime = Time.TimeSinceStart;
        m_started = true;
    }

    /// <summary>Stops and reports; stopped in the frame it started, the duration is 0 and the average not a number.</summary>
    public Report StopRecording()
    {
        m_started = false;
        var duration = Time.TimeSinceStart - m_startTime;
        return new Report(duration, m_frameCount / duration);
    }

    public bool IsRecording() => m_started;

    protected override void OnUpdate()
    {
        if (m_started)
        {
            m_frameCount++;
        }
    }

    /// <summary>A measurement: its length in game seconds and the frames per game second.</summary>
    public readonly struct Report
    {
        public readonly float duration;
        public readonly float avgFPS;

        public Report(float duration, float avgFPS)
        {
            this.duration = duration;
            this.avgFPS = avgFPS;
        }
    }
}
