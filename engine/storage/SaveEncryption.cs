namespace Engine;

public enum SaveEncryption
{
    None,

    /// <summary>AES-256-GCM with a key derived from <see cref="SaveFileSettings.Password"/>.</summary>
    Aes,
}
