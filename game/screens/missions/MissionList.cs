using Engine;

/// <summary>An authored, ordered list of daily missions.</summary>
public sealed class MissionList : SettingsAsset
{
    public List<MissionDefinition> MissionDefinitions = new();
}
