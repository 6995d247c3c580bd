using Engine;

namespace QuenLib;

/// <summary>
/// Loads the base library's settings assets before the first scene, so they are registered before any
/// component of it is created. A missing or broken asset is logged and its type stays unregistered.
/// </summary>
internal static class SettingsAssetsLoader
{
    internal const string GAME_SETTINGS_PATH = "settings/QGameSettings";
    internal const string QUENLIB_SETTINGS_PATH = "settings/QuenLibSettings";

    [EngineStart(EngineStartPhase.BeforeFirstScene, -1000)]
    internal static void LoadSettings()
    {
        Assets.TryLoad<QGameSettings>(GAME_SETTINGS_PATH);
        Assets.TryLoad<QuenLibSettings>(QUENLIB_SETTINGS_PATH);
    }
}
