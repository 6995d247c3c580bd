/*
 * Tests QGameManager, the state machine of the game: its transitions, listeners, UI events and
 * per-state timers. The constructor redirects UI events into m_events and publishes the settings;
 * each test then creates the manager, mostly through StartInLobby. RecordAll logs every listener
 * call to m_calls together with the state and INGAME timer seen at that moment, so order and
 * timing can be compared as plain text. Changes to a state's definition are made before the
 * transition that reads them.
 */
using Engine;
using QuenLib;

namespace Base.Tests.Flow;

[Collection("Engine")]
public sealed class GameManagerTests : IDisposable
{
    private readonly TestHost m_host = new();
    private readonly List<string> m_events = new();
    private readonly List<string> m_calls = new();
    private readonly QGameSettings m_settings = new();
    /// <summary>
    /// Assigned by the test or by StartInLobby; RecordAll and Snapshot use it without a check, so
    /// they must come later.
    /// </summary>
    private QGameManager m_manager = null!;

    public GameManagerTests()
    {
        QUiEvents.Sender = m_events.Add;
        Define(QEGameState.LOADING, enter: "", leave: "HideLoading");
        Define(QEGameState.LOBBY, enter: "ShowLobby", leave: "HideLobby");
        Define(QEGameState.INGAME, enter: "LaunchGame", leave: "");
        Define(QEGameState.VICTORY, enter: "Victory", leave: "HideVictory");
        Define(QEGameState.GAMEOVER, enter: "GameOver", leave: "HideGameOver");
        // Published before any manager exists, so that the manager finds these definitions when it
        // looks for its settings.
        m_settings.SetSingleton();
    }

    public void Dispose() => m_host.Dispose();

    [Fact]
    public void FirstTransition_IsLoadingToLobby_SeenByCreationTimeRegistrants()
    {
        var obj = new SceneObject("game");
        m_manager = obj.AddComponent<QGameManager>();
        // Registers inside AddComponent and looks the manager up without a null check, so the
        // manager has to be added first.
        var creationTime = obj.AddComponent<RegistersAtCreation>();
        var startTime = obj.AddComponent<RegistersAtStart>();
        Assert.Equal(QEGameState.LOADING, m_manager.State);
        Assert.Same(m_manager, SingletonHelper.Get<QGameManager>());

        m_host.Frame();

        Assert.Equal(QEGameState.LOBBY, m_manager.State);
        Assert.Equal(new[] { (QEGameState.LOBBY, QEGameState.LOADING) }, creationTime.Seen);
        // The move to LOBBY comes before this component's OnStart in the first frame, so a
        // listener registered there misses it.
        Assert.Empty(startTime.Seen);
        Assert.Equal(new[] { "HideLoading", "ShowLobby" }, m_events);
    }

    [Fact]
    public void SetState_SameState_TouchesNothing()
    {
        StartInLobby();
        // Lets the timers grow, since a wrongly repeated entry would reset them and that would go
        // unseen at 0. The last assert confirms that they had moved.
        m_host.Seconds(0.5f);
        var scaled = m_manager.GetTimeSinceStateEnter(QEGameState.LOBBY);
        var unscaled = m_manager.GetTimeSinceStateEnterUnscaled(QEGameState.LOBBY);
        RecordAll();
        m_events.Clear();

        m_manager.SetState(QEGameState.LOBBY);

        Assert.Empty(m_calls);
        Assert.Empty(m_events);
        Assert.Equal(scaled, m_manager.GetTimeSinceStateEnter(QEGameState.LOBBY));
        Assert.Equal(unscaled, m_manager.GetTimeSinceStateEnterUnscaled(QEGameState.LOBBY));
        Assert.True(scaled > 0.45f);
    }

