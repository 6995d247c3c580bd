using Engine;
using QuenLib;

/// <summary>The pawn skins that victories unlock, in their unlock order; loaded before the first scene.</summary>
public sealed class SkinUnlockerSettings : SettingsAssetSingleton<SkinUnlockerSettings>
{
    public const string PATH = "settings/SkinUnlockerSettings";

    public RSkinList? SkinsToUnlock;

    [EngineStart(EngineStartPhase.BeforeFirstScene, -900)]
    internal static void Load() => Assets.TryLoad<SkinUnlockerSettings>(PATH);
}
