namespace Engine;

public sealed partial class World
{
    private const int MaxFixedStepsPerFrame = 10;

    private bool m_frameSuspended;

    /// <summary>
    /// While true, frames only draw: no scaled, unscaled or real time passes, the frame count stays, and no input,
    /// fixed step, physics, update, routine, tween, animator, destroy or scene load runs, as for a phone app in the
    /// background. Waits on real time therefore do not jump when the world resumes. See <see cref="Suspend"/>.
    /// </summary>
    public bool IsSuspended { get; private set; }

    /// <summary>Raised after the late updates, where a host draws (3D scene, canvases, GUI passes, overlays).</summary>
    public event Action<World>? Drawing;

    /// <summary>
    /// Runs one frame of <paramref name="unscaledDelta"/> real seconds: input, fixed steps (callbacks, then
    /// systems such as physics), starts, updates, routines, systems, late updates, drawing and GUI,
    /// end-of-frame routines and the deferred destroys.
    /// </summary>
    public void Step(float unscaledDelta)
    {
        BeginFrame(unscaledDelta);
        Drawing?.Invoke(this);
        if (Drawing == null)
        {
            RunGui();
        }

        EndFrame();
    }

    /// <summary>The first half of a frame, up to and including the late updates; hosts that draw call this, draw, then <see cref="EndFrame"/>.</summary>
    public void BeginFrame(float unscaledDelta)
    {
        if (IsDisposed)
        {
            throw new ObjectDisposedException(nameof(World));
        }

        Current = this;
        SetFrameOpen(true);
        m_frameSuspended = IsSuspended;
        var time = Time;
        if (m_frameSuspended)
        {
            // Only drawing runs: the clocks, frame count, input, fixed steps and routines all stand still.
            time.UnscaledDeltaTime = 0f;
            time.DeltaTime = 0f;
            return;
        }

        if (unscaledDelta < 0f || float.IsNaN(unscaledDelta))
        {
            unscaledDelta = 0f;
        }

        time.FrameCount++;
        time.UnscaledDeltaTime = unscaledDelta;
        time.UnscaledTime += unscaledDelta;
        time.RealTimeSinceStartup += unscaledDelta;
        time.DeltaTime = MathF.Min(unscaledDelta, time.MaximumDeltaTime) * time.TimeScale;
        time.Time += time.DeltaTime;

        Input.BeginFrame();
        for (var i = 0; i < m_systemOrder.Count; i++)
        {
            m_systemOrder[i].OnFrameStart();
        }

        RunStarts();
        RunFixedSteps();

        RunStarts();
        Walk(m_update, default(UpdateCall));
        Routines.RunFrame();
        for (var i = 0; i < m_systemOrder.Count; i++)
        {
            m_systemOrder[i].OnAfterUpdate();
        }

        Walk(m_lateUpdate, default(LateUpdateCall));
        for (var i = 0; i < m_systemOrder.Count; i++)
        {
            m_systemOrder[i].OnAfterLateUpdate();
        }
    }

    /// <summary>Runs the GUI passes (the GUI system may run several; by default one).</summary>
    public void RunGui()
    {
        if (GuiDriver != null)
        {
            GuiDriver(this);
        }
        else
        {
            RunGuiPass();
        }
    }

    /// <summary>Calls <see cref="Behaviour.OnGui"/> once on every live behaviour that has it, in order.</summary>
    public void RunGuiPass() => Walk(m_gui, default(GuiCall));

    public void EndFrame()
    {
        if (m_frameSuspended)
        {
            m_frameSuspended = false;
            SetFrameOpen(false);
            return;
        }

        Routines.RunEndOfFrame();
        for (var i = 0; i < m_systemOrder.Count; i++)
        {
            m_systemOrder[i].OnEndOfFrame();
        }

        ProcessDestroys();
        SetFrameOpen(false);
        RunPendingLoads();
    }

    /// <summary>The application went to the background (true) or came back (false).</summary>
    public void Pause(bool paused)
    {
        Walk(m_pause, new PauseCall(paused));
        App.RaisePause(paused);
    }

    /// <summary>
    /// The application went to the background (true) or came back (false), as <see cref="Pause"/>; in between the
    /// world is <see cref="IsSuspended"/>. Suspending delivers the pause first, resuming clears the suspension first,
    /// so both notifications run with the frame going.
    /// </summary>
    public void Suspend(bool suspended)
    {
        if (suspended == IsSuspended)
        {
            return;
        }

        if (suspended)
        {
            Pause(true);
            IsSuspended = true;
        }
        else
        {
            IsSuspended = false;
            Pause(false);
        }
    }

