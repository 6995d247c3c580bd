/*
 * Animates a whole number by blending in float and rounding back towards the start. Steps that
 * round to the same number raise no callback once the run is under way.
 */
using Korvalet.Internal.Forgeon;

namespace Korvalet;

public sealed class AnimatedInt : AnimatedValue<int>
{
    public AnimatedInt(params OnValueChangedCallback[] callbacks)
        : base(0, CurveShape.Linear, 2f, callbacks)
    {
    }

    public AnimatedInt(int value, params OnValueChangedCallback[] callbacks)
        : base(value, CurveShape.Linear, 2f, callbacks)
    {
    }

    public AnimatedInt(CurveShape shape, params OnValueChangedCallback[] callbacks)
        : base(0, shape, 2f, callbacks)
    {
    }

    public AnimatedInt(int value, CurveShape shape, params OnValueChangedCallback[] callbacks)
        : base(value, shape, 2f, callbacks)
    {
    }

    public AnimatedInt(int value, float speed, params OnValueChangedCallback[] callbacks)
        : base(value, CurveShape.Linear, speed, callbacks)
    {
    }

    public AnimatedInt(CurveShape shape, float speed, params OnValueChangedCallback[] callbacks)
        : base(0, shape, speed, callbacks)
    {
    }

    public AnimatedInt(int value, CurveShape shape, float speed, params OnValueChangedCallback[] callbacks)
        : base(value, shape, speed, callbacks)
    {
    }

    /// <summary>Rounds down towards a larger end and up towards a smaller one.</summary>
    protected override int Lerp(int from, int to, float x)
    {
        // The difference must fit in an int, and float holds whole numbers exactly only up to
        // 16,777,216.
        var f = (to - from) * x + from;
        // At x = 0.39, 0 to 10 gives 3 and 10 to 0 gives 7, so neither direction runs ahead of its
        // blend.
        return to >= from ? (int)MathF.Floor(f) : (int)MathF.Ceiling(f);
    }

    protected override int Subtract(int a, int b) => a - b;
}
