using Engine;

namespace QuenLib;

/// <summary>
/// Keeps the debug overlay handlers, in registration order, and keeps a "GUICaller" object with a
/// <see cref="GuiOverlayCaller"/> only while at least one of them wants to draw, so no GUI callback runs while
/// nothing is shown. Registers itself as the single instance when created; at its start it also registers the
/// state timer of the registered <see cref="QGameManager"/>.
/// </summary>
[ExecutionOrder(-9990)]
public sealed class GuiOverlayManager : Behaviour
{
    internal const string CALLER_NAME = "GUICaller";

    private readonly List<IGuiOverlayHandler> m_registeredHandlers = new();
    private GuiOverlayCaller? m_spawnedOverlayCaller;

    /// <summary>Whether a caller object exists now (drawing is on).</summary>
    public bool IsDrawing => EngineObject.IsAlive(m_spawnedOverlayCaller);

    public IReadOnlyList<IGuiOverlayHandler> Handlers => m_registeredHandlers;

    /// <summary>Appends a handler (a handler added twice draws twice).</summary>
    public void RegisterHandler(IGuiOverlayHandler handler) => m_registeredHandlers.Add(handler);

    /// <summary>Removes the first occurrence of <paramref name="handler"/>.</summary>
    public void UnregisterHandler(IGuiOverlayHandler handler) => m_registeredHandlers.Remove(handler);

    /// <summary>Registers a handler with the scene's overlay manager; without one the overlay is never drawn (logged).</summary>
    internal static void Register(IGuiOverlayHandler handler, string owner)
    {
        if (SingletonHelper.IsSingletonSet<GuiOverlayManager>())
        {
            SingletonHelper.Get<GuiOverlayManager>()!.RegisterHandler(handler);
        }
        else
        {
            Log.Warning($"{owner}: no GuiOverlayManager in the scene, its debug overlay is not drawn");
        }
    }

    /// <summary>Draws every handler that wants to draw, in registration order (from the caller's GUI callback).</summary>
    internal void DrawFromCaller()
    {
        for (var i = 0; i < m_registeredHandlers.Count; i++)
        {
            var handler = m_registeredHandlers[i];
            if (handler.ShouldShow())
            {
                handler.DrawOverlay();
            }
        }
    }

    protected override void OnCreated()
    {
        SingletonHelper.InitSingleton(this, false);
    }

    protected override void OnStart()
    {
        if (SingletonHelper.IsSingletonSet<QGameManager>())
        {
            RegisterHandler(new StateTimerOverlay(SingletonHelper.Get<QGameManager>()!));
        }
    }

    protected override void OnUpdate()
    {
        if (AnyWantsToShow())
        {
            if (!EngineObject.IsAlive(m_spawnedOverlayCaller))
            {
                m_spawnedOverlayCaller = new SceneObject(CALLER_NAME).AddComponent<GuiOverlayCaller>();
            }
        }
        else if (m_spawnedOverlayCaller != null)
        {
            // The empty caller object goes too: a new one is made when drawing resumes.
            if (EngineObject.IsAlive(m_spawnedOverlayCaller))
            {
                EngineObject.Destroy(m_spawnedOverlayCaller.SceneObject);
            }

            m_spawnedOverlayCaller = null;
        }
    }

    protected override void OnDestroyed()
    {
        if (EngineObject.IsAlive(m_spawnedOverlayCaller))
        {
            EngineObject.Destroy(m_spawnedOverlayCaller!.SceneObject);
        }

        m_spawnedOverlayCaller = null;
    }

    private bool AnyWantsToShow()
    {
        for (var i = 0; i < m_registeredHandlers.Count; i++)
        {
            if (m_registeredHandlers[i].ShouldShow())
            {
                return true;
            }
        }

        return false;
    }
}
