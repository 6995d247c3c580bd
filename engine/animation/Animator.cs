/*
 * Holds the animator's parameters, current state and optional fade target, with the public calls
 * that change them. Names are hashed to ids; parameter access goes through Find and state changes
 * by name or id through ResolveState, which warn once about an unknown id instead of throwing.
 * Creation or enabling binds the controller through Rebind, and enabling also adds the animator to
 * the world's AnimatorSystem, after which Step drives it. Step advances time, then either moves
 * the fade on or looks for a transition, and finally writes the properties. EnterState and
 * StartFade raise m_serial, which tells Step that an event handler has changed the state.
 */
namespace Engine;

/// <summary>
/// Plays an <see cref="AnimatorController"/>: keeps its parameter values, the current state and an
/// optional cross-fade to a next state, fires the states' timed events (once per loop, at their time)
/// to the behaviours on this object by method name, takes transitions, writes animated properties and
/// feeds procedural rigs (<see cref="HumanoidRig"/>). Stepped once per frame by the world's
/// <see cref="AnimatorSystem"/> after the updates, routines and tweens, on scaled time unless
/// <see cref="updateMode"/> is <see cref="AnimatorUpdateMode.UnscaledTime"/>.
/// Enabling it restores the parameters' defaults, the default state and the animated properties' values.
/// Triggers stay set until a transition that tests them is taken, which consumes them.
/// </summary>
public sealed partial class Animator : Behaviour, IRosterMember
{
    /// <summary>
    /// May be assigned directly: Step, OnCreated and OnEnable compare it with m_boundController and
    /// rebind when they differ.
    /// </summary>
    public AnimatorController? controller;
    /// <summary>
    /// Scales clip time and fade progress alike. At 0 both stand still, though transitions are
    /// still tested; a negative value runs time backwards.
    /// </summary>
    public float speed = 1f;
    public AnimatorUpdateMode updateMode = AnimatorUpdateMode.Normal;
    public AnimatorCullingMode cullingMode = AnimatorCullingMode.AlwaysAnimate;

    [NonSerialized]
    private AnimatorControllerData? m_data;

    [NonSerialized]
    private AnimatorController? m_boundController;

    /// <summary>
    /// The three value arrays each have one slot per parameter, so a parameter's index works in all
    /// of them and its type decides which one counts. Triggers live in m_bools.
    /// </summary>
    [NonSerialized]
    private float[] m_floats = Array.Empty<float>();

    [NonSerialized]
    private int[] m_ints = Array.Empty<int>();

    [NonSerialized]
    private bool[] m_bools = Array.Empty<bool>();

    /// <summary>
    /// Index into the controller data's States; -1 means no state, and Step then does nothing.
    /// </summary>
    [NonSerialized]
    private int m_state = -1;

    /// <summary>
    /// Seconds since the clip's start, not wrapped when a state loops: the whole part of the
    /// normalised time is the loop number that event and exit time tests rely on.
    /// </summary>
    [NonSerialized]
    private double m_time;

    /// <summary>
    /// False from state entry until the first Advance, which is how events at the start time get
    /// fired once.
    /// </summary>
    [NonSerialized]
    private bool m_entered;

    [NonSerialized]
    private int m_next = -1;

    [NonSerialized]
    private double m_nextTime;

    [NonSerialized]
    private bool m_nextEntered;

    [NonSerialized]
    private float m_fadeElapsed;

    [NonSerialized]
    private float m_fadeDuration;

    /// <summary>Changes on every state entry; event delivery stops when a handler changed the state.</summary>
    [NonSerialized]
    private int m_serial;

    /// <summary>
    /// Ids already warned about, shared by parameters, states and events. Rebind does not clear it,
    /// so a warning is not repeated after a change of controller.
    /// </summary>
    [NonSerialized]
    private HashSet<int>? m_warned;

    int IRosterMember.RosterIndex { get; set; } = -1;

    /// <summary>
    /// The controller. Setting another one keeps the values of parameters with the same name and type and
    /// starts its default state.
    /// </summary>
    public AnimatorController? Controller
    {
        get => controller;
        // Rebinds even when the same controller is assigned, which restarts its default state.
        set
        {
            controller = value;
            Rebind(keepParameters: true);
        }
    }

    /// <summary>Set by whoever knows (the game's visibility test); with culling on, a hidden animator poses nothing.</summary>
    public bool IsVisible { get; set; } = true;

    public bool HasController => m_data != null && m_state >= 0;

    public bool IsInTransition => m_next >= 0;

