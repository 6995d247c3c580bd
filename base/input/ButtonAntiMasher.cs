using Engine;

namespace QuenLib;

/// <summary>
/// Makes the button on its object ignore clicks for <see cref="m_duration"/> seconds of real time after each
/// click (also while the game is paused by a time scale of 0). Needs a registered <see cref="TimerManager"/>.
/// </summary>
public sealed class ButtonAntiMasher : Behaviour
{
    [Authored]
    internal float m_duration = 0.5f;

    private Timer? m_timerUntilActivation;
    private Button? m_button;

    protected override void OnCreated()
    {
        m_button = GetComponent<Button>();
        if (m_button == null)
        {
            Log.Error($"ButtonAntiMasher on '{SceneObject.Name}' needs a Button on the same object");
            return;
        }

        m_button.OnClick.AddListener(OnClick);
        m_timerUntilActivation = new UnscaledTimer(m_duration, this, Reactivate, continuous: true);
    }

    protected override void OnDestroyed()
    {
        m_button?.OnClick.RemoveListener(OnClick);
    }

    private void OnClick()
    {
        m_button!.Interactable = false;
        m_timerUntilActivation!.Start();
    }

    private void Reactivate()
    {
        if (EngineObject.IsAlive(m_button))
        {
            m_button!.Interactable = true;
        }
    }
}
