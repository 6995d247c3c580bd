/// <summary>Number remapping helpers.</summary>
public static class QMath
{
    /// <summary>Maps <paramref name="value"/> from one range onto another; equal old bounds give an infinity or NaN.</summary>
    public static float Remap(float value, float minOld, float maxOld, float minNew, float maxNew) =>
        (value - minOld) / (maxOld - minOld) * (maxNew - minNew) + minNew;

    /// <summary><see cref="Remap"/>, then held to [minNew, maxNew] (the lower bound is tested first).</summary>
    public static float RemapClamped(float value, float minOld, float maxOld, float minNew, float maxNew)
    {
        var remapped = Remap(value, minOld, maxOld, minNew, maxNew);
        if (remapped < minNew)
        {
            return minNew;
        }

        return remapped > maxNew ? maxNew : remapped;
    }

    public static float InverseLerpUnclamped(float a, float b, float value) => a == b ? 0f : (value - a) / (b - a);
}
