namespace Engine;

/// <summary>
/// The platform preference store of the current world: ints, floats and strings under string keys, one
/// JSON file in <see cref="App.PersistentDataPath"/>, read on first use. <see cref="Save"/> writes it now;
/// unsaved changes are also written when the application pauses or quits.
/// </summary>
public static class Preferences
{
    /// <summary>The current world's store.</summary>
    public static PreferenceStore Store => World.Require().GetSystem<PreferencesSystem>().Store;

    public static int GetInt(string key, int defaultValue = 0) => Store.GetInt(key, defaultValue);

    public static float GetFloat(string key, float defaultValue = 0f) => Store.GetFloat(key, defaultValue);

    public static string GetString(string key, string defaultValue = "") => Store.GetString(key, defaultValue);

    public static void SetInt(string key, int value) => Store.SetInt(key, value);

    public static void SetFloat(string key, float value) => Store.SetFloat(key, value);

    public static void SetString(string key, string value) => Store.SetString(key, value);

    public static bool HasKey(string key) => Store.HasKey(key);

    public static void DeleteKey(string key) => Store.DeleteKey(key);

    public static void DeleteAll() => Store.DeleteAll();

    /// <summary>Writes the store to its file now; false when the write failed (logged).</summary>
    public static bool Save() => Store.Save();
}
