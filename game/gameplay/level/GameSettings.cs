using Engine;
using QuenLib;

/// <summary>The game's settings asset, loaded before the first scene and reached through <see cref="SingletonHelper"/>.</summary>
public sealed class GameSettings : SettingsAssetSingleton<GameSettings>
{
    public const string PATH = "settings/GameSettings";

    /// <summary>The material of a telescopic crane once it has been used.</summary>
    public Material? OrangeUsedMaterial;

    /// <summary>The pawn skin the crowd wears while the equipped one is not a pawn skin.</summary>
    public RSkinItem? DefaultSkin;

    /// <summary>Dropped on the default survivor house by each survivor-count upgrade.</summary>
    public Parachute? ParachuteTemplate;

    /// <summary>The level currency (coins).</summary>
    public GCurrency? ZombieCurrency;

    /// <summary>Price text and icon of a free upgrade.</summary>
    public Color FreeRewardTextColor = Color.White;

    /// <summary>Price text while the coins are short.</summary>
    public Color NotEnoughMoneyTextColor = Color.Red;

    /// <summary>Price icon of an upgrade bought with coins.</summary>
    public Sprite? DollarIconButton;

    /// <summary>Price icon of an upgrade paid with a rewarded video.</summary>
    public Sprite? VideoIconButton;

    /// <summary>The gun's shot-logic templates, one per <see cref="BulletType"/> value in its order.</summary>
    public GunLogic[] GunLogicTemplates = Array.Empty<GunLogic>();

    [EngineStart(EngineStartPhase.BeforeFirstScene, -900)]
    internal static void Load() => Assets.TryLoad<GameSettings>(PATH);
}
