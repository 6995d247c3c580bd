using Engine;
using QuenLib;

namespace Base.Tests.Save;

/// <summary>The base library's scene object as a game scene holds it: anchor, save manager and gameplay core.</summary>
internal static class LibraryObject
{
    /// <summary>Creates the object (the save manager loads as it is created) and registers its services.</summary>
    public static SaveManager Create<TSave>()
        where TSave : SaveManager, new()
    {
        var obj = new SceneObject("QuenLib");
        obj.SetActive(false);
        obj.AddComponent<QuenLibAnchor>();
        obj.AddComponent<TSave>();
        obj.AddComponent<QGameplayCore>();
        obj.SetActive(true);

        // What the anchor does for the services of its object.
        var save = obj.GetComponent<SaveManager>()!;
        SingletonHelper.InitSingleton(save, true);
        obj.GetComponent<QGameplayCore>()!.InitGameplayCore();
        return save;
    }

    public static SaveManager Create() => Create<SaveManager>();

    public static QuenLibSettings Settings(int version = 1, bool canSave = true, string key = "", string fileName = "SaveData")
    {
        var settings = new QuenLibSettings
        {
            m_saveVersion = version,
            m_canSaveData = canSave,
            m_encryptionType = key.Length > 0 ? SaveEncryption.Aes : SaveEncryption.None,
            m_encryptionKey = key,
            m_saveFileName = fileName,
        };
        settings.SetSingleton();
        return settings;
    }
}
