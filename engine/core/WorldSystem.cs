namespace Engine;

/// <summary>
/// An engine service living in one world (physics, tweens, UI events, audio...), created on first
/// <see cref="World.GetSystem{T}"/>. Its hooks run at fixed points of the frame, systems by ascending
/// <see cref="Order"/>: <see cref="OnFrameStart"/> after input, <see cref="OnFixedStep"/> after each fixed
/// step's callbacks, <see cref="OnAfterUpdate"/> after updates and routines, <see cref="OnAfterLateUpdate"/>,
/// and <see cref="OnEndOfFrame"/> before the deferred destroys.
/// </summary>
public abstract class WorldSystem
{
    public World World { get; internal set; } = null!;

    public virtual int Order => 0;

    protected internal virtual void OnCreated()
    {
    }

    protected internal virtual void OnFrameStart()
    {
    }

    protected internal virtual void OnFixedStep()
    {
    }

    protected internal virtual void OnAfterUpdate()
    {
    }

    protected internal virtual void OnAfterLateUpdate()
    {
    }

    protected internal virtual void OnEndOfFrame()
    {
    }

    /// <summary>A scene object is about to be destroyed (components still attached).</summary>
    protected internal virtual void OnObjectDestroying(SceneObject obj)
    {
    }

    protected internal virtual void OnDispose()
    {
    }
}
