/*
 * Forwards each member to the Vibrator service of the current world, looked up anew at each use;
 * leaving out the amplitude passes -1, which selects the device default.
 */
namespace Engine.Device;

/// <summary>The current world's vibrator (<see cref="DeviceServices.Vibrator"/>).</summary>
public static class Vibrator
{
    public static IVibrator Device => DeviceServices.Current.Vibrator;

    public static bool HasVibrator => Device.HasVibrator;

    public static bool HasAmplitudeControl => Device.HasAmplitudeControl;

    public static int ApiLevel => Device.ApiLevel;

    public static void Vibrate(long milliseconds, int amplitude = DesktopVibrator.DefaultAmplitude) => Device.Vibrate(milliseconds, amplitude);

    public static void Cancel() => Device.Cancel();
}
