namespace Engine;

public enum SaveLocation
{
    /// <summary>A file in the data folder (or at an absolute path).</summary>
    File,

    /// <summary>A string entry of the preference store.</summary>
    Preferences,
}
