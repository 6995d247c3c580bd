using Engine;
using QuenLib;

/// <summary>The game's settings asset, loaded before the first scene and reached through <see cref="SingletonHelper"/>.</summary>
public sealed class GameSettings : SettingsAssetSingleton<GameSettings>
{
    public const string PATH = "settings/GameSettings";

    /// <summary>The pawn skin the crowd wears while the equipped one is not a pawn skin.</summary>
    public RSkinItem? DefaultSkin;

    /// <summary>The level currency (coins).</summary>
    public GCurrency? ZombieCurrency;

    [EngineStart(EngineStartPhase.BeforeFirstScene, -900)]
    internal static void Load() => Assets.TryLoad<GameSettings>(PATH);
}