    /// <summary>Cross-fade progress 0..1 (0 when not in a transition).</summary>
    public float TransitionWeight => m_next >= 0 && m_fadeDuration > 0f ? Math.Clamp(m_fadeElapsed / m_fadeDuration, 0f, 1f) : 0f;

    public int ParameterCount => m_data?.Parameters.Length ?? 0;

    /// <summary>Stable id of a parameter or state name (32-bit FNV-1a over its UTF-16 code units).</summary>
    public static int StringToHash(string name)
    {
        // The multiplication is meant to wrap at 32 bits, so overflow checks must stay off here.
        unchecked
        {
            var hash = 2166136261u;
            foreach (var c in name)
            {
                hash = (hash ^ c) * 16777619u;
            }

            return (int)hash;
        }
    }

    /// <summary>
    /// Needs a bound controller and an index from 0 to ParameterCount - 1; it throws otherwise.
    /// </summary>
    public AnimatorParameter GetParameter(int index) => m_data!.Parameters[index];

    public bool HasParameter(string name) => m_data != null && m_data.ParameterIndex.ContainsKey(StringToHash(name));

    /// <summary>
    /// Lets a caller probe for a state without the warning that Play or CrossFade would log.
    /// </summary>
    public bool HasState(string stateName) => m_data != null && m_data.FindState(StringToHash(stateName)) >= 0;

    // ---- parameters ----

    public void SetFloat(string name, float value) => SetFloat(StringToHash(name), value);

    /// <summary>
    /// An unknown id or a parameter of another type is ignored after one warning; the other setters
    /// behave the same way.
    /// </summary>
    public void SetFloat(int id, float value)
    {
        var i = Find(id, AnimatorParameterType.Float);
        if (i >= 0)
        {
            m_floats[i] = value;
        }
    }

    public float GetFloat(string name) => GetFloat(StringToHash(name));

    /// <summary>
    /// Gives 0 when the parameter is missing, which cannot be told apart from a real 0;
    /// HasParameter answers that.
    /// </summary>
    public float GetFloat(int id)
    {
        var i = Find(id, AnimatorParameterType.Float);
        return i >= 0 ? m_floats[i] : 0f;
    }

    public void SetInteger(string name, int value) => SetInteger(StringToHash(name), value);

    public void SetInteger(int id, int value)
    {
        var i = Find(id, AnimatorParameterType.Int);
        if (i >= 0)
        {
            m_ints[i] = value;
        }
    }

    public int GetInteger(string name) => GetInteger(StringToHash(name));

    public int GetInteger(int id)
    {
        var i = Find(id, AnimatorParameterType.Int);
        return i >= 0 ? m_ints[i] : 0;
    }

    public void SetBool(string name, bool value) => SetBool(StringToHash(name), value);

    public void SetBool(int id, bool value)
    {
        // Find accepts a trigger when asked for a bool, so this can also set or clear a trigger.
        var i = Find(id, AnimatorParameterType.Bool);
        if (i >= 0)
        {
            m_bools[i] = value;
        }
    }

    public bool GetBool(string name) => GetBool(StringToHash(name));

    /// <summary>A bool, or whether a trigger is set.</summary>
    public bool GetBool(int id)
    {
        var i = Find(id, AnimatorParameterType.Bool);
        return i >= 0 && m_bools[i];
    }

    public void SetTrigger(string name) => SetTrigger(StringToHash(name));

    public void SetTrigger(int id)
    {
        // The reverse does not hold: a plain bool is refused here with a warning.
        var i = Find(id, AnimatorParameterType.Trigger);
        if (i >= 0)
        {
            m_bools[i] = true;
        }
    }

    public void ResetTrigger(string name) => ResetTrigger(StringToHash(name));

    public void ResetTrigger(int id)
    {
        var i = Find(id, AnimatorParameterType.Trigger);
        if (i >= 0)
        {
            m_bools[i] = false;
        }
    }

    /// <summary>Every parameter back to its default.</summary>
    public void ResetParameters()
    {
        if (m_data == null)
        {
            return;
        }

        var parameters = m_data.Parameters;
        for (var i = 0; i < parameters.Length; i++)
        {
            m_floats[i] = parameters[i].defaultFloat;
            m_ints[i] = parameters[i].defaultInt;
            // A trigger starts cleared whatever its defaultBool says.
            m_bools[i] = parameters[i].type == AnimatorParameterType.Bool && parameters[i].defaultBool;
        }
    }

