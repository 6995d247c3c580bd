/*
 * Compares floating-point results within a tolerance for the other tests, with messages that show
 * both values. The tolerance is absolute, so callers with large values or accumulated error must
 * pass a wider one.
 */
using System.Numerics;

namespace Engine.Tests;

internal static class MathAssert
{
    public static void Near(float expected, float actual, float tolerance = 1e-4f)
    {
        // A NaN makes the comparison false, so it fails the test. Two equal infinities fail as
        // well, since their difference is NaN.
        Assert.True(MathF.Abs(expected - actual) <= tolerance, $"expected {expected}, got {actual} (tolerance {tolerance})");
    }

    public static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f)
    {
        // The tolerance limits the length of the whole difference, not each component.
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual} (tolerance {tolerance})");
    }

    public static void Near(Vector2 expected, Vector2 actual, float tolerance = 1e-4f)
    {
        Assert.True(Vector2.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual} (tolerance {tolerance})");
    }

    /// <summary>Same rotation (q and -q are the same).</summary>
    public static void SameRotation(Quaternion expected, Quaternion actual, float toleranceDegrees = 0.01f)
    {
        var angle = MathX.Angle(expected, actual);
        Assert.True(angle <= toleranceDegrees, $"expected {expected}, got {actual}: {angle} degrees apart");
    }

    public static void Near(Color expected, Color actual, float tolerance = 1e-4f)
    {
        // Here each channel gets the full tolerance by itself, unlike the vector overloads.
        var ok = MathF.Abs(expected.r - actual.r) <= tolerance
            && MathF.Abs(expected.g - actual.g) <= tolerance
            && MathF.Abs(expected.b - actual.b) <= tolerance
            && MathF.Abs(expected.a - actual.a) <= tolerance;
        Assert.True(ok, $"expected {expected}, got {actual} (tolerance {tolerance})");
    }
}
