/*
 * Animates a vector along the straight line between two points, with timing and callbacks left to
 * AnimatedValue. It is open to subclassing, so Lerp and Subtract can be overridden further.
 */
using System.Numerics;
using Korvalet.Internal.Forgeon;

namespace Korvalet;

public class AnimatedVector3 : AnimatedValue<Vector3>
{
    public AnimatedVector3(params OnValueChangedCallback[] callbacks)
        : base(Vector3.Zero, CurveShape.Linear, 2f, callbacks)
    {
    }

    public AnimatedVector3(Vector3 value, params OnValueChangedCallback[] callbacks)
        : base(value, CurveShape.Linear, 2f, callbacks)
    {
    }

    public AnimatedVector3(CurveShape shape, params OnValueChangedCallback[] callbacks)
        : base(Vector3.Zero, shape, 2f, callbacks)
    {
    }

    /// <summary>
    /// A lone float sets the speed, and the value starts at zero.
    /// </summary>
    public AnimatedVector3(float speed, params OnValueChangedCallback[] callbacks)
        : base(Vector3.Zero, CurveShape.Linear, speed, callbacks)
    {
    }

    public AnimatedVector3(Vector3 value, CurveShape shape, params OnValueChangedCallback[] callbacks)
        : base(value, shape, 2f, callbacks)
    {
    }

    public AnimatedVector3(Vector3 value, float speed, params OnValueChangedCallback[] callbacks)
        : base(value, CurveShape.Linear, speed, callbacks)
    {
    }

    public AnimatedVector3(CurveShape shape, float speed, params OnValueChangedCallback[] callbacks)
        : base(Vector3.Zero, shape, speed, callbacks)
    {
    }

    public AnimatedVector3(Vector3 value, CurveShape shape, float speed, params OnValueChangedCallback[] callbacks)
        : base(value, shape, speed, callbacks)
    {
    }

    /// <summary>
    /// All components share x: (0, 0, 0) to (4, 0, 8) at 0.25 gives (1, 0, 2). An x above 1 passes
    /// the end on the same line.
    /// </summary>
    protected override Vector3 Lerp(Vector3 from, Vector3 to, float x) => from + (to - from) * x;

    /// <summary>
    /// New minus old, so adding up the deltas tracks the total movement, apart from float rounding.
    /// </summary>
    protected override Vector3 Subtract(Vector3 a, Vector3 b) => a - b;
}
