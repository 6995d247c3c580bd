/*
 * Does the work of one animation step: moves clip time on, fires the events passed, picks
 * transitions and writes animated properties. Step calls Advance for the current state and for the
 * one being faded to, TakeTransition only while no fade runs, and ApplyProperties last. Event
 * handlers may call back into the animator, so Fire compares m_serial with the value taken before
 * delivery and ends the loop on a mismatch. The bindings and both value arrays share the index
 * order of the controller's PropertyKeys.
 */
namespace Engine;

public sealed partial class Animator
{
    /// <summary>
    /// Limits the loops visited after the first one in a single step. A step from 0.5 to 20.2 loops
    /// fires the events of loops 0 to 8 and skips the later ones.
    /// </summary>
    private const int MaxLoopsPerStep = 8;

    /// <summary>
    /// Null when the controller animates no properties; a single entry is null when that property
    /// could not be bound.
    /// </summary>
    [NonSerialized]
    private AnimatedPropertyBinding?[]? m_bindings;

    [NonSerialized]
    private float[] m_values = Array.Empty<float>();

    [NonSerialized]
    private float[] m_nextValues = Array.Empty<float>();

    [NonSerialized]
    private readonly List<Behaviour> m_receivers = new();

    /// <summary>Moves a state's time on and fires the events passed (the start time included on the first step).</summary>
    private void Advance(CompiledState state, ref double time, ref bool entered, float dt)
    {
        var from = Normalized(state, time);
        time += dt * StateSpeed(state);
        var to = Normalized(state, time);
        // The first step after entry includes its start time, so an event at 0 fires when the
        // state starts at 0. Later steps leave their start out, because the step before already
        // covered it.
        var inclusive = !entered;
        entered = true;
        // Time running backwards fires nothing, and a step that does not move time fires only on
        // entry.
        if (state.Events.Length == 0 || to < from || (to == from && !inclusive))
        {
            return;
        }

        var serial = m_serial;
        if (!state.Loop)
        {
            for (var i = 0; i < state.Events.Length; i++)
            {
                // Clamping lets an event placed outside the clip still fire at its nearer end.
                var at = Math.Clamp(state.Events[i].normalizedTime, 0f, 1f);
                if (Passed(at, from, to, inclusive) && !Fire(state.Events[i], serial))
                {
                    return;
                }
            }

            return;
        }

        var firstLoop = Math.Floor(from);
        var lastLoop = Math.Min(Math.Floor(to), firstLoop + MaxLoopsPerStep);
        for (var loop = firstLoop; loop <= lastLoop; loop++)
        {
            for (var i = 0; i < state.Events.Length; i++)
            {
                // The upper limit stays just below 1 so that an event at the clip's end belongs to
                // its own loop: in loop 2 it lies at 2.99999, not at 3, where loop 3 starts.
                var at = loop + Math.Clamp(state.Events[i].normalizedTime, 0f, 0.99999f);
                if (Passed(at, from, to, inclusive) && !Fire(state.Events[i], serial))
                {
                    return;
                }
            }
        }
    }

    private static bool Passed(double at, double from, double to, bool inclusive) => (inclusive ? at >= from : at > from) && at <= to;

    /// <summary>Delivers an event; false when a receiver changed the state or switched the animator off.</summary>
    private bool Fire(AnimationEvent e, int serial)
    {
        if (string.IsNullOrEmpty(e.functionName))
        {
            return true;
        }

        SceneObject.GetComponents(m_receivers);
        var delivered = false;
        for (var i = 0; i < m_receivers.Count; i++)
        {
            var behaviour = m_receivers[i];
            // Disabled behaviours get no events, and neither do animators, this one included.
            if (!behaviour.IsActiveAndEnabled || behaviour is Animator)
            {
                continue;
            }

            var receiver = AnimationEventReceiver.For(behaviour.GetType(), e.functionName);
            if (!receiver.Exists)
            {
                continue;
            }

            // Set before the call, so a receiver that throws still counts as found; its exception
            // is logged and the remaining receivers are served.
            delivered = true;
            try
            {
                receiver.Invoke(behaviour, e);
            }
            catch (Exception exception)
            {
                Log.Exception(exception, $"Animation event '{e.functionName}' on '{SceneObject.Name}' failed");
            }
        }

        m_receivers.Clear();
        if (!delivered)
        {
            // The hash is altered so this warning does not share a key in m_warned with a
            // parameter or state of the same name.
            WarnOnce(StringToHash(e.functionName) ^ 0x5bd1e995, $"Animation event '{e.functionName}' on '{SceneObject.Name}' has no receiver");
        }

        return serial == m_serial && IsLive;
    }

    /// <summary>
    /// Transitions from any state are tested first, without an exit time, then the current state's
    /// own. Within each list the first that qualifies is taken, so order is priority.
    /// </summary>
    private void TakeTransition(CompiledState state, double before, double after)
    {
        var any = m_data!.AnyState;
        for (var i = 0; i < any.Length; i++)
        {
            var transition = any[i];
            // Without this test, a condition that stays true would restart the destination state
            // on every step.
            if ((transition.Destination != m_state || transition.CanTransitionToSelf) && ConditionsHold(transition))
            {
                Begin(transition);
                return;
            }
        }

        var transitions = state.Transitions;
        for (var i = 0; i < transitions.Length; i++)
        {
            var transition = transitions[i];
            if (ExitTimeReached(transition, state, before, after) && ConditionsHold(transition))
            {
                Begin(transition);
                return;
            }
        }
    }

