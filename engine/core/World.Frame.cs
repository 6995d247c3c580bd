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
        Walk(m_update, static b => b.InvokeUpdate(), "OnUpdate");
        Routines.RunFrame();
        for (var i = 0; i < m_systemOrder.Count; i++)
        {
            m_systemOrder[i].OnAfterUpdate();
        }

        Walk(m_lateUpdate, static b => b.InvokeLateUpdate(), "OnLateUpdate");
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
    public void RunGuiPass() => Walk(m_gui, static b => b.InvokeGui(), "OnGui");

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
        Walk(m_pause, paused ? s_pauseTrue : s_pauseFalse, "OnApplicationPause", requireStarted: false);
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
        Walk(m_quit, static b => b.InvokeApplicationQuit(), "OnApplicationQuit", requireStarted: false);
        App.RaiseQuitting();
    }

    private static readonly Action<Behaviour> s_pauseTrue = static b => b.InvokeApplicationPause(true);
    private static readonly Action<Behaviour> s_pauseFalse = static b => b.InvokeApplicationPause(false);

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
                Walk(m_fixedUpdate, static b => b.InvokeFixedUpdate(), "OnFixedUpdate");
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

    private static void Walk(OrderedBehaviourList list, Action<Behaviour> callback, string name, bool requireStarted = true)
    {
        list.BeginWalk();
        try
        {
            for (var i = 0; i < list.Count; i++)
            {
                var behaviour = list[i];
                if (behaviour == null || !behaviour.IsLive || (requireStarted && !behaviour.IsStarted))
                {
                    continue;
                }

                try
                {
                    callback(behaviour);
                }
                catch (Exception e)
                {
                    Log.Exception(e, $"{behaviour.GetType().Name}.{name} on '{SafeName(behaviour)}'");
                }
            }
        }
        finally
        {
            list.EndWalk();
        }
    }
}
