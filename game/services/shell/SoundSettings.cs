/*
 * Holds only the saved sound choice; a caller that changes it must also set the master volume.
 */
using Engine;

/// <summary>The player's sound switch ("sound_on"); see <see cref="PlayerSwitch"/>.</summary>
public static class SoundSettings
{
    public const string PREF_KEY = "sound_on";

    private static readonly PlayerSwitch setting = new(PREF_KEY);

    public static bool soundEnabled
    {
        get => setting.Enabled;
        set => setting.Enabled = value;
    }

    public static void Load() => setting.Load();

    /// <summary>
    /// Without this the static cache would outlive a reset.
    /// </summary>
    [EngineStart(EngineStartPhase.Reset)]
    private static void ResetCache() => setting.Unload();
}
