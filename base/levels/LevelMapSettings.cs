namespace QuenLib;

/// <summary>The level map's configuration: slots per page and the icons of tagged levels.</summary>
public sealed class LevelMapSettings
{
    /// <summary>Level slots shown per map page.</summary>
    public int LevelCount = 4;

    public StringTagSettingsDictionnary TagDictionnary = new();
}
