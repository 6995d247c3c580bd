/*
 * Animates a colour, leaving timing and callbacks to AnimatedValue. In-between colours come from
 * HsvBlend, while the last step writes the end colour itself, including its alpha. Delta callbacks
 * receive a plain channel difference, which is independent of the path the blend took.
 */
using Engine;
using Korvalet.Internal.Forgeon;

namespace Korvalet;

public sealed class AnimatedColor : AnimatedValue<Color>
{
    /// <summary>
    /// Without a start colour the animation begins at opaque black, not at a transparent default.
    /// </summary>
    public AnimatedColor(params OnValueChangedCallback[] callbacks)
        : base(new Color(0f, 0f, 0f, 1f), CurveShape.Linear, 2f, callbacks)
    {
    }

    public AnimatedColor(Color value, params OnValueChangedCallback[] callbacks)
        : base(value, CurveShape.Linear, 2f, callbacks)
    {
    }

    public AnimatedColor(CurveShape shape, params OnValueChangedCallback[] callbacks)
        : base(new Color(0f, 0f, 0f, 1f), shape, 2f, callbacks)
    {
    }

    /// <summary>
    /// A lone float is the speed here, since the value is a Color.
    /// </summary>
    public AnimatedColor(float speed, params OnValueChangedCallback[] callbacks)
        : base(new Color(0f, 0f, 0f, 1f), CurveShape.Linear, speed, callbacks)
    {
    }

    public AnimatedColor(Color value, CurveShape shape, params OnValueChangedCallback[] callbacks)
        : base(value, shape, 2f, callbacks)
    {
    }

    public AnimatedColor(Color value, float speed, params OnValueChangedCallback[] callbacks)
        : base(value, CurveShape.Linear, speed, callbacks)
    {
    }

    public AnimatedColor(CurveShape shape, float speed, params OnValueChangedCallback[] callbacks)
        : base(new Color(0f, 0f, 0f, 1f), shape, speed, callbacks)
    {
    }

    public AnimatedColor(Color value, CurveShape shape, float speed, params OnValueChangedCallback[] callbacks)
        : base(value, shape, speed, callbacks)
    {
    }

    /// <summary>Blends through hue, saturation and value the short way round, alpha 1, unclamped.</summary>
    protected override Color Lerp(Color from, Color to, float x) => HsvBlend.Lerp(from, to, x);

    /// <summary>
    /// Channels, alpha included, can be negative: going from red 0.8 to 0.5 yields about -0.3.
    /// </summary>
    protected override Color Subtract(Color a, Color b) => new(a.r - b.r, a.g - b.g, a.b - b.b, a.a - b.a);
}
