/*
 * Keeps an on/off value and fades a graphic to match it. Clicks and both setters go through Set,
 * which does nothing when the value is unchanged, so listeners hear only real changes. ShowGraphic
 * fades over 0.1 after a change and snaps when the toggle is enabled or its graphic is replaced.
 */
namespace Engine;

/// <summary>An on/off control: a click flips <see cref="IsOn"/>, shows or hides <see cref="Graphic"/> (the check mark) and raises <see cref="OnValueChanged"/>.</summary>
public sealed class Toggle : Selectable, IPointerClickHandler
{
    [Authored] private bool m_isOn = true;
    [Authored] private Graphic? m_graphic;
    [Authored] private AuthoredEvent<bool> m_onValueChanged = new();

    public bool IsOn
    {
        get => m_isOn;
        set => Set(value, notify: true);
    }

    /// <summary>Shown while on.</summary>
    public Graphic? Graphic
    {
        get => m_graphic;
        set
        {
            m_graphic = value;
            ShowGraphic(instant: true);
        }
    }

    public AuthoredEvent<bool> OnValueChanged
    {
        get => m_onValueChanged;
        set => m_onValueChanged = value ?? new AuthoredEvent<bool>();
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    public void OnPointerClick(PointerEventData eventData)
    {
        if (!IsActiveAndEnabled || !IsInteractable())
        {
            return;
        }

        IsOn = !m_isOn;
    }

    /// <summary>
    /// The value may come from authored data without passing through Set, so the graphic is snapped
    /// here to match it.
    /// </summary>
    protected override void OnEnable()
    {
        base.OnEnable();
        ShowGraphic(instant: true);
    }

    private void Set(bool value, bool notify)
    {
        if (m_isOn == value)
        {
            return;
        }

        // Stored before the event is raised, so a listener that reads IsOn sees the new value.
        m_isOn = value;
        ShowGraphic(instant: false);
        if (notify)
        {
            m_onValueChanged.Invoke(value);
        }
    }

    private void ShowGraphic(bool instant)
    {
        if (m_graphic != null && !m_graphic.IsDestroyed)
        {
            m_graphic.CrossFadeAlpha(m_isOn ? 1f : 0f, instant ? 0f : 0.1f, true);
        }
    }
}
