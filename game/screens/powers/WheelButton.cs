using System.Globalization;
using Engine;
using Korvalet;
using QuenLib;

/// <summary>
/// The home screen's button to the power wheel, with a countdown to the next daily free spin. Shown (at its start
/// and each time its view starts showing) from the tuned level on, unless the power scenario is 0 or the wheel is
/// tuned away, while the plain gun or a permanent power is carried (a temporary power hides it). Every frame while
/// its view is visible it refreshes the countdown when the seconds change. The tap that opens the wheel is authored.
/// </summary>
public sealed class WheelButton : Behaviour
{
    public const string TIMER_FORMAT = "{0:00}:{1:00}:{2:00}";

    [Authored] private UiView? m_uiView = null;
    [Authored] private SceneObject[] m_timerWidgets = Array.Empty<SceneObject>();
    [Authored] private SceneObject[] m_timerDoneHideObjects = Array.Empty<SceneObject>();
    [Authored] private Text? m_timerText = null;

    private int m_lastSeconds = -1;

    public static bool ShallShow()
    {
        var level = SingletonHelper.Get<LevelManager>()?.RealLevelIndex ?? 0;
        var power = SingletonHelper.Get<InputController>()?.BulletType ?? BulletType.RAYCAST;
        var permanent = SingletonHelper.Get<SaveManager>()?.MainData.PermanentBulletType ?? 0;
        return level + 1 >= Dosage.MinLevelBeforeLaserButton.GetValue()
            && Dosage.PowerScenario.GetValue() != 0
            && !Dosage.HidePowerWheel.GetValue()
            && (power == BulletType.RAYCAST || permanent != 0);
    }

    /// <summary>The countdown text of a span: its hours, minutes and seconds components (a span of a day or more shows only the remaining hours).</summary>
    public static string FormatTimer(TimeSpan span) =>
        string.Format(CultureInfo.InvariantCulture, TIMER_FORMAT, span.Hours, span.Minutes, span.Seconds);

    public void Refresh()
    {
        SceneObject.SetActive(ShallShow());
        var daily = Dosage.DailyWheelSpin.GetValue();
        foreach (var widget in m_timerWidgets)
        {
            widget?.SetActive(daily);
        }

        m_lastSeconds = -1;
    }

    protected override void OnStart()
    {
        m_uiView?.OnShowStart.AddListener(OnViewShowStart);
        Refresh();
    }

    protected override void OnDestroyed() => m_uiView?.OnShowStart.RemoveListener(OnViewShowStart);

    protected override void OnUpdate()
    {
        if (m_uiView != null && !m_uiView.IsVisible)
        {
            return;
        }

        var span = BulletWheelUI.GetTimeUntilNextFreeSpin(Clock.Now);
        if (span.Seconds == m_lastSeconds)
        {
            return;
        }

        var running = span >= TimeSpan.Zero;
        foreach (var obj in m_timerDoneHideObjects)
        {
            obj?.SetActive(running);
        }

        if (running && m_timerText != null)
        {
            m_timerText.Value = FormatTimer(span);
        }

        m_lastSeconds = span.Seconds;
    }

    private void OnViewShowStart(UiView view) => Refresh();
}
