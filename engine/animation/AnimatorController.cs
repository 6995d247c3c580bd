namespace Engine;

/// <summary>
/// A state machine asset (a "*.asset.json" of type "AnimatorController"): parameters with defaults,
/// states with their clips, events and transitions, any-state transitions and the default state.
/// Treat it as read-only once animators use it, or call <see cref="Invalidate"/> after changing it.
/// </summary>
public sealed class AnimatorController : EngineObject
{
    public List<AnimatorParameter> parameters = new();
    public List<AnimatorState> states = new();
    public List<AnimatorTransition> anyStateTransitions = new();

    /// <summary>The state animators start in; the first state when empty.</summary>
    public string defaultState = string.Empty;

    [NonSerialized]
    private AnimatorControllerData? m_data;

    public AnimatorParameter AddParameter(string parameterName, AnimatorParameterType type)
    {
        var parameter = new AnimatorParameter { name = parameterName, type = type };
        parameters.Add(parameter);
        m_data = null;
        return parameter;
    }

    public AnimatorState AddState(string stateName, float length = 1f, bool loop = false)
    {
        var state = new AnimatorState { name = stateName, length = length, loop = loop };
        states.Add(state);
        m_data = null;
        return state;
    }

    public AnimatorState? FindState(string stateName)
    {
        for (var i = 0; i < states.Count; i++)
        {
            if (states[i].name == stateName)
            {
                return states[i];
            }
        }

        return null;
    }

    /// <summary>Drops the compiled form; animators bound to it keep theirs until they rebind.</summary>
    public void Invalidate() => m_data = null;

    internal AnimatorControllerData Data => m_data ??= new AnimatorControllerData(this);
}