    [Fact]
    public void SetState_CallsListenersInOrder_WithNewAndOldState_WhileStateStillReadsOld()
    {
        StartInLobby();
        // INGAME is visited for a second first, so its timer isn't 0 beforehand. The expected
        // "ingame=0" then proves that the timer is reset before the first listener runs, although
        // State still reads VICTORY.
        m_manager.SetState(QEGameState.INGAME);
        m_host.Seconds(1f);
        m_manager.SetState(QEGameState.VICTORY);
        m_host.Seconds(0.5f);
        RecordAll();
        // Added after RecordAll's listener for the same state, so it must be called second.
        m_manager.RegisterOnEnterState(QEGameState.INGAME, (n, o) => m_calls.Add($"enter2 {n} {o}"));

        m_manager.SetState(QEGameState.INGAME);

        Assert.Equal(
            new[]
            {
                "changed INGAME VICTORY state=VICTORY ingame=0",
                "exit VICTORY INGAME VICTORY state=VICTORY ingame=0",
                "enter INGAME INGAME VICTORY state=VICTORY ingame=0",
                "enter2 INGAME VICTORY",
            },
            m_calls);
        Assert.Equal(QEGameState.INGAME, m_manager.State);
    }

    [Fact]
    public void LeavingState_KeepsItsCounters_UntilEnteredAgain()
    {
        StartInLobby();
        m_manager.SetState(QEGameState.INGAME);
        Time.TimeScale = 0.5f;
        // 60 frames make 1 real second, or 0.5 s at half speed. The next 30 count 0.25 scaled
        // seconds for VICTORY and add nothing to INGAME.
        m_host.Frames(60);
        m_manager.SetState(QEGameState.VICTORY);
        m_host.Frames(30);

        Assert.Equal(0.5f, m_manager.GetTimeSinceStateEnter(QEGameState.INGAME), 3);
        Assert.Equal(1f, m_manager.GetTimeSinceStateEnterUnscaled(QEGameState.INGAME), 3);
        Assert.Equal(0.25f, m_manager.GetTimeSinceStateEnter(QEGameState.VICTORY), 3);
    }

    [Fact]
    public void DelayedEvents_AreSentTogetherAfterRealSeconds_EvenAtTimeScaleZero()
    {
        // The delay of the state being entered also holds back the leave event of the old one, so
        // HideLobby waits along with LaunchGame.
        m_settings.StateDefinitions[(int)QEGameState.INGAME].DelayBeforeSendingGameEvent = 0.5f;
        StartInLobby();
        m_events.Clear();
        RecordAll();
        Time.TimeScale = 0f;

        m_manager.SetState(QEGameState.INGAME);
        // Only the UI events wait; the listeners have already run inside SetState.
        Assert.Contains(m_calls, c => c.StartsWith("enter INGAME", StringComparison.Ordinal));
        m_host.Seconds(0.45f);
        Assert.Empty(m_events);
        m_host.Seconds(0.1f);

        Assert.Equal(new[] { "HideLobby", "LaunchGame" }, m_events);
    }

    [Fact]
    public void DelayedEvents_OfQuickChanges_ArriveInDeadlineOrder()
    {
        m_settings.StateDefinitions[(int)QEGameState.INGAME].DelayBeforeSendingGameEvent = 0.5f;
        m_settings.StateDefinitions[(int)QEGameState.VICTORY].DelayBeforeSendingGameEvent = 0.2f;
        StartInLobby();
        m_events.Clear();

        // Both changes happen at time 0. Victory is due after 0.2 s, while the events of the
        // earlier change, HideLobby and LaunchGame, are due after 0.5 s and arrive last.
        m_manager.SetState(QEGameState.INGAME);
        m_manager.SetState(QEGameState.VICTORY);
        m_host.Seconds(1f);

        Assert.Equal(new[] { "Victory", "HideLobby", "LaunchGame" }, m_events);
    }

