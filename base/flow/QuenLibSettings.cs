using Engine;

namespace QuenLib;

/// <summary>
/// The base library's settings: how the save is stored, the target frame rate, the translation table and the
/// debug menu's look and password. Secrets (the save password, the debug-menu password) live here, not in code.
/// </summary>
public sealed class QuenLibSettings : SettingsAssetSingleton<QuenLibSettings>
{
    /// <summary>Encryption of the stored records.</summary>
    [Authored]
    internal SaveEncryption m_encryptionType = SaveEncryption.Aes;

    /// <summary>Password of the save encryption; authored in the settings asset.</summary>
    [Authored]
    internal string m_encryptionKey = string.Empty;

    /// <summary>File name (path) of the save while it lives in a file.</summary>
    [Authored]
    internal string m_saveFileName = "SaveData";

    /// <summary>Change save data format version. Do not do this unless you prepared your class data.</summary>
    [Authored]
    internal int m_saveVersion = 1;

    /// <summary>Master switch of loading from and writing to storage.</summary>
    [Authored]
    internal bool m_canSaveData = true;

    [Authored]
    internal int m_targetFPS = 60;

    /// <summary>The translation table (tab-separated text); none until one is authored.</summary>
    public TextAsset? TranslationFile;

    /// <summary>Skin of the debug menu and overlays; none draws them with the engine's default skin.</summary>
    [Authored]
    internal GuiSkin? m_debugSkin;

    /// <summary>Text that unlocks the debug menu; authored in the settings asset.</summary>
    [Authored]
    internal string m_cheatManagerPassword = string.Empty;

    public SaveEncryption EncryptionType => m_encryptionType;

    public string EncryptionKey => m_encryptionKey;

    public string SaveFileName => m_saveFileName;

    public int SaveVersion => m_saveVersion;

    public bool CanSaveData => m_canSaveData;

    public int TargetFPS => m_targetFPS;

    public GuiSkin? DebugSkin => m_debugSkin;

    public string CheatManagerPassword => m_cheatManagerPassword;
}