    private static bool ExitTimeReached(CompiledTransition transition, CompiledState state, double before, double after)
    {
        if (!transition.HasExitTime)
        {
            return true;
        }

        var exit = transition.ExitTime;
        // For a looping state, an exit time of 1 or more counts loops since the start: 2.5 is
        // reached after two and a half loops and stays reached.
        if (!state.Loop || exit >= 1f)
        {
            return after >= exit;
        }

        // A looping state leaves at the exit time of whichever loop it is in.
        var candidate = Math.Floor(after) + exit;
        // With exit 0.8, a step from 1.7 to 1.9 finds 1.8 and leaves. A step from 1.9 to 2.1 first
        // gets 2.8, falls back to 1.8, which lies before the step, and stays.
        if (candidate > after)
        {
            candidate -= 1;
        }

        // The first test rejects an exit before the state's start, such as -0.2 during the first
        // loop. The small tolerance accepts an exit lying exactly on the step's start.
        return candidate >= 0 && candidate > before - 1e-9 && candidate <= after;
    }

    /// <summary>
    /// All conditions must hold, so an empty list holds at once. A mode that does not suit the
    /// parameter's type counts as false.
    /// </summary>
    private bool ConditionsHold(CompiledTransition transition)
    {
        var conditions = transition.Conditions;
        for (var i = 0; i < conditions.Length; i++)
        {
            var c = conditions[i];
            var holds = c.Type switch
            {
                AnimatorParameterType.Bool or AnimatorParameterType.Trigger => c.Mode switch
                {
                    AnimatorConditionMode.If => m_bools[c.Parameter],
                    AnimatorConditionMode.IfNot => !m_bools[c.Parameter],
                    _ => false,
                },
                AnimatorParameterType.Int => Compare(m_ints[c.Parameter], c.Mode, c.Threshold),
                _ => Compare(m_floats[c.Parameter], c.Mode, c.Threshold),
            };
            if (!holds)
            {
                return false;
            }
        }

        return true;
    }

    private static bool Compare(float value, AnimatorConditionMode mode, float threshold) => mode switch
    {
        AnimatorConditionMode.Greater => value > threshold,
        AnimatorConditionMode.Less => value < threshold,
        AnimatorConditionMode.Equals => value == threshold,
        AnimatorConditionMode.NotEqual => value != threshold,
        _ => false,
    };

    private void Begin(CompiledTransition transition)
    {
        // Triggers tested by the transition are cleared here, when it is taken; a failed test
        // leaves them set for a later step.
        var conditions = transition.Conditions;
        for (var i = 0; i < conditions.Length; i++)
        {
            if (conditions[i].Type == AnimatorParameterType.Trigger)
            {
                m_bools[conditions[i].Parameter] = false;
            }
        }

        if (transition.Duration <= 0f)
        {
            EnterState(transition.Destination, transition.Offset, useCycleOffset: true);
        }
        else
        {
            StartFade(transition.Destination, transition.Offset, transition.Duration, useCycleOffset: true);
        }
    }

    private void BindProperties()
    {
        var keys = m_data!.PropertyKeys;
        if (keys.Count == 0)
        {
            return;
        }

        m_bindings = new AnimatedPropertyBinding?[keys.Count];
        m_values = new float[keys.Count];
        m_nextValues = new float[keys.Count];
        for (var i = 0; i < keys.Count; i++)
        {
            // A property that fails to bind leaves a null entry and a warning, so the others keep
            // their indices and still animate.
            m_bindings[i] = AnimatedPropertyBinding.Bind(Transform, keys[i], out var problem);
            if (problem != null)
            {
                Log.Warning($"Animator on '{SceneObject.Name}': cannot animate {keys[i].component}.{keys[i].property}: {problem}");
            }
        }
    }

    private void ApplyProperties()
    {
        // Only the writing is skipped for a culled animator; its time, events and transitions have
        // already moved on in Step.
        if (m_bindings == null || !PosesAllowed)
        {
            return;
        }

        Sample(m_data!.States[m_state], m_time, m_values);
        var weight = 0f;
        if (m_next >= 0)
        {
            Sample(m_data.States[m_next], m_nextTime, m_nextValues);
            weight = TransitionWeight;
        }

        for (var i = 0; i < m_bindings.Length; i++)
        {
            var binding = m_bindings[i];
            if (binding == null || !binding.IsAlive)
            {
                continue;
            }

            // Linear blend by fade progress: 2 in the current state and 6 in the next at weight
            // 0.25 give 3.
            var value = m_next >= 0 ? m_values[i] + (m_nextValues[i] - m_values[i]) * weight : m_values[i];
            binding.Setter(binding.Target, value);
        }
    }

    /// <summary>Each property's value in a state: its curve at the clip time, or its default when the state does not animate it.</summary>
    private void Sample(CompiledState state, double time, float[] values)
    {
        // Defaults go in first so that a property only one of two states animates fades to or from
        // its default, instead of keeping the other state's last value.
        for (var i = 0; i < values.Length; i++)
        {
            values[i] = m_bindings![i]?.Default ?? 0f;
        }

        var clipTime = ClipTime(state, time);
        for (var i = 0; i < state.PropertyKeys.Length; i++)
        {
            values[state.PropertyKeys[i]] = state.PropertyCurves[i].Evaluate(clipTime);
        }
    }
}
