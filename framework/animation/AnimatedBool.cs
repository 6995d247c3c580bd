/*
 * Animates a flag as a blend between 0 and 1 that is thresholded back to true or false.
 * AnimatedValue drives the progress and calls Lerp, which records the blend in faded and returns
 * the flag. During a run the change callbacks fire when the flag flips, not whenever faded moves.
 */
using Korvalet.Internal.Forgeon;

namespace Korvalet;

public sealed class AnimatedBool : AnimatedValue<bool>
{
    public AnimatedBool(params OnValueChangedCallback[] callbacks)
        : base(false, CurveShape.Linear, 2f, callbacks)
    {
    }

    public AnimatedBool(bool value, params OnValueChangedCallback[] callbacks)
        : base(value, CurveShape.Linear, 2f, callbacks)
    {
    }

    public AnimatedBool(CurveShape shape, params OnValueChangedCallback[] callbacks)
        : base(false, shape, 2f, callbacks)
    {
    }

    public AnimatedBool(float speed, params OnValueChangedCallback[] callbacks)
        : base(false, CurveShape.Linear, speed, callbacks)
    {
    }

    public AnimatedBool(bool value, CurveShape shape, params OnValueChangedCallback[] callbacks)
        : base(value, shape, 2f, callbacks)
    {
    }

    public AnimatedBool(bool value, float speed, params OnValueChangedCallback[] callbacks)
        : base(value, CurveShape.Linear, speed, callbacks)
    {
    }

    public AnimatedBool(CurveShape shape, float speed, params OnValueChangedCallback[] callbacks)
        : base(false, shape, speed, callbacks)
    {
    }

    public AnimatedBool(bool value, CurveShape shape, float speed, params OnValueChangedCallback[] callbacks)
        : base(value, shape, speed, callbacks)
    {
    }

    /// <summary>The last in-between blend (0 to 1) of the running or last animation.</summary>
    public float faded { get; private set; }

    protected override bool Lerp(bool from, bool to, float x)
    {
        // The last step writes the end value without calling Lerp, so faded keeps the blend of the
        // step before.
        var a = from ? 1f : 0f;
        var b = to ? 1f : 0f;
        var f = a + (b - a) * x;
        faded = f;
        // False to true at x = 0.25 gives 0.25, still false; 0.5 already counts as true.
        return f >= 0.5f;
    }

    /// <summary>
    /// True when the flag changed, in either direction.
    /// </summary>
    protected override bool Subtract(bool a, bool b) => a ^ b;
}
