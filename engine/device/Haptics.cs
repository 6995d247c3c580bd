namespace Engine.Device;

/// <summary>
/// The haptics package: named feedback kinds and one global on/off switch (on at start). While off,
/// <see cref="Play"/> does nothing.
/// </summary>
public static class Haptics
{
    public static bool Enabled
    {
        get => DeviceServices.Current.HapticsEnabled;
        set
        {
            var services = DeviceServices.Current;
            if (services.HapticsEnabled != value)
            {
                services.HapticsEnabled = value;
                services.World.GetSystem<ServiceLog>().Record("haptics", "SetEnabled", ("enabled", value));
            }
        }
    }

    public static IHapticsDevice Device => DeviceServices.Current.HapticsDevice;

    public static void Play(HapticKind kind)
    {
        var services = DeviceServices.Current;
        if (services.HapticsEnabled)
        {
            services.HapticsDevice.Play(kind);
        }
    }
}
