using Engine;
using Engine.Device;

namespace QuenLib;

/// <summary>
/// The title screen in LOBBY: a tap outside UI elements starts the level. The pre-start callbacks run first, in
/// registration order; one that shows a popup returns true and holds the launch until the popup calls
/// <see cref="NextStep"/>. The launch sends "LaunchGame" and sets INGAME, behind a fade from the second level on.
/// Taps count only after the view has been fully visible for 6 frames and then 0.25 s of game time (once, from
/// the component's start). Registers itself as the single instance when created.
/// </summary>
[ExecutionOrder(-1)]
public sealed class TitleScreen : Behaviour
{
    public const string LAUNCH_EVENT = "LaunchGame";
    private const int INPUT_DELAY_FRAMES = 6;

    [Authored] private Color m_fadeColor = Color.Black;
    [Authored] private float m_fadeInDuration = 0.2f;
    [Authored] private float m_fadeOutDuration = 0.2f;
    [Authored] private SceneObject[] m_objectsToHideFirstLevel = Array.Empty<SceneObject>();

    private readonly List<Func<bool>> m_onGameAboutToStart = new();
    private bool m_useFadeToColor;
    private bool m_inFade;
    private UiView? m_uiView;
    private Action<UiView>? m_onViewShow;
    private float m_timeBeforeInput = 0.5f;
    private int m_frameCount;
    private int m_nextPopupToShow;

    public UiView? UIView => m_uiView;

    /// <summary>A launch is under way (from its start until <see cref="ChangeState"/>).</summary>
    public bool IsLaunching => m_inFade;

    /// <summary>Taps are accepted (the input delay has run down).</summary>
    public bool AcceptsInput => m_timeBeforeInput <= 0f;

    /// <summary>Appends a pre-start callback: true when it showed a popup that holds the launch, false to go on.</summary>
    public void RegisterOnAboutToStartCallback(Func<bool> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        m_onGameAboutToStart.Add(callback);
    }

    /// <summary>Runs the pre-start callbacks from the next one on; launches once all of them have let it go.</summary>
    public void NextStep()
    {
        while (m_nextPopupToShow < m_onGameAboutToStart.Count)
        {
            var callback = m_onGameAboutToStart[m_nextPopupToShow];
            m_nextPopupToShow++;
            if (callback())
            {
                return;
            }
        }

        Launch();
    }

    /// <summary>Starts the launch from code, from the first pre-start callback (or at once without them); ignored while a launch runs.</summary>
    public void OnInput(bool callHandlers)
    {
        if (m_inFade)
        {
            return;
        }

        m_nextPopupToShow = 0;
        if (callHandlers)
        {
            NextStep();
        }
        else
        {
            Launch();
        }
    }

    /// <summary>The end of the launch: "LaunchGame", then INGAME; after a fade the view hides at once.</summary>
    public void ChangeState()
    {
        m_inFade = false;
        QUiEvents.Send(LAUNCH_EVENT);
        SingletonHelper.Get<QGameManager>()?.SetState(QEGameState.INGAME);
        if (m_useFadeToColor)
        {
            m_uiView?.Hide(instant: true);
        }
    }

    /// <summary>Plays the selection haptic; bound to UI events in the scene.</summary>
    public void PlayHaptic() => Haptics.Play(HapticKind.Selection);

    protected override void OnCreated()
    {
        SingletonHelper.InitSingleton(this, true);
        m_uiView = GetComponent<UiView>();
        if (m_uiView != null)
        {
            m_onViewShow = OnViewShow;
            m_uiView.OnShowStart.AddListener(m_onViewShow);
        }
    }

    protected override void OnStart()
    {
        m_timeBeforeInput = 0.25f;
        ShowObjectsForLevel();
    }

    protected override void OnDestroyed()
    {
        if (m_uiView != null && m_onViewShow != null)
        {
            m_uiView.OnShowStart.RemoveListener(m_onViewShow);
        }
    }

    protected override void OnUpdate()
    {
        m_useFadeToColor = RealLevelIndex != 0;
        if (m_uiView != null && !m_uiView.IsVisible)
        {
            return;
        }

        if (m_frameCount < INPUT_DELAY_FRAMES)
        {
            m_frameCount++;
        }
        else if (m_timeBeforeInput > 0f)
        {
            m_timeBeforeInput -= Time.DeltaTime;
        }

        if (m_timeBeforeInput <= 0f && !m_inFade && InputHelper.IsTouchDownNoUI(0)
            && SingletonHelper.Get<QGameManager>()?.State == QEGameState.LOBBY)
        {
            m_nextPopupToShow = 0;
            NextStep();
        }
    }

    private static int RealLevelIndex => SingletonHelper.Get<LevelManager>()?.RealLevelIndex ?? 0;

    private void Launch()
    {
        m_inFade = true;
        m_useFadeToColor = RealLevelIndex != 0;
        FadeToColor.RunBehindFade(this, m_useFadeToColor, m_fadeInDuration, m_fadeOutDuration, m_fadeColor, ChangeState);
    }

    private void OnViewShow(UiView view) => ShowObjectsForLevel();

    private void ShowObjectsForLevel()
    {
        var show = RealLevelIndex != 0;
        foreach (var obj in m_objectsToHideFirstLevel)
        {
            if (obj != null)
            {
                obj.SetActive(show);
            }
        }
    }
}
