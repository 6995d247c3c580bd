using System.Collections;

namespace Engine;

/// <summary>
/// A component with an enabled flag and life-cycle callbacks, all on the main thread:
/// <list type="number">
/// <item><see cref="OnCreated"/> once, when its scene object is active in the world for the first time
/// (also while the component is disabled), immediately followed by <see cref="OnEnable"/> when enabled.</item>
/// <item><see cref="OnStart"/> once, before its first update (at the next frame's start phase).</item>
/// <item>Each frame: <see cref="OnFixedUpdate"/> per fixed step (0.02 s of scaled time), <see cref="OnUpdate"/>,
/// <see cref="OnLateUpdate"/>, then <see cref="OnGui"/> passes; only while active and enabled.</item>
/// <item><see cref="OnDisable"/> when disabled or deactivated; <see cref="OnDestroyed"/> at the end of the frame
/// it was destroyed in (only if it was created).</item>
/// </list>
/// Callbacks run by ascending class order (<see cref="ExecutionOrder"/>), then creation order.
/// Only overridden callbacks cost anything per frame.
/// Routines stop when the scene object is deactivated or destroyed, not when only this component is disabled.
/// </summary>
public abstract class Behaviour : Component
{
    private bool m_enabled = true;

    public bool Enabled
    {
        get => m_enabled;
        set
        {
            if (m_enabled == value)
            {
                return;
            }

            m_enabled = value;
            if (IsAttached)
            {
                SceneObject.World?.RefreshLiveState(this);
            }
        }
    }

    /// <summary>Created, enabled, and its object active in the world: it receives callbacks.</summary>
    public bool IsActiveAndEnabled => IsLive;

    internal bool IsCreated { get; set; }

    internal bool IsStarted { get; set; }

    internal bool IsLive { get; set; }

    internal bool IsStartQueued { get; set; }

    internal int Order { get; set; }

    internal BehaviourCallbacks Callbacks { get; set; }

    /// <summary>Runs <paramref name="routine"/> up to its first yield now, then once per frame after the updates.</summary>
    public Routine StartRoutine(IEnumerator routine) => World.Require().Routines.Start(this, routine);

    public void StopRoutine(Routine? routine) => routine?.Stop();

    public void StopAllRoutines() => World.Current?.Routines.StopAll(this);

    internal void InvokeCreated() => OnCreated();

    internal void InvokeEnable() => OnEnable();

    internal void InvokeStart() => OnStart();

    internal void InvokeUpdate() => OnUpdate();

    internal void InvokeLateUpdate() => OnLateUpdate();

    internal void InvokeFixedUpdate() => OnFixedUpdate();

    internal void InvokeDisable() => OnDisable();

    internal void InvokeDestroyed() => OnDestroyed();

    internal void InvokeApplicationQuit() => OnApplicationQuit();

    internal void InvokeGui() => OnGui();

    internal void InvokeApplicationPause(bool paused) => OnApplicationPause(paused);

    protected virtual void OnCreated()
    {
    }

    protected virtual void OnEnable()
    {
    }

    protected virtual void OnStart()
    {
    }

    protected virtual void OnUpdate()
    {
    }

    protected virtual void OnLateUpdate()
    {
    }

    protected virtual void OnFixedUpdate()
    {
    }

    protected virtual void OnDisable()
    {
    }

    protected virtual void OnDestroyed()
    {
    }

    protected virtual void OnApplicationPause(bool paused)
    {
    }

    protected virtual void OnApplicationQuit()
    {
    }

    /// <summary>Immediate-mode GUI; called once per GUI pass (layout, input, repaint) each frame.</summary>
    protected virtual void OnGui()
    {
    }
}