    /// <summary>The application is quitting: callbacks, then the quitting notification.</summary>
    public void Quit()
    {
        Walk(m_quit, default(QuitCall));
        App.RaiseQuitting();
    }

    private void RunFixedSteps()
    {
        var time = Time;
        time.FixedAccumulator += time.DeltaTime;
        var steps = 0;
        while (time.FixedAccumulator >= time.FixedDeltaTime - 1e-6 && time.FixedDeltaTime > 0f)
        {
            if (steps == MaxFixedStepsPerFrame)
            {
                time.FixedAccumulator = 0;
                break;
            }

            time.FixedAccumulator -= time.FixedDeltaTime;
            time.FixedTime += time.FixedDeltaTime;
            time.InFixedStep = true;
            try
            {
                Walk(m_fixedUpdate, default(FixedUpdateCall));
                for (var i = 0; i < m_systemOrder.Count; i++)
                {
                    m_systemOrder[i].OnFixedStep();
                }

                Routines.RunFixedStep();
            }
            finally
            {
                time.InFixedStep = false;
            }

            steps++;
        }
    }

    /// <summary>
    /// Calls one callback on every live behaviour of <paramref name="list"/> in order. Generic over the call so each
    /// list's loop is compiled with its callback inlined (no delegate per behaviour). The list defers its changes to
    /// the end of the walk, so its slots are read straight from its storage; a slot emptied meanwhile is skipped.
    /// </summary>
    private static void Walk<TCall>(OrderedBehaviourList list, TCall call)
        where TCall : struct, IBehaviourCall
    {
        list.BeginWalk();
        try
        {
            var items = list.Slots;
            for (var i = 0; i < items.Length; i++)
            {
                var behaviour = items[i];
                if (behaviour == null || !behaviour.IsLive || (call.RequiresStart && !behaviour.IsStarted))
                {
                    continue;
                }

                try
                {
                    call.Invoke(behaviour);
                }
                catch (Exception e)
                {
                    Log.Exception(e, $"{behaviour.GetType().Name}.{call.Name} on '{SafeName(behaviour)}'");
                }
            }
        }
        finally
        {
            list.EndWalk();
        }
    }

    /// <summary>One per-frame callback, as <see cref="Walk{TCall}"/> makes it.</summary>
    private interface IBehaviourCall
    {
        /// <summary>The callback's name in error logs.</summary>
        string Name { get; }

        /// <summary>Only behaviours that have started get it.</summary>
        bool RequiresStart { get; }

        void Invoke(Behaviour behaviour);
    }

    private readonly struct UpdateCall : IBehaviourCall
    {
        public string Name => "OnUpdate";

        public bool RequiresStart => true;

        public void Invoke(Behaviour behaviour) => behaviour.InvokeUpdate();
    }

    private readonly struct LateUpdateCall : IBehaviourCall
    {
        public string Name => "OnLateUpdate";

        public bool RequiresStart => true;

        public void Invoke(Behaviour behaviour) => behaviour.InvokeLateUpdate();
    }

    private readonly struct FixedUpdateCall : IBehaviourCall
    {
        public string Name => "OnFixedUpdate";

        public bool RequiresStart => true;

        public void Invoke(Behaviour behaviour) => behaviour.InvokeFixedUpdate();
    }

    private readonly struct GuiCall : IBehaviourCall
    {
        public string Name => "OnGui";

        public bool RequiresStart => true;

        public void Invoke(Behaviour behaviour) => behaviour.InvokeGui();
    }

    private readonly struct PauseCall : IBehaviourCall
    {
        private readonly bool m_paused;

        public PauseCall(bool paused)
        {
            m_paused = paused;
        }

        public string Name => "OnApplicationPause";

        public bool RequiresStart => false;

        public void Invoke(Behaviour behaviour) => behaviour.InvokeApplicationPause(m_paused);
    }

    private readonly struct QuitCall : IBehaviourCall
    {
        public string Name => "OnApplicationQuit";

        public bool RequiresStart => false;

        public void Invoke(Behaviour behaviour) => behaviour.InvokeApplicationQuit();
    }
}
