using Engine;
using Engine.Device;
using Korvalet.Internal.Strumel.Feel;

/// <summary>
/// The player's haptics switch ("haptics_on"; see <see cref="PlayerSwitch"/>). It is the one haptics switch:
/// <see cref="ApplyGlobalSwitch"/> makes the haptics package and the framework's haptic engine follow it.
/// </summary>
public static class HapticsSettings
{
    public const string PREF_KEY = "haptics_on";

    private static readonly PlayerSwitch setting = new(PREF_KEY);

    public static bool hapticsEnabled
    {
        get => setting.Enabled;
        set => setting.Enabled = value;
    }

    public static void Load() => setting.Load();

    /// <summary>Switches the haptics package and the framework's haptic engine on or off together.</summary>
    public static void SetGlobalSwitch(bool on)
    {
        Haptics.Enabled = on;
        HapticEngine.SetSilent(!on);
    }

    /// <summary>Makes every haptics switch follow the player's setting.</summary>
    public static void ApplyGlobalSwitch() => SetGlobalSwitch(hapticsEnabled);

    [EngineStart(EngineStartPhase.Reset)]
    private static void ResetCache() => setting.Unload();
}
