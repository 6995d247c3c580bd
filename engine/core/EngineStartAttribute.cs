namespace Engine;

/// <summary>
/// Marks a static method without parameters to run at a start-up phase of every new world,
/// in ascending <see cref="Order"/>, then by type and method name.
/// </summary>
[AttributeUsage(AttributeTargets.Method, AllowMultiple = false)]
public sealed class EngineStartAttribute : Attribute
{
    public EngineStartAttribute(EngineStartPhase phase, int order = 0)
    {
        Phase = phase;
        Order = order;
    }

    public EngineStartPhase Phase { get; }

    public int Order { get; }
}
