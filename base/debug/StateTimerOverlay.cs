using Engine;

namespace QuenLib;

/// <summary>
/// The game-state machine's debug timer: while the current state's definition asks for it, a label with the
/// scaled seconds spent in that state at the top of the screen, in the overlays' virtual screen beside the
/// frame-rate readout (whose labels are 100 units wide), so the two never overlap at any window size.
/// </summary>
internal sealed class StateTimerOverlay : IGuiOverlayHandler
{
    private static readonly Rect s_rect = new(100f, 0f, 200f, 30f);

    private readonly QGameManager m_manager;
    private float m_shownTime = float.NaN;
    private string m_text = string.Empty;

    public StateTimerOverlay(QGameManager manager)
    {
        m_manager = manager;
    }

    /// <summary>Reads the definitions directly: a missing settings asset is reported by the state machine, not every frame here.</summary>
    public bool ShouldShow()
    {
        if (!EngineObject.IsAlive(m_manager))
        {
            return false;
        }

        var definitions = SingletonHelper.Get<QGameSettings>()?.StateDefinitions;
        var index = (int)m_manager.State;
        return definitions != null && index < definitions.Length && definitions[index] is { DisplayStateTimer: true };
    }

    public void DrawOverlay()
    {
        var time = m_manager.GetTimeSinceStateEnter(m_manager.State);
        if (time != m_shownTime)
        {
            m_shownTime = time;
            m_text = string.Format("Timer: {0:F2}s", time);
        }

        BetterGUI.BeginBetter();
        BetterGUI.Label(s_rect, m_text);
        BetterGUI.EndBetter();
    }
}
