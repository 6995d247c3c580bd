using Engine;

/// <summary>
/// The player's blood switch: an int under "blood_on" in the preference store, on when 1 and when nothing is
/// stored. Read once per world; a write stores only a change and saves the store at once.
/// </summary>
public static class BloodSettings
{
    public const string PREF_KEY = "blood_on";

    private static bool loaded;
    private static bool isEnabled;

    public static bool bloodEnabled
    {
        get
        {
            if (!loaded)
            {
                isEnabled = Preferences.GetInt(PREF_KEY, 1) == 1;
                loaded = true;
            }

            return isEnabled;
        }

        set
        {
            if (value == bloodEnabled)
            {
                return;
            }

            isEnabled = value;
            Preferences.SetInt(PREF_KEY, value ? 1 : 0);
            Preferences.Save();
        }
    }

    [EngineStart(EngineStartPhase.Reset)]
    private static void ResetCache() => loaded = false;
}
