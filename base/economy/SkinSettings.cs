using Engine;

namespace QuenLib;

/// <summary>
/// The skins every player owns: one entry per <see cref="SkinCategory"/> in the enumeration's order (entry 0
/// the default gun); an entry may be empty. Loaded from "settings/SkinSettings" before the first scene when
/// that file exists.
/// </summary>
public sealed class SkinSettings : SettingsAssetSingleton<SkinSettings>
{
    internal const string PATH = "settings/SkinSettings";

    [EnumNamedArray(typeof(SkinCategory))]
    public SkinItem?[] DefaultSkins = new SkinItem?[Enum.GetValues<SkinCategory>().Length];

    [EngineStart(EngineStartPhase.BeforeFirstScene, -900)]
    internal static void LoadAuthored() => AuthoredSettingsLoader.LoadIfPresent<SkinSettings>(PATH);
}
