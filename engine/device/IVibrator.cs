namespace Engine.Device;

/// <summary>The phone's vibrator service.</summary>
public interface IVibrator
{
    bool HasVibrator { get; }

    /// <summary>Whether the amplitude of a one-shot is honoured (else only on/off).</summary>
    bool HasAmplitudeControl { get; }

    /// <summary>The platform API level (one-shots with an amplitude need 26 or higher).</summary>
    int ApiLevel { get; }

    /// <summary>One vibration of <paramref name="milliseconds"/> (above 0) at <paramref name="amplitude"/> 1 to 255, or -1 for the device default.</summary>
    void Vibrate(long milliseconds, int amplitude);

    /// <summary>Stops any vibration.</summary>
    void Cancel();
}
