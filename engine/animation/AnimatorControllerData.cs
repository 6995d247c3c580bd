/*
 * Flattens a controller's named lists into arrays, with dictionaries from name hash to array
 * position, so that cross-references become plain indices. The constructor does all the work, and
 * its order matters: parameters and state names are indexed first, because compiling states and
 * transitions looks both up. Any-state transitions follow, then the default state is chosen.
 * Broken references are logged and either dropped or replaced by -1 or a fallback, so a faulty
 * asset still yields a usable result.
 */
namespace Engine;

/// <summary>
/// The compiled form of an <see cref="AnimatorController"/>: names resolved to indices once, so animators
/// step without string work. Broken references (unknown states or parameters) are logged once here and
/// the transitions holding them are never taken.
/// </summary>
internal sealed class AnimatorControllerData
{
    public AnimatorControllerData(AnimatorController source)
    {
        Source = source;
        var label = string.IsNullOrEmpty(source.AssetId) ? $"'{source.Name}'" : source.AssetId;

        Parameters = new AnimatorParameter[source.parameters.Count];
        for (var i = 0; i < Parameters.Length; i++)
        {
            var parameter = source.parameters[i];
            // This is the source's own parameter object, not a copy. A duplicate still takes its
            // slot, so positions here match the source list, but lookups by hash lead to the first
            // one.
            Parameters[i] = parameter;
            if (!ParameterIndex.TryAdd(Animator.StringToHash(parameter.name), i))
            {
                Log.Error($"Animator controller {label}: parameter '{parameter.name}' is defined twice; the first is used");
            }
        }

        States = new CompiledState[source.states.Count];
        for (var i = 0; i < States.Length; i++)
        {
            var state = source.states[i];
            if (!StateIndex.TryAdd(Animator.StringToHash(state.name), i))
            {
                Log.Error($"Animator controller {label}: state '{state.name}' is defined twice; the first is used");
            }
        }

        // Needs a second pass because a transition may lead to a state later in the list: state 0
        // can only point to state 2 once every name is in StateIndex.
        for (var i = 0; i < States.Length; i++)
        {
            States[i] = CompileState(source.states[i], label);
        }

        AnyState = CompileTransitions(source.anyStateTransitions, label, "any state");
        if (States.Length == 0)
        {
            DefaultState = -1;
        }
        else if (string.IsNullOrEmpty(source.defaultState))
        {
            DefaultState = 0;
        }
        else if (StateIndex.TryGetValue(Animator.StringToHash(source.defaultState), out var index))
        {
            DefaultState = index;
        }
        else
        {
            Log.Error($"Animator controller {label}: default state '{source.defaultState}' does not exist; using '{source.states[0].name}'");
            DefaultState = 0;
        }
    }

    public AnimatorController Source { get; }

    public AnimatorParameter[] Parameters { get; }

    public Dictionary<int, int> ParameterIndex { get; } = new();

    public CompiledState[] States { get; }

    public Dictionary<int, int> StateIndex { get; } = new();

    public CompiledTransition[] AnyState { get; }

    /// <summary>
    /// Position in States, or -1 when the controller has no states. An unknown default name falls
    /// back to 0.
    /// </summary>
    public int DefaultState { get; }

    /// <summary>Distinct animated properties over all states; each state refers to them by index.</summary>
    public List<AnimatedProperty> PropertyKeys { get; } = new();

    public int FindState(int hash) => StateIndex.TryGetValue(hash, out var index) ? index : -1;