    /// <summary>Copies the values of the parameters both animators have (same name and type); triggers as set or reset.</summary>
    public void CopyParametersFrom(Animator source)
    {
        if (m_data == null || source.m_data == null)
        {
            return;
        }

        var parameters = m_data.Parameters;
        for (var i = 0; i < parameters.Length; i++)
        {
            // The same parameter may have a different index in each controller, so it is matched
            // by name hash and then by type.
            if (!source.m_data.ParameterIndex.TryGetValue(StringToHash(parameters[i].name), out var j)
                || source.m_data.Parameters[j].type != parameters[i].type)
            {
                continue;
            }

            m_floats[i] = source.m_floats[j];
            m_ints[i] = source.m_ints[j];
            m_bools[i] = source.m_bools[j];
        }
    }

    // ---- states ----

    /// <summary>Enters a state at once (no cross-fade) at a normalised time.</summary>
    public void Play(string stateName, float normalizedTime = 0f) => PlayState(StringToHash(stateName), normalizedTime, stateName);

    public void Play(int stateHash, float normalizedTime = 0f) => PlayState(stateHash, normalizedTime, null);

    /// <summary>Cross-fades to a state over <paramref name="durationSeconds"/>, starting it at a normalised time.</summary>
    public void CrossFade(string stateName, float durationSeconds, float normalizedTime = 0f) =>
        CrossFadeState(StringToHash(stateName), durationSeconds, normalizedTime, stateName);

    public void CrossFade(int stateHash, float durationSeconds, float normalizedTime = 0f) =>
        CrossFadeState(stateHash, durationSeconds, normalizedTime, null);

    /// <summary>
    /// Gives the default value when no state is active.
    /// </summary>
    public AnimatorStateInfo GetCurrentStateInfo() => StateInfo(m_state, m_time);

    /// <summary>The state being cross-faded to (invalid when not in a transition).</summary>
    public AnimatorStateInfo GetNextStateInfo() => m_next >= 0 ? StateInfo(m_next, m_nextTime) : default;

    /// <summary>Advances the state machine by <paramref name="deltaTime"/> seconds (the system calls this each frame).</summary>
    public void Step(float deltaTime)
    {
        // Catches a controller assigned to the field since the last step, keeping the values of
        // matching parameters.
        if (!ReferenceEquals(controller, m_boundController))
        {
            Rebind(keepParameters: true);
        }

        if (m_data == null || m_state < 0)
        {
            return;
        }

        var dt = deltaTime * speed;
        // Taken before any event fires. If a handler enters another state, starts a fade or
        // switches the animator off, the locals below no longer describe it, so the step ends
        // without testing transitions or writing a pose.
        var serial = m_serial;
        var state = m_data.States[m_state];
        var before = Normalized(state, m_time);
        Advance(state, ref m_time, ref m_entered, dt);
        if (serial != m_serial || !IsLive)
        {
            return;
        }

        var after = Normalized(state, m_time);
        // While a fade runs no transition is tested, so one cannot interrupt it; Play, CrossFade
        // and a change of controller still can.
        if (m_next >= 0)
        {
            Advance(m_data.States[m_next], ref m_nextTime, ref m_nextEntered, dt);
            if (serial != m_serial || !IsLive)
            {
                return;
            }

            // The absolute value lets a fade finish when speed is negative. At speed 2 and 0.1 s
            // per step, a 0.5 s fade gains 0.2 each time and ends on the third step.
            m_fadeElapsed += MathF.Abs(dt);
            if (m_fadeElapsed >= m_fadeDuration)
            {
                // The target takes over with its time and entry flag, so it plays on without a
                // jump and does not fire its start events again.
                m_state = m_next;
                m_time = m_nextTime;
                m_entered = m_nextEntered;
                m_next = -1;
            }
        }
        else
        {
            TakeTransition(state, before, after);
        }

        ApplyProperties();
    }

    /// <summary>Writes the animated properties' values from when they were bound.</summary>
    public void WriteDefaultValues()
    {
        // Null before the first binding and for controllers without animated properties.
        if (m_bindings == null)
        {
            return;
        }

        for (var i = 0; i < m_bindings.Length; i++)
        {
            var binding = m_bindings[i];
            if (binding != null && binding.IsAlive)
            {
                binding.Setter(binding.Target, binding.Default);
            }
        }
    }

    /// <summary>The clip being played (and the one faded to) with their times in seconds, for procedural poses.</summary>
    internal bool GetClips(out string clip, out float time, out string? nextClip, out float nextTime, out float weight)
    {
        // The next clip stays null with weight 0 unless a fade is running; without a state the
        // method returns false and an empty clip name.
        nextClip = null;
        nextTime = 0f;
        weight = 0f;
        if (m_data == null || m_state < 0)
        {
            clip = string.Empty;
            time = 0f;
            return false;
        }

        var state = m_data.States[m_state];
        clip = state.ClipName;
        time = ClipTime(state, m_time);
        if (m_next >= 0)
        {
            var next = m_data.States[m_next];
            nextClip = next.ClipName;
            nextTime = ClipTime(next, m_nextTime);
            weight = TransitionWeight;
        }

        return true;
    }

