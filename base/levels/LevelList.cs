using Engine;

/// <summary>An authored list of levels, played in order and then looped from the settings' loop index.</summary>
public class LevelList : SettingsAsset
{
    public LevelArray Levels = new();
}
