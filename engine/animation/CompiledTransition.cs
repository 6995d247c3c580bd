/*
 * Carries an integer destination, timing values and conditions, whose array starts empty rather
 * than null.
 */
namespace Engine;

internal sealed class CompiledTransition
{
    public int Destination;
    public CompiledCondition[] Conditions = Array.Empty<CompiledCondition>();
    public bool HasExitTime;
    public float ExitTime;
    public float Duration;
    public float Offset;
    public bool CanTransitionToSelf;
}
