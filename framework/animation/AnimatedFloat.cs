/*
 * Animates a float along a straight blend, with progress, curve and callbacks handled by
 * AnimatedValue.
 */
using Korvalet.Internal.Forgeon;

namespace Korvalet;

public sealed class AnimatedFloat : AnimatedValue<float>
{
    public AnimatedFloat(params OnValueChangedCallback[] callbacks)
        : base(0f, CurveShape.Linear, 2f, callbacks)
    {
    }

    public AnimatedFloat(float value, params OnValueChangedCallback[] callbacks)
        : base(value, CurveShape.Linear, 2f, callbacks)
    {
    }

    public AnimatedFloat(CurveShape shape, params OnValueChangedCallback[] callbacks)
        : base(0f, shape, 2f, callbacks)
    {
    }

    public AnimatedFloat(float value, CurveShape shape, params OnValueChangedCallback[] callbacks)
        : base(value, shape, 2f, callbacks)
    {
    }

    /// <summary>
    /// A speed has to come with a value or a shape, because a lone float argument is taken as the
    /// start value.
    /// </summary>
    public AnimatedFloat(float value, float speed, params OnValueChangedCallback[] callbacks)
        : base(value, CurveShape.Linear, speed, callbacks)
    {
    }

    public AnimatedFloat(CurveShape shape, float speed, params OnValueChangedCallback[] callbacks)
        : base(0f, shape, speed, callbacks)
    {
    }

    public AnimatedFloat(float value, CurveShape shape, float speed, params OnValueChangedCallback[] callbacks)
        : base(value, shape, speed, callbacks)
    {
    }

    /// <summary>
    /// x is not clamped, so a curve that overshoots carries the value past the end: 0 to 10 at x =
    /// 1.12 gives 11.2.
    /// </summary>
    protected override float Lerp(float from, float to, float x) => (to - from) * x + from;

    protected override float Subtract(float a, float b) => a - b;
}
