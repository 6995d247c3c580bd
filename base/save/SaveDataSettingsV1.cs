namespace QuenLib;

/// <summary>The settings record of format version 1; it has no fields yet.</summary>
public sealed class SaveDataSettingsV1 : ISaveData
{
}
