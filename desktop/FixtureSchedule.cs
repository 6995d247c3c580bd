using Engine;

namespace Rampart.Desktop;

/// <summary>Runs a fixture's steps at fixed frame numbers after it was built (so a screenshot catches them whatever the frame rate).</summary>
internal sealed class FixtureSchedule : Behaviour
{
    private readonly List<(int Frame, Action Step)> m_steps = new();
    private int m_frame;

    public FixtureSchedule At(int frame, Action step)
    {
        m_steps.Add((frame, step));
        return this;
    }

    protected override void OnUpdate()
    {
        m_frame++;
        foreach (var (frame, step) in m_steps)
        {
            if (frame == m_frame)
            {
                step();
            }
        }
    }
}
