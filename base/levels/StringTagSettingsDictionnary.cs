namespace QuenLib;

/// <summary>Level-map icons by level tag.</summary>
public sealed class StringTagSettingsDictionnary : Dictionary<string, LevelMapTagSettings>
{
}
