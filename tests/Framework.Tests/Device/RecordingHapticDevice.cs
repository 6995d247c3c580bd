/*
 * Stands in for the haptic hardware: each interface call appends one line of text to a list, so
 * tests can compare calls, arguments and order in a single assertion.
 */
using System.Globalization;
using Korvalet.Internal.Strumel.Feel;

namespace Framework.Tests.Device;

/// <summary>Records device calls as text, values with four decimals: "Start(0.5000,0.0000)".</summary>
internal sealed class RecordingHapticDevice : IHapticDevice
{
    public List<string> Calls { get; } = new();

    public void Enable() => Calls.Add("Enable");

    public void Disable() => Calls.Add("Disable");

    public void PlayImpact(float intensity, float sharpness) => Calls.Add(Format("Impact", intensity, sharpness));

    public void StartContinuous(float intensity, float sharpness) => Calls.Add(Format("Start", intensity, sharpness));

    public void UpdateContinuous(float intensity, float sharpness) => Calls.Add(Format("Update", intensity, sharpness));

    public void StopContinuous() => Calls.Add("Stop");

    /// <summary>
    /// Returns the calls since the last Take and empties the list. The copy is needed because Clear
    /// would otherwise empty the returned list too.
    /// </summary>
    public List<string> Take()
    {
        var taken = new List<string>(Calls);
        Calls.Clear();
        return taken;
    }

    /// <summary>
    /// The invariant culture keeps the decimal point, so expectations hold on machines that write a
    /// decimal comma.
    /// </summary>
    private static string Format(string name, float intensity, float sharpness) =>
        string.Create(CultureInfo.InvariantCulture, $"{name}({intensity:F4},{sharpness:F4})");
}
