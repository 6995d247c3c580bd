using Engine;
using Engine.Device;

namespace QuenLib;

/// <summary>
/// A screen left towards another state: leaving sets <see cref="m_stateOnRetry"/> and then sends
/// <see cref="m_gameEvent"/> as a UI event, optionally behind a <see cref="FadeToColor"/>, after which the view is
/// hidden at once. Sits on its screen view's object; takes the view when it starts.
/// </summary>
public abstract class LeaveScreen : Behaviour
{
    [Authored] protected QEGameState m_stateOnRetry = QEGameState.LOBBY;
    [Authored] protected string m_gameEvent = "LeaveGame";
    [Authored] protected bool m_useFadeToColor;
    [Authored] protected Color m_fadeColor = Color.Black;
    [Authored] protected float m_fadeInDuration = 0.2f;
    [Authored] protected float m_fadeOutDuration = 0.2f;

    protected bool m_inFade;
    protected UiView? m_uiView;

    /// <summary>Leaving is under way (from the request until the state change).</summary>
    public bool IsLeaving => m_inFade;

    public UiView? UIView => m_uiView ??= GetComponent<UiView>();

    /// <summary>The state this screen belongs to: leaving is refused in any other.</summary>
    protected abstract QEGameState OwnState { get; }

    /// <summary>Plays the selection haptic; bound to UI events in the scene.</summary>
    public void PlayHaptic() => Haptics.Play(HapticKind.Selection);

    /// <summary>The end of leaving: the new state first, then the UI event.</summary>
    public void ChangeState()
    {
        m_inFade = false;
        SingletonHelper.Get<QGameManager>()?.SetState(m_stateOnRetry);
        if (!string.IsNullOrEmpty(m_gameEvent))
        {
            QUiEvents.Send(m_gameEvent);
        }

        if (m_useFadeToColor)
        {
            UIView?.Hide(instant: true);
        }
    }

    protected override void OnStart()
    {
        m_uiView = GetComponent<UiView>();
    }

    protected static bool IsInState(QEGameState state) => SingletonHelper.Get<QGameManager>()?.State == state;

    /// <summary>Leaves unless the game is elsewhere or a leave is already under way.</summary>
    protected void Leave()
    {
        if (!IsInState(OwnState) || m_inFade)
        {
            return;
        }

        m_inFade = true;
        FadeToColor.RunBehindFade(this, m_useFadeToColor, m_fadeInDuration, m_fadeOutDuration, m_fadeColor, ChangeState);
    }
}
