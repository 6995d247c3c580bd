using Engine;

namespace QuenLib;

/// <summary>
/// The game-state machine. Created in LOADING; registers itself as the single instance when created, and
/// at its start makes the full change LOADING -> LOBBY, so components that register in their creation step see
/// that first change. Each state keeps scaled and unscaled seconds since it was last entered, counted in its
/// per-frame update.
/// </summary>
[ExecutionOrder(-9998)]
public sealed class QGameManager : Behaviour
{
    private static readonly int s_stateCount = Enum.GetValues<QEGameState>().Length;

    private readonly Action<QEGameState, QEGameState>?[] m_onEnterStateEvents = new Action<QEGameState, QEGameState>?[s_stateCount];
    private readonly Action<QEGameState, QEGameState>?[] m_onExitStateEvents = new Action<QEGameState, QEGameState>?[s_stateCount];
    private readonly float[] m_timeSinceStateEnterUnscaled = new float[s_stateCount];
    private readonly float[] m_timeSinceStateEnter = new float[s_stateCount];

    /// <summary>Called on every change with (newState, oldState), before the leave and enter callbacks.</summary>
    internal event Action<QEGameState, QEGameState>? OnStateChanged;

    /// <summary>The current state; during the callbacks of a change it still reads the old state.</summary>
    public QEGameState State { get; private set; } = QEGameState.LOADING;

    /// <summary>The authored definition of the current state.</summary>
    public QGameStateDefinition StateDefinition => DefinitionOf(State);

    /// <summary>
    /// Changes the state: zeroes the new state's counters, sends the old state's leave and the new state's enter
    /// UI events (after the new state's real-time delay when positive), calls the change listeners, the leave
    /// callbacks of the old state and the enter callbacks of the new one, each with (newState, oldState), and
    /// only then stores the new state. Nothing happens when <paramref name="newState"/> is the current state.
    /// A callback that changes state runs its change to the end first; this change then goes on and stores its own state last.
    /// </summary>
    public void SetState(QEGameState newState)
    {
        var oldState = State;
        if (newState == oldState)
        {
            return;
        }

        var newDefinition = DefinitionOf(newState);
        var oldDefinition = DefinitionOf(oldState);
        m_timeSinceStateEnter[(int)newState] = 0f;
        m_timeSinceStateEnterUnscaled[(int)newState] = 0f;

        if (newDefinition.DelayBeforeSendingGameEvent > 0f)
        {
            this.InvokeAfterRealtime(newDefinition.DelayBeforeSendingGameEvent, () => SendGameEvents(oldDefinition, newDefinition));
        }
        else
        {
            SendGameEvents(oldDefinition, newDefinition);
        }

        // State is read afresh at each step: a nested change stores its state before the next step runs.
        OnStateChanged?.Invoke(newState, State);
        var leaving = State;
        m_onExitStateEvents[(int)leaving]?.Invoke(newState, leaving);
        m_onEnterStateEvents[(int)newState]?.Invoke(newState, State);
        State = newState;
    }

    /// <summary>Adds a callback (newState, oldState) for entering <paramref name="state"/>; added twice, it is called twice.</summary>
    public void RegisterOnEnterState(QEGameState state, Action<QEGameState, QEGameState> callback) =>
        m_onEnterStateEvents[(int)state] += callback;

    /// <summary>Adds a callback (newState, oldState) for leaving <paramref name="state"/>.</summary>
    public void RegisterOnExitState(QEGameState state, Action<QEGameState, QEGameState> callback) =>
        m_onExitStateEvents[(int)state] += callback;

    /// <summary>Removes the last added occurrence of an equal callback (same target and method); nothing when absent.</summary>
    public void UnregisterOnEnterState(QEGameState state, Action<QEGameState, QEGameState> callback) =>
        m_onEnterStateEvents[(int)state] -= callback;

    public void UnregisterOnExitState(QEGameState state, Action<QEGameState, QEGameState> callback) =>
        m_onExitStateEvents[(int)state] -= callback;

    /// <summary>Scaled seconds spent in <paramref name="state"/> since it was last entered (or since creation).</summary>
    public float GetTimeSinceStateEnter(QEGameState state) => m_timeSinceStateEnter[(int)state];

    public float GetTimeSinceStateEnterUnscaled(QEGameState state) => m_timeSinceStateEnterUnscaled[(int)state];

    protected override void OnCreated()
    {
        SingletonHelper.InitSingleton(this, false);
    }

    protected override void OnStart()
    {
        SetState(QEGameState.LOBBY);
    }

    protected override void OnUpdate()
    {
        var index = (int)State;
        m_timeSinceStateEnterUnscaled[index] += Time.UnscaledDeltaTime;
        m_timeSinceStateEnter[index] += Time.DeltaTime;
    }

    private static void SendGameEvents(QGameStateDefinition oldDefinition, QGameStateDefinition newDefinition)
    {
        if (!string.IsNullOrEmpty(oldDefinition.OnLeaveGameEvent))
        {
            QUiEvents.Send(oldDefinition.OnLeaveGameEvent);
        }

        if (!string.IsNullOrEmpty(newDefinition.OnEnterGameEvent))
        {
            QUiEvents.Send(newDefinition.OnEnterGameEvent);
        }
    }

    /// <summary>A missing settings asset or definition is an authoring error: logged, and the state sends no events.</summary>
    private static QGameStateDefinition DefinitionOf(QEGameState state)
    {
        var settings = SingletonHelper.Get<QGameSettings>();
        var definitions = settings?.StateDefinitions;
        var index = (int)state;
        if (definitions != null && index >= 0 && index < definitions.Length && definitions[index] != null)
        {
            return definitions[index];
        }

        Log.Error(settings == null
            ? $"QGameSettings is not loaded: state {state} has no definition and sends no UI events"
            : $"QGameSettings has no definition for state {state}: it sends no UI events");
        return new QGameStateDefinition();
    }
}
