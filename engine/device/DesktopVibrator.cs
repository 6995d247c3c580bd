namespace Engine.Device;

/// <summary>Desktop stand-in of the vibrator: records each call (service "vibrator") and tracks when the latest one-shot ends.</summary>
public sealed class DesktopVibrator : IVibrator
{
    public const int DefaultAmplitude = -1;

    private readonly World m_world;

    public DesktopVibrator(World world)
    {
        m_world = world;
    }

    public bool HasVibrator { get; set; } = true;

    public bool HasAmplitudeControl { get; set; } = true;

    /// <summary>A stand-in value; tests lower it to check behaviour on old platforms.</summary>
    public int ApiLevel { get; set; } = 30;

    /// <summary>Real time (seconds since start-up) at which the latest one-shot ends.</summary>
    public double VibratingUntil { get; private set; }

    public bool IsVibrating => m_world.Time.RealTimeSinceStartup < VibratingUntil;

    public void Vibrate(long milliseconds, int amplitude)
    {
        if (milliseconds <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(milliseconds), milliseconds, "a vibration lasts more than 0 ms");
        }

        if (amplitude != DefaultAmplitude && (amplitude < 1 || amplitude > 255))
        {
            throw new ArgumentOutOfRangeException(nameof(amplitude), amplitude, "the amplitude is 1 to 255, or -1 for the default");
        }

        VibratingUntil = m_world.Time.RealTimeSinceStartup + milliseconds / 1000.0;
        m_world.GetSystem<ServiceLog>().Record("vibrator", "Vibrate", ("ms", milliseconds), ("amplitude", amplitude));
    }

    public void Cancel()
    {
        VibratingUntil = 0;
        m_world.GetSystem<ServiceLog>().Record("vibrator", "Cancel");
    }
}
