using System.Collections;
using System.Numerics;
using Engine;
using QuenLib;

/// <summary>
/// An animated on/off switch. Its knob is its first child and its background the image on itself: the knob sits
/// <see cref="m_padding"/> from the left edge when off and from the right edge when on, the background takes the
/// state's colour. A click flips the state, plays the state's sound group, raises <see cref="OnToggleEvent"/>
/// and slides the knob over 1 / <see cref="m_speed"/> seconds of game time (a second click reverses it from
/// where it is). <see cref="UpdateToggleState"/> sets the state silently and at once.
/// </summary>
public sealed class MobileToggle : Behaviour, IPointerClickHandler
{
    [Authored]
    internal bool m_toggleEnabled;

    [Authored]
    internal float m_padding;

    [Authored]
    internal Color m_disabledColor = Color.White;

    [Authored]
    internal Color m_enabledColor = new(0f, 1f, 0f, 1f);

    [Authored]
    internal EasingType m_easingType = EasingType.CUBIC_INOUT;

    /// <summary>Animation progress per second of game time.</summary>
    [Authored]
    internal float m_speed = 10f;

    [Authored]
    internal BoolEvent m_onToggleEvent = new();

    [Authored]
    internal string m_onActiveSound = string.Empty;

    [Authored]
    internal string m_onInactiveSound = string.Empty;

    private RectTransform? m_toggleKnob;
    private Image? m_toggleBackground;
    private Routine? m_currentRoutine;

    /// <summary>Called with the new state when the player flips the switch.</summary>
    public BoolEvent OnToggleEvent
    {
        get => m_onToggleEvent;
        set => m_onToggleEvent = value ?? new BoolEvent();
    }

    public bool IsOn => m_toggleEnabled;

    /// <summary>Sets the state without sound, event or animation.</summary>
    public void UpdateToggleState(bool enable)
    {
        m_toggleEnabled = enable;
        if (m_toggleKnob == null || m_toggleBackground == null)
        {
            return;
        }

        m_toggleKnob.AnchoredPosition = KnobPosition(enable, m_toggleKnob.AnchoredPosition.Y);
        m_toggleBackground.Color = StateColor(enable);
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        m_toggleEnabled = !m_toggleEnabled;
        var sound = m_toggleEnabled ? m_onActiveSound : m_onInactiveSound;
        if (!string.IsNullOrEmpty(sound))
        {
            Audio.PlayGroup(sound, 1f);
        }

        m_onToggleEvent.Invoke(m_toggleEnabled);
        if (m_currentRoutine != null)
        {
            StopRoutine(m_currentRoutine);
            m_currentRoutine = null;
        }

        if (m_toggleKnob != null && m_toggleBackground != null)
        {
            m_currentRoutine = StartRoutine(Animate());
        }
    }

    protected override void OnCreated()
    {
        m_toggleBackground = GetComponent<Image>();
        m_toggleKnob = Transform.ChildCount > 0 ? Transform.GetChild(0).SceneObject.GetComponent<RectTransform>() : null;
        if (m_toggleBackground == null || m_toggleKnob == null)
        {
            Log.Error($"MobileToggle on '{SceneObject.Name}' needs an Image on itself and a UI rectangle as its first child");
        }

        UpdateToggleState(m_toggleEnabled);
    }

    private Vector2 KnobPosition(bool enable, float y)
    {
        if (!enable)
        {
            return new Vector2(m_padding, y);
        }

        var switchWidth = SceneObject.GetComponent<RectTransform>()?.SizeDelta.X ?? 0f;
        return new Vector2(switchWidth - m_padding - m_toggleKnob!.SizeDelta.X, y);
    }

    private Color StateColor(bool enable) => enable ? m_enabledColor : m_disabledColor;

    private IEnumerator Animate()
    {
        var knob = m_toggleKnob!;
        var background = m_toggleBackground!;
        var startPosition = knob.AnchoredPosition;
        var startColor = background.Color;
        var t = 0f;
        while (t < 1f)
        {
            t += Time.DeltaTime * m_speed;
            var e = MathX.Clamp01(Easing.Ease(m_easingType, t));
            background.Color = Color.Lerp(startColor, StateColor(m_toggleEnabled), e);
            var target = KnobPosition(m_toggleEnabled, knob.AnchoredPosition.Y);
            knob.AnchoredPosition = startPosition + (target - startPosition) * e;
            yield return null;
        }

        m_currentRoutine = null;
    }
}
