/*
 * Animates a rotation with a normalised linear blend, stepped and reported by AnimatedValue.
 * In-between values have unit length, whereas the last step writes the end exactly as it was
 * given. Equality is by component, so q and -q count as different targets although they are the
 * same rotation.
 */
using System.Numerics;
using Korvalet.Internal.Forgeon;

namespace Korvalet;

public sealed class AnimatedQuaternion : AnimatedValue<Quaternion>
{
    public AnimatedQuaternion(params OnValueChangedCallback[] callbacks)
        : base(Quaternion.Identity, CurveShape.Linear, 2f, callbacks)
    {
    }

    public AnimatedQuaternion(Quaternion value, params OnValueChangedCallback[] callbacks)
        : base(value, CurveShape.Linear, 2f, callbacks)
    {
    }

    public AnimatedQuaternion(CurveShape shape, params OnValueChangedCallback[] callbacks)
        : base(Quaternion.Identity, shape, 2f, callbacks)
    {
    }

    public AnimatedQuaternion(float speed, params OnValueChangedCallback[] callbacks)
        : base(Quaternion.Identity, CurveShape.Linear, speed, callbacks)
    {
    }

    public AnimatedQuaternion(Quaternion value, CurveShape shape, params OnValueChangedCallback[] callbacks)
        : base(value, shape, 2f, callbacks)
    {
    }

    public AnimatedQuaternion(Quaternion value, float speed, params OnValueChangedCallback[] callbacks)
        : base(value, CurveShape.Linear, speed, callbacks)
    {
    }

    public AnimatedQuaternion(CurveShape shape, float speed, params OnValueChangedCallback[] callbacks)
        : base(Quaternion.Identity, shape, speed, callbacks)
    {
    }

    public AnimatedQuaternion(Quaternion value, CurveShape shape, float speed, params OnValueChangedCallback[] callbacks)
        : base(value, shape, speed, callbacks)
    {
    }

    /// <summary>Sign-corrected normalised blend; a zero-length blend gives the identity.</summary>
    protected override Quaternion Lerp(Quaternion from, Quaternion to, float x)
    {
        var d = Quaternion.Dot(from, to);
        // A negative dot product means the two lie in opposite halves; flipping the sign of the
        // second takes the shorter arc.
        var blend = d >= 0f ? from * (1f - x) + to * x : from * (1f - x) - to * x;
        var length = blend.Length();
        // Two all-zero quaternions land here with length 0, and dividing by it would give NaN.
        return length > 0f ? blend * (1f / length) : Quaternion.Identity;
    }

    /// <summary>
    /// Multiplying the old rotation by this delta on the left gives the new one.
    /// </summary>
    protected override Quaternion Subtract(Quaternion a, Quaternion b) => a * Quaternion.Inverse(b);
}
