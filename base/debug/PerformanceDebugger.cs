using System.Globalization;
using Engine;

namespace QuenLib;

/// <summary>
/// Sets the engine's target frame rate from the base library settings when created, and while
/// <see cref="DisplayFPS"/> is on measures the frame rate over windows of as many frames as the target frame
/// rate (60 when the target is the platform default, 0 or less), showing the average, minimum and maximum of the
/// last completed window in the top-left corner. Switching it off freezes the window where it is.
/// </summary>
public sealed class PerformanceDebugger : Behaviour, IGuiOverlayHandler
{
    /// <summary>Window length when the target frame rate is the platform default (0 or less).</summary>
    internal const int DEFAULT_WINDOW = 60;

    private static readonly Rect s_avgRect = new(0f, 0f, 100f, 24f);
    private static readonly Rect s_minRect = new(0f, 16f, 100f, 24f);
    private static readonly Rect s_maxRect = new(0f, 32f, 100f, 24f);

    private float m_minFPS;
    private float m_avgFPS;
    private float m_maxFPS;
    private string? m_lastMinFPS;
    private string? m_lastAvgFPS;
    private string? m_lastMaxFPS;
    private int m_currentFPSIndex;

    /// <summary>The readout is on; off at every launch.</summary>
    public static bool DisplayFPS { get; set; }

    /// <summary>Texts of the last completed window (null until the readout first runs).</summary>
    public string? LastAvgFPS => m_lastAvgFPS;

    public string? LastMinFPS => m_lastMinFPS;

    public string? LastMaxFPS => m_lastMaxFPS;

    public bool ShouldShow() => DisplayFPS;

    public void DrawOverlay()
    {
        BetterGUI.BeginBetter();
        BetterGUI.Label(s_avgRect, m_lastAvgFPS);
        BetterGUI.Label(s_minRect, m_lastMinFPS);
        BetterGUI.Label(s_maxRect, m_lastMaxFPS);
        BetterGUI.EndBetter();
    }

    [EngineStart(EngineStartPhase.Reset)]
    internal static void ResetState()
    {
        DisplayFPS = false;
    }

    protected override void OnCreated()
    {
        App.TargetFrameRate = SingletonHelper.Get<QuenLibSettings>()?.TargetFPS ?? DEFAULT_WINDOW;
        GuiOverlayManager.Register(this, nameof(PerformanceDebugger));
    }

    protected override void OnUpdate()
    {
        if (!DisplayFPS)
        {
            return;
        }

        var window = WindowLength();
        if (m_currentFPSIndex == 0)
        {
            var culture = CultureInfo.CurrentCulture;
            m_lastMinFPS = m_minFPS.ToString("n2", culture);
            m_lastMaxFPS = m_maxFPS.ToString("n2", culture);
            m_lastAvgFPS = m_avgFPS.ToString("n2", culture);
            m_minFPS = float.PositiveInfinity;
            m_maxFPS = float.NegativeInfinity;
            m_avgFPS = 0f;
        }

        var fps = 1f / Time.UnscaledDeltaTime;
        m_minFPS = MathF.Min(m_minFPS, fps);
        m_maxFPS = MathF.Max(m_maxFPS, fps);
        m_avgFPS += fps / window;
        m_currentFPSIndex = (m_currentFPSIndex + 1) % window;
    }

    /// <summary>Frames per window: the engine's current target frame rate, or the default when that is not positive.</summary>
    private static int WindowLength()
    {
        var target = App.TargetFrameRate;
        return target > 0 ? target : DEFAULT_WINDOW;
    }
}