    private CompiledState CompileState(AnimatorState state, string label)
    {
        // Plain values such as length and speed are copied here, so later edits to the source
        // state don't show until the controller is compiled again.
        var compiled = new CompiledState
        {
            Source = state,
            NameHash = Animator.StringToHash(state.name),
            ClipName = state.ClipName,
            Length = state.length,
            Loop = state.loop,
            Speed = state.speed,
            SpeedParameter = FloatParameter(state.speedParameter, label, state.name),
            CycleOffsetParameter = FloatParameter(state.cycleOffsetParameter, label, state.name),
            Events = state.events.ToArray(),
            Transitions = CompileTransitions(state.transitions, label, $"state '{state.name}'"),
        };

        // The two arrays run in parallel: curves[i] animates the property at index keys[i] of the
        // shared PropertyKeys list.
        var keys = new int[state.properties.Count];
        var curves = new Curve[state.properties.Count];
        for (var i = 0; i < keys.Length; i++)
        {
            var property = state.properties[i];
            keys[i] = PropertyKey(property);
            // A missing curve becomes an empty one, so the array holds no nulls.
            curves[i] = property.curve ?? new Curve();
        }

        compiled.PropertyKeys = keys;
        compiled.PropertyCurves = curves;
        return compiled;
    }

    /// <summary>
    /// Returns the shared index of a property, adding it when path, component and property name
    /// match no earlier entry. The curve plays no part in the match. If one state animates A and B
    /// and the next B and C, their keys are 0, 1 and 1, 2.
    /// </summary>
    private int PropertyKey(AnimatedProperty property)
    {
        for (var i = 0; i < PropertyKeys.Count; i++)
        {
            var key = PropertyKeys[i];
            if (key.path == property.path && key.component == property.component && key.property == property.property)
            {
                return i;
            }
        }

        PropertyKeys.Add(property);
        return PropertyKeys.Count - 1;
    }

    /// <summary>
    /// Gives -1 both for an empty name, which is legal and silent, and for an unknown or non-float
    /// parameter, which is logged.
    /// </summary>
    private int FloatParameter(string name, string label, string stateName)
    {
        if (string.IsNullOrEmpty(name))
        {
            return -1;
        }

        if (ParameterIndex.TryGetValue(Animator.StringToHash(name), out var index) && Parameters[index].type == AnimatorParameterType.Float)
        {
            return index;
        }

        Log.Error($"Animator controller {label}: state '{stateName}' uses '{name}', which is not a float parameter");
        return -1;
    }

    /// <summary>
    /// Keeps the source order but leaves out broken transitions, so positions can differ from the
    /// source list: with the second of three broken, the third lands at index 1.
    /// </summary>
    private CompiledTransition[] CompileTransitions(List<AnimatorTransition> transitions, string label, string from)
    {
        var result = new List<CompiledTransition>(transitions.Count);
        foreach (var transition in transitions)
        {
            if (!StateIndex.TryGetValue(Animator.StringToHash(transition.destination), out var destination))
            {
                Log.Error($"Animator controller {label}: a transition from {from} leads to the unknown state '{transition.destination}'");
                continue;
            }

            var conditions = new CompiledCondition[transition.conditions.Count];
            var valid = true;
            for (var i = 0; i < conditions.Length; i++)
            {
                var condition = transition.conditions[i];
                if (!ParameterIndex.TryGetValue(Animator.StringToHash(condition.parameter), out var parameter))
                {
                    Log.Error($"Animator controller {label}: a transition from {from} to '{transition.destination}' tests the unknown parameter '{condition.parameter}'");
                    valid = false;
                    // One unknown parameter rejects the whole transition, since skipping just that
                    // condition would let it fire too easily. The half-filled array is discarded
                    // and later conditions go unchecked.
                    break;
                }

                conditions[i] = new CompiledCondition(parameter, Parameters[parameter].type, condition.mode, condition.threshold);
            }

            if (valid)
            {
                result.Add(new CompiledTransition
                {
                    Destination = destination,
                    Conditions = conditions,
                    HasExitTime = transition.hasExitTime,
                    ExitTime = transition.exitTime,
                    Duration = transition.duration,
                    Offset = transition.offset,
                    CanTransitionToSelf = transition.canTransitionToSelf,
                });
            }
        }

        return result.ToArray();
    }
}