    /// <summary>
    /// Also checked by ApplyProperties; an animator set to always animate ignores IsVisible.
    /// </summary>
    internal bool PosesAllowed => cullingMode == AnimatorCullingMode.AlwaysAnimate || IsVisible;

    protected override void OnCreated()
    {
        // Skipped when the controller is already bound, for instance through the Controller
        // property, so its state is not started twice.
        if (!ReferenceEquals(controller, m_boundController))
        {
            Rebind(keepParameters: false);
        }
    }

    protected override void OnEnable()
    {
        if (!ReferenceEquals(controller, m_boundController))
        {
            Rebind(keepParameters: false);
        }
        else if (m_data != null)
        {
            // Parameters are reset before the state is entered, because its start time may be read
            // from a cycle offset parameter.
            ResetParameters();
            EnterState(m_data.DefaultState, 0f, useCycleOffset: true);
            WriteDefaultValues();
        }

        SceneObject.World?.GetSystem<AnimatorSystem>().Add(this);
    }

    protected override void OnDisable() => SceneObject.World?.FindSystem<AnimatorSystem>()?.Remove(this);

    protected override void OnDestroyed() => SceneObject.World?.FindSystem<AnimatorSystem>()?.Remove(this);

    private void Rebind(bool keepParameters)
    {
        float[]? oldFloats = null;
        int[]? oldInts = null;
        bool[]? oldBools = null;
        AnimatorControllerData? old = null;
        if (keepParameters && m_data != null)
        {
            // Rebind replaces the value arrays with new ones instead of resizing them, so these
            // references still hold the old values when they are copied further down.
            old = m_data;
            oldFloats = m_floats;
            oldInts = m_ints;
            oldBools = m_bools;
        }

        // Must run while the old bindings exist. BindProperties reads each target's current value
        // as its default, so a pose left in place would become the new default.
        WriteDefaultValues();
        m_boundController = controller;
        m_data = controller?.Data;
        var count = m_data?.Parameters.Length ?? 0;
        m_floats = new float[count];
        m_ints = new int[count];
        m_bools = new bool[count];
        m_state = -1;
        m_next = -1;
        m_bindings = null;
        if (m_data == null)
        {
            return;
        }

        ResetParameters();
        if (old != null)
        {
            for (var i = 0; i < count; i++)
            {
                var parameter = m_data.Parameters[i];
                // A parameter that kept its name but changed type gets the new controller's
                // default. A trigger that was set stays set.
                if (old.ParameterIndex.TryGetValue(StringToHash(parameter.name), out var j) && old.Parameters[j].type == parameter.type)
                {
                    m_floats[i] = oldFloats![j];
                    m_ints[i] = oldInts![j];
                    m_bools[i] = oldBools![j];
                }
            }
        }

        BindProperties();
        // Comes after the old values are copied back, since the start time may depend on one of
        // them.
        EnterState(m_data.DefaultState, 0f, useCycleOffset: true);
    }

    /// <summary>
    /// Returns the index into the value arrays, or -1 for no controller, an unknown id or a wrong
    /// type. Without a controller it stays silent; the other two cases warn once per id.
    /// </summary>
    private int Find(int id, AnimatorParameterType type)
    {
        if (m_data == null)
        {
            return -1;
        }

        if (m_data.ParameterIndex.TryGetValue(id, out var index))
        {
            var actual = m_data.Parameters[index].type;
            if (actual == type || (type == AnimatorParameterType.Bool && actual == AnimatorParameterType.Trigger))
            {
                return index;
            }

            WarnOnce(id, $"Animator on '{SceneObject.Name}': parameter '{m_data.Parameters[index].name}' is a {actual}, not a {type}");
            return -1;
        }

        WarnOnce(id, $"Animator on '{SceneObject.Name}': controller '{m_data.Source.Name}' has no parameter with id {id}");
        return -1;
    }

    private void WarnOnce(int id, string message)
    {
        m_warned ??= new HashSet<int>();
        if (m_warned.Add(id))
        {
            Log.Warning(message);
        }
    }

