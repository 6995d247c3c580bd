using Engine;

/// <summary>The player's blood switch ("blood_on"; see <see cref="PlayerSwitch"/>), read by the shots' blood.</summary>
public static class BloodSettings
{
    public const string PREF_KEY = "blood_on";

    private static readonly PlayerSwitch setting = new(PREF_KEY);

    public static bool bloodEnabled
    {
        get => setting.Enabled;
        set => setting.Enabled = value;
    }

    [EngineStart(EngineStartPhase.Reset)]
    private static void ResetCache() => setting.Unload();
}
