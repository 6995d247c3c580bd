namespace Engine;

/// <summary>Where and how a <see cref="SaveFile"/> stores its keys.</summary>
public sealed class SaveFileSettings
{
    public SaveLocation Location { get; set; } = SaveLocation.File;

    /// <summary>File name (relative to <see cref="Folder"/>) or preference key.</summary>
    public string Path { get; set; } = "SaveData";

    /// <summary>Folder of relative file paths; null means <see cref="App.PersistentDataPath"/>.</summary>
    public string? Folder { get; set; }

    public SaveEncryption Encryption { get; set; } = SaveEncryption.None;

    /// <summary>The encryption password; it comes from a settings asset, never from code.</summary>
    public string? Password { get; set; }

    /// <summary>Types that may be stored where a base type, interface or object is declared (element types kept).</summary>
    public List<Type> KnownTypes { get; } = new();

    /// <summary>Finds an asset by its stable id and the declared type; null falls back to <see cref="SaveFile.DefaultAssetResolver"/>.</summary>
    public Func<string, Type, EngineObject?>? AssetResolver { get; set; }

    /// <summary>The preference store of the preference location; null means the current world's <see cref="Preferences.Store"/>.</summary>
    public PreferenceStore? PreferenceStore { get; set; }

    public SaveFileSettings Clone()
    {
        var copy = new SaveFileSettings
        {
            Location = Location,
            Path = Path,
            Folder = Folder,
            Encryption = Encryption,
            Password = Password,
            AssetResolver = AssetResolver,
            PreferenceStore = PreferenceStore,
        };
        copy.KnownTypes.AddRange(KnownTypes);
        return copy;
    }
}
