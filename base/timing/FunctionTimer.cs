namespace QuenLib;

/// <summary>Calls a function with the wrapped timer after each of its updates, the final one included.</summary>
public sealed class FunctionTimer : TimerDecorator
{
    private readonly Action<Timer> m_updateCallback;

    public FunctionTimer(Timer timer, Action<Timer> updateCallback)
        : base(timer)
    {
        m_updateCallback = updateCallback;
    }

    protected internal override bool UpdateTimer()
    {
        var finished = InternalTimer.UpdateTimer();
        m_updateCallback(InternalTimer);
        return finished;
    }
}