    [Fact]
    public void NestedSetState_RunsToTheEndFirst_ThenOuterGoesOnAndStoresItsOwnState()
    {
        StartInLobby();
        RecordAll();
        var nested = false;
        // Added after RecordAll's listener, so the outer change is logged before the nested one
        // begins.
        m_manager.OnStateChanged += (n, o) =>
        {
            if (n == QEGameState.INGAME && !nested)
            {
                nested = true;
                m_manager.SetState(QEGameState.VICTORY);
            }
        };

        m_manager.SetState(QEGameState.INGAME);

        // The nested change runs fully and stores VICTORY while the outer one is still notifying.
        // The outer then goes on from the state now stored, so it exits VICTORY rather than LOBBY
        // a second time, and ends by storing INGAME.
        Assert.Equal(
            new[]
            {
                "changed INGAME LOBBY state=LOBBY ingame=0",
                "changed VICTORY LOBBY state=LOBBY ingame=0",
                "exit LOBBY VICTORY LOBBY state=LOBBY ingame=0",
                "enter VICTORY VICTORY LOBBY state=LOBBY ingame=0",
                "exit VICTORY INGAME VICTORY state=VICTORY ingame=0",
                "enter INGAME INGAME VICTORY state=VICTORY ingame=0",
            },
            m_calls);
        Assert.Equal(QEGameState.INGAME, m_manager.State);
    }

    [Fact]
    public void CallbackThatThrows_StopsTheChange_AndReachesTheCaller()
    {
        StartInLobby();
        var later = false;
        // Exit listeners run before enter listeners and before the new state is stored, so an
        // exception here leaves State at LOBBY and the enter listener uncalled.
        m_manager.RegisterOnExitState(QEGameState.LOBBY, (_, _) => throw new InvalidOperationException("boom"));
        m_manager.RegisterOnEnterState(QEGameState.INGAME, (_, _) => later = true);

        Assert.Throws<InvalidOperationException>(() => m_manager.SetState(QEGameState.INGAME));

        Assert.False(later);
        Assert.Equal(QEGameState.LOBBY, m_manager.State);
    }

    [Fact]
    public void Registration_TwiceCallsTwice_UnregisterRemovesOneOccurrence()
    {
        StartInLobby();
        var count = 0;
        void Callback(QEGameState n, QEGameState o) => count++;
        m_manager.RegisterOnEnterState(QEGameState.INGAME, Callback);
        m_manager.RegisterOnEnterState(QEGameState.INGAME, Callback);
        m_manager.SetState(QEGameState.INGAME);
        Assert.Equal(2, count);

        m_manager.UnregisterOnEnterState(QEGameState.INGAME, Callback);
        // The callback was never registered for GAMEOVER; removing it there must neither throw nor
        // touch the INGAME registration that is left.
        m_manager.UnregisterOnEnterState(QEGameState.GAMEOVER, Callback);
        m_manager.SetState(QEGameState.LOBBY);
        m_manager.SetState(QEGameState.INGAME);
        // Two calls from the first entry plus one from the second, as a single registration
        // remained.
        Assert.Equal(3, count);

        var exits = 0;
        void Exit(QEGameState n, QEGameState o) => exits++;
        m_manager.RegisterOnExitState(QEGameState.INGAME, Exit);
        m_manager.UnregisterOnExitState(QEGameState.INGAME, Exit);
        m_manager.SetState(QEGameState.LOBBY);
        Assert.Equal(0, exits);
    }

    [Fact]
    public void StateDefinition_IsTheCurrentStatesEntry()
    {
        StartInLobby();
        Assert.Equal("ShowLobby", m_manager.StateDefinition.OnEnterGameEvent);
    }

