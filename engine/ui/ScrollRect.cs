/*
 * Moves a content rectangle by rewriting its anchored position, which happens only in
 * SetContentPosition. Drag and wheel events place the content directly, while OnLateUpdate runs
 * the spring and the inertia, measures the drag velocity and raises the change event. Edge
 * handling rests on GetBounds, which measures view and content in the viewport's local space, and
 * on CalculateOffset, which turns that into the correction needed. A drag must pass through
 * OnBeginDrag first, because OnDrag works from the start point and start position stored there.
 */
using System.Numerics;

namespace Engine;

/// <summary>
/// Scrolls <see cref="Content"/> inside <see cref="Viewport"/> (this rectangle unless set) by dragging or the
/// mouse wheel. Elastic movement lets the content overshoot and springs it back; clamped movement never lets it
/// leave the view; inertia keeps it moving after a drag, slowing by <see cref="DecelerationRate"/> per second.
/// Springs and inertia run on real time. <see cref="NormalizedPosition"/> is 0 at the left/bottom, 1 at the right/top.
/// </summary>
public sealed class ScrollRect : Behaviour, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    [Authored] private RectTransform? m_content;
    [Authored] private RectTransform? m_viewport;
    [Authored] private bool m_horizontal = true;
    [Authored] private bool m_vertical = true;
    [Authored] private MovementType m_movementType = MovementType.Elastic;
    [Authored] private float m_elasticity = 0.1f;
    [Authored] private bool m_inertia = true;
    [Authored] private float m_decelerationRate = 0.135f;
    [Authored] private float m_scrollSensitivity = 30f;
    [Authored] private AuthoredEvent<Vector2> m_onValueChanged = new();

    /// <summary>
    /// In content units per second. It is sampled during a drag and used up by OnLateUpdate after
    /// it.
    /// </summary>
    private Vector2 m_velocity;
    private bool m_dragging;
    private Vector2 m_pointerStartLocal;
    private Vector2 m_contentStartPosition;
    /// <summary>
    /// Where the content stood at the last OnLateUpdate, used for both the drag velocity and change
    /// detection. It means nothing until m_hasPrevious is true.
    /// </summary>
    private Vector2 m_previousPosition;
    private bool m_hasPrevious;

    public enum MovementType
    {
        Unrestricted = 0,
        Elastic = 1,
        Clamped = 2,
    }

    public RectTransform? Content
    {
        get => m_content;
        set => m_content = value;
    }

    public RectTransform Viewport
    {
        // Reading this can change the scene: an object with no RectTransform gets one added.
        get => m_viewport ?? GetComponent<RectTransform>() ?? SceneObject.AddComponent<RectTransform>();
        set => m_viewport = value;
    }

    public bool Horizontal
    {
        get => m_horizontal;
        set => m_horizontal = value;
    }

    public bool Vertical
    {
        get => m_vertical;
        set => m_vertical = value;
    }

    public MovementType Movement
    {
        get => m_movementType;
        set => m_movementType = value;
    }

    public float Elasticity
    {
        get => m_elasticity;
        set => m_elasticity = value;
    }

    public bool Inertia
    {
        get => m_inertia;
        set => m_inertia = value;
    }

    public float DecelerationRate
    {
        get => m_decelerationRate;
        set => m_decelerationRate = value;
    }

    /// <summary>Content units moved per wheel step.</summary>
    public float ScrollSensitivity
    {
        get => m_scrollSensitivity;
        set => m_scrollSensitivity = value;
    }

    public Vector2 Velocity
    {
        get => m_velocity;
        set => m_velocity = value;
    }

    public AuthoredEvent<Vector2> OnValueChanged
    {
        get => m_onValueChanged;
        set => m_onValueChanged = value ?? new AuthoredEvent<Vector2>();
    }

    public Vector2 NormalizedPosition
    {
        get
        {
            GetBounds(out var view, out var content);
            // With a view from 0 to 100 and content from -50 to 250, the range is 200 and the
            // result is (0 + 50) / 200 = 0.25.
            return new Vector2(Normalized(view.XMin, content.XMin, content.width - view.width), Normalized(view.YMin, content.YMin, content.height - view.height));
        }
        set
        {
            if (m_content == null)
            {
                return;
            }

            GetBounds(out var view, out var content);
            var position = m_content.AnchoredPosition;
            // Only an axis on which the content is larger than the view can be positioned; the
            // other keeps its place. For a view from 0 to 100 and content from -50 to 250, a value
            // of 0.5 wants the content's minimum at -100, so the position moves by -50.
            if (content.width > view.width)
            {
                var wantedMin = view.XMin - value.X * (content.width - view.width);
                position.X += wantedMin - content.XMin;
            }

            if (content.height > view.height)
            {
                var wantedMin = view.YMin - value.Y * (content.height - view.height);
                position.Y += wantedMin - content.YMin;
            }

            SetContentPosition(position);
            m_velocity = Vector2.Zero;
        }
    }

    public void StopMovement() => m_velocity = Vector2.Zero;

    public void OnInitializePotentialDrag(PointerEventData eventData) => m_velocity = Vector2.Zero;

    public void OnBeginDrag(PointerEventData eventData)
    {
        if (!IsActiveAndEnabled || m_content == null)
        {
            return;
        }

        m_dragging = true;
        // Measured from where the pointer was pressed, not where it is now, so movement made
        // before the drag began is included in the first OnDrag.
        m_pointerStartLocal = ViewportPoint(eventData.PressPosition);
        m_contentStartPosition = m_content.AnchoredPosition;
        m_velocity = Vector2.Zero;
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!m_dragging || !IsActiveAndEnabled || m_content == null)
        {
            return;
        }

        // Taken from the start of the drag, not from the last event, so corrections at the edges
        // do not add up and the content returns to the same place under the pointer.
        var delta = ViewportPoint(eventData.Position) - m_pointerStartLocal;
        var position = m_contentStartPosition + Restrict(delta);
        // GetBounds sees the content where it is now, so the wanted position is passed as a move
        // relative to the current one.
        var offset = CalculateOffset(position - m_content.AnchoredPosition);
        position += offset;
        if (m_movementType == MovementType.Elastic)
        {
            GetBounds(out var view, out _);
            if (offset.X != 0f)
            {
                // The full offset has already put the content at the edge; this gives back a
                // damped part of the overshoot. Dragging 100 past the edge of a 200 wide view
                // leaves about 43 showing.
                position.X -= RubberDelta(offset.X, view.width);
            }

            if (offset.Y != 0f)
            {
                position.Y -= RubberDelta(offset.Y, view.height);
            }
        }

        SetContentPosition(position);
    }

    /// <summary>
    /// The velocity is kept, so OnLateUpdate can carry the movement on.
    /// </summary>
    public void OnEndDrag(PointerEventData eventData) => m_dragging = false;

    public void OnScroll(PointerEventData eventData)
    {
        if (!IsActiveAndEnabled || m_content == null)
        {
            return;
        }

        var wheel = eventData.ScrollDelta;
        // When only horizontal scrolling is on, the vertical wheel drives X and wheel.X is
        // dropped; when only vertical is on, wheel.X is dropped too. With both off, Restrict
        // reduces the result to zero.
        var delta = m_vertical && !m_horizontal ? new Vector2(0f, -wheel.Y) : new Vector2(wheel.X, -wheel.Y);
        if (!m_vertical)
        {
            delta = new Vector2(-wheel.Y, 0f);
        }

        var position = m_content.AnchoredPosition + Restrict(delta * m_scrollSensitivity);
        if (m_movementType == MovementType.Clamped || m_movementType == MovementType.Elastic)
        {
            // Elastic content is held at the edge here as well, so the wheel does not stretch it
            // the way a drag does.
            position += CalculateOffset(position - m_content.AnchoredPosition);
        }

        SetContentPosition(position);
    }

    protected override void OnDisable()
    {
        // Ends the drag here so that later OnDrag calls are ignored until a new OnBeginDrag.
        m_dragging = false;
        m_velocity = Vector2.Zero;
    }

    protected override void OnLateUpdate()
    {
        if (m_content == null)
        {
            return;
        }

        var dt = SceneObject.World?.Time.UnscaledDeltaTime ?? 0f;
        // The velocity below is a division by dt, so a frame with no elapsed time is skipped.
        if (dt <= 0f)
        {
            return;
        }

        // Zero while the content sits properly in the view; otherwise the distance the spring
        // still has to cover.
        var offset = CalculateOffset(Vector2.Zero);
        if (!m_dragging && (offset != Vector2.Zero || m_velocity != Vector2.Zero))
        {
            var position = m_content.AnchoredPosition;
            for (var axis = 0; axis < 2; axis++)
            {
                var o = axis == 0 ? offset.X : offset.Y;
                var v = axis == 0 ? m_velocity.X : m_velocity.Y;
                var p = axis == 0 ? position.X : position.Y;
                if (m_movementType == MovementType.Elastic && o != 0f)
                {
                    // The target is the resting place p + o. The current velocity is passed in and
                    // updated, so a fling that runs past the edge flows into the spring without a
                    // jump.
                    p = MathX.SmoothDamp(p, p + o, ref v, m_elasticity, float.PositiveInfinity, dt);
                    if (MathF.Abs(v) < 1f)
                    {
                        v = 0f;
                    }
                }
                else if (m_inertia)
                {
                    // Raising the rate to dt makes the slowdown independent of frame rate: at
                    // 0.135, a speed of 1000 falls to about 367 after half a second and 135 after
                    // a full one.
                    v *= MathF.Pow(m_decelerationRate, dt);
                    // The decay alone only approaches zero, so speeds under one unit per second
                    // are cut off to let the movement end.
                    if (MathF.Abs(v) < 1f)
                    {
                        v = 0f;
                    }

                    p += v * dt;
                }
                else
                {
                    v = 0f;
                }

                if (axis == 0)
                {
                    position.X = p;
                    m_velocity.X = v;
                }
                else
                {
                    position.Y = p;
                    m_velocity.Y = v;
                }
            }

            if (m_movementType == MovementType.Clamped)
            {
                // The glide may have crossed an edge in this step, so the excess is taken back
                // before the position is written.
                position += CalculateOffset(position - m_content.AnchoredPosition);
            }

            SetContentPosition(position);
        }

        var current = m_content.AnchoredPosition;
        if (m_dragging && m_inertia && m_hasPrevious)
        {
            var newVelocity = (current - m_previousPosition) / dt;
            // Blends toward the latest speed so that one uneven frame does not decide the fling. A
            // 0.02 second frame takes 20% of the new value; frames of 0.1 seconds or more take all
            // of it.
            m_velocity = Vector2.Lerp(m_velocity, newVelocity, MathX.Clamp01(dt * 10f));
        }

        // Raised on the first update and then whenever the anchored position differs from the last
        // one seen, whoever moved it. Since current was read before the handlers run, a handler
        // that moves the content causes another call on the next update.
        if (!m_hasPrevious || current != m_previousPosition)
        {
            m_onValueChanged.Invoke(NormalizedPosition);
        }

        m_previousPosition = current;
        m_hasPrevious = true;
    }

    /// <summary>
    /// Content no larger than the view has no range to scroll, so it reports 0 and the division is
    /// avoided.
    /// </summary>
    private static float Normalized(float viewMin, float contentMin, float range)
    {
        return range <= 0f ? 0f : MathX.Clamp01((viewMin - contentMin) / range);
    }

    private static float RubberDelta(float overStretching, float viewSize)
    {
        if (viewSize <= 0f)
        {
            return 0f;
        }

        // Grows more slowly the further the pull goes and levels off toward viewSize; the sign
        // follows the overshoot passed in.
        return (1f - 1f / (MathF.Abs(overStretching) * 0.55f / viewSize + 1f)) * viewSize * MathF.Sign(overStretching);
    }

    private Vector2 Restrict(Vector2 delta) => new(m_horizontal ? delta.X : 0f, m_vertical ? delta.Y : 0f);

    private Vector2 ViewportPoint(Vector2 screen)
    {
        var viewport = Viewport;
        viewport.ApplyChain();
        // The screen point is used as a world position at the viewport's own depth, then brought
        // into its local space, where drag distances are compared.
        var local = viewport.Transform.InverseTransformPoint(new Vector3(screen, viewport.Transform.Position.Z));
        return new Vector2(local.X, local.Y);
    }

    private void SetContentPosition(Vector2 position)
    {
        if (m_content != null && m_content.AnchoredPosition != position)
        {
            m_content.AnchoredPosition = position;
        }
    }

    /// <summary>The view and the content (moved by <paramref name="delta"/> is not applied here) in the viewport's local space.</summary>
    private void GetBounds(out Rect view, out Rect content)
    {
        var viewport = Viewport;
        view = viewport.Rect;
        if (m_content == null)
        {
            // Without content the two rectangles are equal, so NormalizedPosition reads 0 on both
            // axes.
            content = view;
            return;
        }

        // All four corners are transformed before taking the extremes, so content rotated relative
        // to the viewport yields the upright box that encloses it.
        m_content.GetWorldCorners(out var a, out var b, out var c, out var d);
        var m = viewport.Transform.WorldToLocalMatrix;
        var pa = Vector3.Transform(a, m);
        var pb = Vector3.Transform(b, m);
        var pc = Vector3.Transform(c, m);
        var pd = Vector3.Transform(d, m);
        content = Rect.MinMaxRect(
            MathF.Min(MathF.Min(pa.X, pb.X), MathF.Min(pc.X, pd.X)),
            MathF.Min(MathF.Min(pa.Y, pb.Y), MathF.Min(pc.Y, pd.Y)),
            MathF.Max(MathF.Max(pa.X, pb.X), MathF.Max(pc.X, pd.X)),
            MathF.Max(MathF.Max(pa.Y, pb.Y), MathF.Max(pc.Y, pd.Y)));
    }

    /// <summary>How far the content, moved by <paramref name="delta"/>, must move back to sit inside the view.</summary>
    private Vector2 CalculateOffset(Vector2 delta)
    {
        if (m_movementType == MovementType.Unrestricted || m_content == null)
        {
            return Vector2.Zero;
        }

        GetBounds(out var view, out var content);
        var offset = Vector2.Zero;
        var pivot = m_content.Pivot;
        if (m_horizontal)
        {
            // An axis that does not scroll keeps a zero offset, so neither clamping nor the spring
            // moves it.
            offset.X = AxisOffset(view.XMin, view.XMax, content.XMin + delta.X, content.XMax + delta.X, pivot.X);
        }

        if (m_vertical)
        {
            offset.Y = AxisOffset(view.YMin, view.YMax, content.YMin + delta.Y, content.YMax + delta.Y, pivot.Y);
        }

        return offset;
    }

    private static float AxisOffset(float viewMin, float viewMax, float min, float max, float pivot)
    {
        var viewSize = viewMax - viewMin;
        var size = max - min;
        if (size < viewSize)
        {
            // Content smaller than the view rests where its pivot says: size 40 in a view from 0
            // to 100 with pivot 0.5 starts at 30.
            var wanted = viewMin + (viewSize - size) * pivot;
            return wanted - min;
        }

        // Content at least as large as the view can leave a gap on one side only. With a view from
        // 0 to 100, content from 20 to 320 gives -20, and content from -250 to 50 gives 50.
        if (min > viewMin)
        {
            return viewMin - min;
        }

        if (max < viewMax)
        {
            return viewMax - max;
        }

        return 0f;
    }
}
