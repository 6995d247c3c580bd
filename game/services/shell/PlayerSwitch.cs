using Engine;

/// <summary>
/// One of the player's on/off switches: an int under <see cref="Key"/> in the preference store, on exactly when
/// it is 1, and 1 when nothing is stored. The first use loads it; later reads return the cached value. A write
/// stores only a change (as 1 or 0) and saves the store at once. A write before any read loads first, so it is
/// compared with the stored value and never lost.
/// </summary>
public sealed class PlayerSwitch
{
    private bool loaded;
    private bool isEnabled;

    public PlayerSwitch(string key)
    {
        Key = key;
    }

    public string Key { get; }

    public bool Enabled
    {
        get
        {
            Load();
            return isEnabled;
        }

        set
        {
            Load();
            if (value == isEnabled)
            {
                return;
            }

            isEnabled = value;
            Preferences.SetInt(Key, value ? 1 : 0);
            Preferences.Save();
        }
    }

    /// <summary>Reads the stored value once; later calls do nothing.</summary>
    public void Load()
    {
        if (loaded)
        {
            return;
        }

        isEnabled = Preferences.GetInt(Key, 1) == 1;
        loaded = true;
    }

    /// <summary>Forgets the cached value: the next use reads the store again (a new world).</summary>
    public void Unload() => loaded = false;
}