    private void PlayState(int hash, float normalizedTime, string? name)
    {
        var index = ResolveState(hash, name, nameof(Play));
        if (index >= 0)
        {
            // Play and CrossFade leave out the state's cycle offset, so it starts at the time the
            // caller gave; transitions and the default state apply it.
            EnterState(index, normalizedTime, useCycleOffset: false);
        }
    }

    private void CrossFadeState(int hash, float duration, float normalizedTime, string? name)
    {
        var index = ResolveState(hash, name, nameof(CrossFade));
        if (index < 0)
        {
            return;
        }

        // With no duration, or no current state to fade from, the target is entered at once.
        if (duration <= 0f || m_state < 0)
        {
            EnterState(index, normalizedTime, useCycleOffset: false);
            return;
        }

        StartFade(index, normalizedTime, duration, useCycleOffset: false);
    }

    /// <summary>
    /// Returns a negative index after a warning when the state cannot be found. The name only
    /// serves the message; calls made with a hash show the number instead.
    /// </summary>
    private int ResolveState(int hash, string? name, string operation)
    {
        if (m_data == null)
        {
            WarnOnce(hash, $"Animator.{operation} on '{SceneObject.Name}': no controller");
            return -1;
        }

        var index = m_data.FindState(hash);
        if (index < 0)
        {
            WarnOnce(hash, $"Animator.{operation} on '{SceneObject.Name}': controller '{m_data.Source.Name}' has no state '{name ?? hash.ToString(System.Globalization.CultureInfo.InvariantCulture)}'");
        }

        return index;
    }

    private void EnterState(int index, float normalizedTime, bool useCycleOffset)
    {
        // Raised even when the same state is entered again, so a handler that restarts the current
        // state is noticed too.
        m_serial++;
        m_state = index;
        // Entering a state drops any fade in progress.
        m_next = -1;
        m_entered = false;
        if (index < 0)
        {
            return;
        }

        var state = m_data!.States[index];
        m_time = StartTime(state, normalizedTime, useCycleOffset);
    }

    /// <summary>
    /// The current state stays in m_state and keeps playing until the fade ends. A fade already
    /// running is replaced: its target and progress are discarded.
    /// </summary>
    private void StartFade(int index, float normalizedTime, float duration, bool useCycleOffset)
    {
        m_serial++;
        m_next = index;
        m_nextEntered = false;
        m_nextTime = StartTime(m_data!.States[index], normalizedTime, useCycleOffset);
        m_fadeElapsed = 0f;
        m_fadeDuration = duration;
    }

    /// <summary>
    /// Turns a normalised start into seconds. At 0.25 with a cycle offset of 0.5 on a 2 s clip, the
    /// start is 0.75 * 2 = 1.5 s; a state without length starts at 0.
    /// </summary>
    private double StartTime(CompiledState state, float normalizedTime, bool useCycleOffset)
    {
        var start = normalizedTime;
        if (useCycleOffset && state.CycleOffsetParameter >= 0)
        {
            start += m_floats[state.CycleOffsetParameter];
        }

        return start * (double)MathF.Max(state.Length, 0f);
    }

    /// <summary>
    /// The state's own speed, times its speed parameter if it has one. The animator's speed is left
    /// out because Step has already put it into dt.
    /// </summary>
    private float StateSpeed(CompiledState state) =>
        state.Speed * (state.SpeedParameter >= 0 ? m_floats[state.SpeedParameter] : 1f);

    /// <summary>
    /// Not wrapped or clamped, so 2.5 means halfway through the third loop. A state without length
    /// counts as finished at 1.
    /// </summary>
    private static double Normalized(CompiledState state, double time) => state.Length > 0f ? time / state.Length : 1.0;

    private static float ClipTime(CompiledState state, double time)
    {
        if (state.Length <= 0f)
        {
            return 0f;
        }

        var normalized = time / state.Length;
        // On a 2 s clip, 5 s is 2.5 lengths: a looping state samples at 1 s, while any other holds
        // the end at 2 s. Floor also wraps negative time, so -0.5 s samples at 1.5 s.
        var fraction = state.Loop ? normalized - Math.Floor(normalized) : Math.Clamp(normalized, 0, 1);
        return (float)(fraction * state.Length);
    }

    private AnimatorStateInfo StateInfo(int index, double time)
    {
        if (m_data == null || index < 0)
        {
            return default;
        }

        var state = m_data.States[index];
        // Reports the normalised time unwrapped, and the speed with the animator's own factor
        // included.
        return new AnimatorStateInfo(state.NameHash, state.Source.name, state.ClipName, (float)Normalized(state, time), state.Length, StateSpeed(state) * speed, state.Loop);
    }
}
