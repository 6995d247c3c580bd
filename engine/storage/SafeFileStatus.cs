namespace Engine;

public enum SafeFileStatus
{
    /// <summary>The file was read and passed every check.</summary>
    Loaded,

    /// <summary>The file was missing or damaged; the last good copy (.bak) was read instead.</summary>
    LoadedBackup,

    /// <summary>Neither the file nor a backup exists.</summary>
    Missing,

    /// <summary>The file exists but could not be read, and no usable backup exists.</summary>
    Failed,
}