    [Fact]
    public void MissingDefinitions_AreLoggedAndSendNothing()
    {
        // Two entries cover LOADING and LOBBY, enough for StartInLobby, but the index of INGAME
        // lies beyond the array. The state change must still go through, with an error logged in
        // place of the events.
        m_settings.StateDefinitions = new QGameStateDefinition[2];
        m_settings.StateDefinitions[0] = new QGameStateDefinition { OnLeaveGameEvent = "HideLoading" };
        m_settings.StateDefinitions[1] = new QGameStateDefinition { OnEnterGameEvent = "ShowLobby" };
        StartInLobby();
        m_events.Clear();

        m_manager.SetState(QEGameState.INGAME);

        Assert.Equal(QEGameState.INGAME, m_manager.State);
        Assert.Empty(m_events);
        Assert.True(m_host.Log.Contains("no definition for state INGAME", LogLevel.Error));
    }

    [Fact]
    public void StateTimers_StandStill_WhileTheWorldIsSuspended()
    {
        StartInLobby();
        m_manager.SetState(QEGameState.INGAME);
        m_host.Seconds(1f);
        var scaled = m_manager.GetTimeSinceStateEnter(QEGameState.INGAME);
        var unscaled = m_manager.GetTimeSinceStateEnterUnscaled(QEGameState.INGAME);

        m_host.World.Suspend(true);
        // These 5 s must add nothing, hence the exact comparisons. After resuming, only the next
        // second may count, so the total grows by 1 and not 6.
        m_host.Seconds(5f);
        Assert.Equal(scaled, m_manager.GetTimeSinceStateEnter(QEGameState.INGAME));
        Assert.Equal(unscaled, m_manager.GetTimeSinceStateEnterUnscaled(QEGameState.INGAME));

        m_host.World.Suspend(false);
        m_host.Seconds(1f);
        Assert.InRange(m_manager.GetTimeSinceStateEnterUnscaled(QEGameState.INGAME), unscaled + 0.99f, unscaled + 1.01f);
    }

    /// <summary>
    /// One frame takes the manager from LOADING to LOBBY. That already sends events, so tests that
    /// compare m_events clear it afterwards.
    /// </summary>
    private void StartInLobby()
    {
        m_manager = new SceneObject("game").AddComponent<QGameManager>();
        m_host.Frame();
        Assert.Equal(QEGameState.LOBBY, m_manager.State);
    }

    /// <summary>
    /// Each line starts with the kind of call, and for enter and exit the state it was registered
    /// for, followed by the new and the old state. Listeners added before or after this call run
    /// before or after the recording ones.
    /// </summary>
    private void RecordAll()
    {
        m_manager.OnStateChanged += (n, o) => m_calls.Add($"changed {n} {o} {Snapshot()}");
        foreach (var state in Enum.GetValues<QEGameState>())
        {
            m_manager.RegisterOnExitState(state, (n, o) => m_calls.Add($"exit {state} {n} {o} {Snapshot()}"));
            m_manager.RegisterOnEnterState(state, (n, o) => m_calls.Add($"enter {state} {n} {o} {Snapshot()}"));
        }
    }

    private string Snapshot() =>
        $"state={m_manager.State} ingame={m_manager.GetTimeSinceStateEnter(QEGameState.INGAME).ToString(System.Globalization.CultureInfo.InvariantCulture)}";

    private void Define(QEGameState state, string enter, string leave) =>
        m_settings.StateDefinitions[(int)state] = new QGameStateDefinition { OnEnterGameEvent = enter, OnLeaveGameEvent = leave };

    private sealed class RegistersAtCreation : Behaviour
    {
        public List<(QEGameState, QEGameState)> Seen { get; } = new();

        protected override void OnCreated() =>
            SingletonHelper.Get<QGameManager>()!.RegisterOnEnterState(QEGameState.LOBBY, (n, o) => Seen.Add((n, o)));
    }

    private sealed class RegistersAtStart : Behaviour
    {
        public List<(QEGameState, QEGameState)> Seen { get; } = new();

        protected override void OnStart() =>
            SingletonHelper.Get<QGameManager>()!.RegisterOnEnterState(QEGameState.LOBBY, (n, o) => Seen.Add((n, o)));
    }
}
