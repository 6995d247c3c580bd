using System.Globalization;
using System.Runtime.InteropServices;
using Engine.Device;

namespace Korvalet.Internal.Strumel.Feel.PlatformSpecific;

/// <summary>
/// Haptics on the phone's vibrator: every effect is a one-shot of some milliseconds at an amplitude of
/// round(255 × intensity), which needs API level 26 or higher (lower levels play nothing but still cancel).
/// An impact lasts 30 - round(25 × sharpness) ms; the continuous haptic is a 30 s one-shot replaced on every
/// update. Rounding is to the nearest, halves to even. Durations are kept within 1 ms to 30 s and amplitudes
/// within 1 to 255; an intensity of 0 or less plays nothing.
/// </summary>
public sealed class AndroidHapticDevice : IHapticDevice
{
    public const int ONE_SHOT_API_LEVEL = 26;

    public const long CONTINUOUS_MILLISECONDS = 30000;

    public const long MIN_MILLISECONDS = 1;

    private readonly int sdkVersion;
    private readonly IVibrator androidVibrator;
    private (long milliseconds, int amplitude)? vibrationEffect;

    /// <summary>The current world's vibrator; on the phone the level comes from the operating-system description, elsewhere from the vibrator.</summary>
    public AndroidHapticDevice()
        : this(Vibrator.Device, OperatingSystem.IsAndroid() ? RuntimeInformation.OSDescription : null)
    {
    }

    /// <summary>The API level is read from <paramref name="operatingSystem"/> when it holds one, else the vibrator's own.</summary>
    public AndroidHapticDevice(IVibrator vibrator, string? operatingSystem)
    {
        ArgumentNullException.ThrowIfNull(vibrator);
        androidVibrator = vibrator;
        sdkVersion = ParseApiLevel(operatingSystem) ?? vibrator.ApiLevel;
    }

    public int SdkVersion => sdkVersion;

    /// <summary>Duration and amplitude of the latest one-shot played.</summary>
    public (long milliseconds, int amplitude)? LastEffect => vibrationEffect;

    /// <summary>
    /// The API level in an operating-system description: the (up to) three characters after the first "-",
    /// read as a decimal number with blanks around it ("Android OS 11 / API-30 (RP1A...)" gives 30). None when
    /// there is no "-" or no number there, as in desktop descriptions.
    /// </summary>
    public static int? ParseApiLevel(string? operatingSystem)
    {
        if (operatingSystem == null)
        {
            return null;
        }

        var dash = operatingSystem.IndexOf('-', StringComparison.Ordinal);
        if (dash < 0)
        {
            return null;
        }

        var length = Math.Min(3, operatingSystem.Length - dash - 1);
        if (length <= 0)
        {
            return null;
        }

        const NumberStyles blanks = NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite;
        return int.TryParse(operatingSystem.AsSpan(dash + 1, length), blanks, CultureInfo.InvariantCulture, out var level) ? level : null;
    }

    /// <summary>Impact length for a sharpness: 30 ms at 0, 18 ms at 0.5, 5 ms at 1; never below 1 ms.</summary>
    public static long ImpactMilliseconds(float sharpness) => ClampMilliseconds(30f - MathF.Round(25f * sharpness));

    /// <summary>One-shot amplitude for an intensity: round(255 × intensity) kept within 1 to 255; 0 (nothing to play) for 0 or less.</summary>
    public static int Amplitude(float intensity)
    {
        if (!(intensity > 0f))
        {
            return 0;
        }

        return (int)Math.Clamp(MathF.Round(255f * MathF.Min(intensity, 1f)), 1f, 255f);
    }

    public void Enable()
    {
    }

    public void Disable()
    {
    }

    public void PlayImpact(float intensity, float sharpness) => OneShot(ImpactMilliseconds(sharpness), intensity);

    public void StartContinuous(float intensity, float sharpness) => OneShot(CONTINUOUS_MILLISECONDS, intensity);

    public void UpdateContinuous(float intensity, float sharpness)
    {
        StopContinuous();
        OneShot(CONTINUOUS_MILLISECONDS, intensity);
    }

    public void StopContinuous() => androidVibrator.Cancel();

    private static long ClampMilliseconds(float milliseconds) =>
        float.IsNaN(milliseconds) ? MIN_MILLISECONDS : (long)Math.Clamp(milliseconds, MIN_MILLISECONDS, CONTINUOUS_MILLISECONDS);

    private void OneShot(long milliseconds, float intensity)
    {
        var amplitude = Amplitude(intensity);
        if (amplitude == 0 || sdkVersion < ONE_SHOT_API_LEVEL)
        {
            return;
        }

        vibrationEffect = (milliseconds, amplitude);
        androidVibrator.Vibrate(milliseconds, amplitude);
    }
}
