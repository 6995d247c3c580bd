using Engine;
using Korvalet;

/// <summary>
/// A juicy button that breathes only while its canvas is active and enabled, and can start pulsing on its own
/// (<see cref="autoPulse"/>). The pulse and the shine are the juicy button's.
/// </summary>
public class PulseButton : JuicyButton
{
    public bool autoPulse;

    private Canvas? m_canvas;

    public Canvas? Canvas => m_canvas;

    protected override void OnStart()
    {
        base.OnStart();
        m_canvas = GetComponentInParent<Canvas>(includeInactive: true);
        if (autoPulse)
        {
            isPulsing = true;
        }
    }

    protected override void OnUpdate()
    {
        if (m_canvas != null && !m_canvas.IsActiveAndEnabled)
        {
            return;
        }

        base.OnUpdate();
    }
}
