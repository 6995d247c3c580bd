/*
 * Turns an easing type into a callable curve by array position, so Easing.EaseUnclamped needs only
 * a cast and an index, with no switch.
 */
namespace QuenLib;

/// <summary>The curve function of each <see cref="EasingType"/>, indexed by its value.</summary>
public static class EasingTypeHelper
{
    /// <summary>
    /// Order is the contract: Linear is at 0, then each family takes three places as In, Out,
    /// InOut, which puts Back.Out at 26 and Bounce.InOut last at 30. Inserting or reordering
    /// entries without matching the enum's values silently selects another curve, and a value
    /// outside 0 to 30 throws on indexing.
    /// </summary>
    public static readonly Func<float, float>[] DELEGATES =
    {
        EasingFunctions.Linear,
        EasingFunctions.Quadratic.In,
        EasingFunctions.Quadratic.Out,
        EasingFunctions.Quadratic.InOut,
        EasingFunctions.Cubic.In,
        EasingFunctions.Cubic.Out,
        EasingFunctions.Cubic.InOut,
        EasingFunctions.Quartic.In,
        EasingFunctions.Quartic.Out,
        EasingFunctions.Quartic.InOut,
        EasingFunctions.Quintic.In,
        EasingFunctions.Quintic.Out,
        EasingFunctions.Quintic.InOut,
        EasingFunctions.Sinusoidal.In,
        EasingFunctions.Sinusoidal.Out,
        EasingFunctions.Sinusoidal.InOut,
        EasingFunctions.Exponential.In,
        EasingFunctions.Exponential.Out,
        EasingFunctions.Exponential.InOut,
        EasingFunctions.Circular.In,
        EasingFunctions.Circular.Out,
        EasingFunctions.Circular.InOut,
        EasingFunctions.Elastic.In,
        EasingFunctions.Elastic.Out,
        EasingFunctions.Elastic.InOut,
        EasingFunctions.Back.In,
        EasingFunctions.Back.Out,
        EasingFunctions.Back.InOut,
        EasingFunctions.Bounce.In,
        EasingFunctions.Bounce.Out,
        EasingFunctions.Bounce.InOut,
    };
}
