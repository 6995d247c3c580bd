/*
 * Maps a number in a range to a position along one axis, and back. Pointer input goes through
 * UpdateDrag, which turns the screen point into a fraction and assigns NormalizedValue; that
 * passes through Value to Set, where clamping, rounding, drawing and the event take place.
 * UpdateVisuals goes the other way, turning the value into anchors for the fill and the handle.
 * Changes to the range or to rounding, and enabling, adjust the value without raising the event.
 */
using System.Numerics;

namespace Engine;

/// <summary>
/// A value between <see cref="MinValue"/> and <see cref="MaxValue"/> set by pressing or dragging along it; the
/// fill rectangle's anchors and the handle's position follow the value. <see cref="OnValueChanged"/> is raised
/// on every change made by the player or by <see cref="Value"/>.
/// </summary>
public sealed class Slider : Selectable, IDragHandler, IInitializePotentialDragHandler
{
    [Authored] private RectTransform? m_fillRect;
    [Authored] private RectTransform? m_handleRect;
    [Authored] private SliderDirection m_direction = SliderDirection.LeftToRight;
    [Authored] private float m_minValue;
    [Authored] private float m_maxValue = 1f;
    [Authored] private bool m_wholeNumbers;
    [Authored] private float m_value;
    [Authored] private AuthoredEvent<float> m_onValueChanged = new();

    public RectTransform? FillRect
    {
        get => m_fillRect;
        set
        {
            m_fillRect = value;
            UpdateVisuals();
        }
    }

    public RectTransform? HandleRect
    {
        get => m_handleRect;
        set
        {
            m_handleRect = value;
            UpdateVisuals();
        }
    }

    public SliderDirection Direction
    {
        get => m_direction;
        set
        {
            m_direction = value;
            UpdateVisuals();
        }
    }

    public float MinValue
    {
        get => m_minValue;
        set
        {
            m_minValue = value;
            Set(m_value, notify: false);
            // Needed besides Set, which returns early if the value still fits although its
            // fraction has changed. With a minimum of 0 and a value of 5, raising the maximum from
            // 10 to 20 moves the handle from 0.5 to 0.25.
            UpdateVisuals();
        }
    }

    public float MaxValue
    {
        get => m_maxValue;
        set
        {
            m_maxValue = value;
            Set(m_value, notify: false);
            UpdateVisuals();
        }
    }

    public bool WholeNumbers
    {
        get => m_wholeNumbers;
        set
        {
            m_wholeNumbers = value;
            Set(m_value, notify: false);
        }
    }

    public float Value
    {
        // Rounds on reading too, because an authored value may be fractional before Set has run on
        // it.
        get => m_wholeNumbers ? MathF.Round(m_value) : m_value;
        set => Set(value, notify: true);
    }

    public float NormalizedValue
    {
        // A range of practically no width has no meaningful fraction, so it reads as 0 instead of
        // being divided by.
        get => MathF.Abs(m_maxValue - m_minValue) < 1e-9f ? 0f : MathX.InverseLerp(m_minValue, m_maxValue, Value);
        set => Value = MathX.Lerp(m_minValue, m_maxValue, value);
    }

    public AuthoredEvent<float> OnValueChanged
    {
        get => m_onValueChanged;
        set => m_onValueChanged = value ?? new AuthoredEvent<float>();
    }

    public void SetValueWithoutNotify(float value) => Set(value, notify: false);

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        // The base method ignores a blocked press without telling the caller, so the check is
        // repeated before the value jumps to the pressed point.
        if (IsInteractable())
        {
            UpdateDrag(eventData.Position);
        }
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (IsActiveAndEnabled && IsInteractable())
        {
            UpdateDrag(eventData.Position);
        }
    }

    /// <summary>
    /// Lets the handle follow the pointer from the smallest movement, without waiting for the drag
    /// threshold.
    /// </summary>
    public void OnInitializePotentialDrag(PointerEventData eventData) => eventData.UseDragThreshold = false;

    protected override void OnEnable()
    {
        base.OnEnable();
        // Brings the authored value into range without an event. The visuals are updated
        // separately because Set does nothing when the value was already valid.
        Set(m_value, notify: false);
        UpdateVisuals();
    }

    private bool Vertical => m_direction is SliderDirection.BottomToTop or SliderDirection.TopToBottom;

    private bool Reversed => m_direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;

    private void Set(float value, bool notify)
    {
        // Math.Clamp throws if its lower bound exceeds the upper, so the two ends are sorted
        // first; a minimum authored above the maximum is accepted.
        var clamped = Math.Clamp(value, MathF.Min(m_minValue, m_maxValue), MathF.Max(m_minValue, m_maxValue));
        if (m_wholeNumbers)
        {
            clamped = MathF.Round(clamped);
        }

        // An unchanged result causes neither a redraw nor an event, so dragging within one
        // whole-number step stays silent.
        if (clamped == m_value)
        {
            return;
        }

        m_value = clamped;
        // Done before the event, so handlers find the fill and handle already in place.
        UpdateVisuals();
        if (notify)
        {
            m_onValueChanged.Invoke(clamped);
        }
    }

    private void UpdateVisuals()
    {
        var n = NormalizedValue;
        var axis = Vertical ? 1 : 0;
        if (m_fillRect != null && !m_fillRect.IsDestroyed)
        {
            var min = m_fillRect.AnchorMin;
            var max = m_fillRect.AnchorMax;
            // The fill grows from the end where the value is lowest: at 0.3 it covers 0 to 0.3, or
            // 0.7 to 1 when reversed. Anchors on the other axis are kept.
            SetAxis(ref min, axis, Reversed ? 1f - n : 0f);
            SetAxis(ref max, axis, Reversed ? 1f : n);
            m_fillRect.AnchorMin = min;
            m_fillRect.AnchorMax = max;
        }

        if (m_handleRect != null && !m_handleRect.IsDestroyed)
        {
            var min = m_handleRect.AnchorMin;
            var max = m_handleRect.AnchorMax;
            var at = Reversed ? 1f - n : n;
            // Both anchors get the same number, which pins the handle to a point on the axis: 0.3,
            // or 0.7 when reversed.
            SetAxis(ref min, axis, at);
            SetAxis(ref max, axis, at);
            m_handleRect.AnchorMin = min;
            m_handleRect.AnchorMax = max;
        }
    }

    private void UpdateDrag(Vector2 screenPosition)
    {
        // The handle's parent is the track if there is one, then the fill's parent, then this
        // object. Measuring in the rectangle the handle's anchors refer to keeps it under the
        // pointer.
        var container = m_handleRect?.ParentRect ?? m_fillRect?.ParentRect ?? GetComponent<RectTransform>();
        if (container == null)
        {
            return;
        }

        container.ApplyChain();
        var local = container.Transform.InverseTransformPoint(new Vector3(screenPosition, container.Transform.Position.Z));
        var rect = container.Rect;
        var axis = Vertical ? 1 : 0;
        var size = axis == 0 ? rect.width : rect.height;
        if (size <= 0f)
        {
            return;
        }

        // With a rectangle from -50 to 50, a local x of 25 gives 75 / 100 = 0.75, or 0.25 when
        // reversed. Points beyond the ends are held at 0 or 1.
        var n = MathX.Clamp01(((axis == 0 ? local.X : local.Y) - (axis == 0 ? rect.XMin : rect.YMin)) / size);
        NormalizedValue = Reversed ? 1f - n : n;
    }

    private static void SetAxis(ref Vector2 v, int axis, float value)
    {
        if (axis == 0)
        {
            v.X = value;
        }
        else
        {
            v.Y = value;
        }
    }
}
