using Engine;
using QuenLib;

namespace Rampart.Desktop;

/// <summary>
/// The debug menu open and unlocked over an empty scene, for checking how the debug GUI draws in the window (not
/// part of the game): the base library's object with its services, the overlay manager and the menu, with the
/// base library settings from content.
/// </summary>
internal static class DebugFixture
{
    private const string SETTINGS_PATH = "settings/QuenLibSettings";

    public static void Build(World world)
    {
        var settings = Assets.TryLoad<QuenLibSettings>(SETTINGS_PATH);

        // Over a booted game scene the scene's own menu opens: a second library object would take over its services.
        var menu = world.FindObjectOfType<CheatManager>();
        if (menu == null)
        {
            var obj = new SceneObject("QuenLib");
            obj.SetActive(false);
            obj.AddComponent<QuenLibAnchor>();
            obj.AddComponent<TimerManager>();
            obj.AddComponent<PerformanceReporter>();
            obj.AddComponent<PerformanceDebugger>();
            obj.AddComponent<GuiOverlayManager>();
            menu = obj.AddComponent<CheatManager>();
            obj.SetActive(true);
        }

        menu.Open();
        if (settings == null || !menu.Unlock(settings.CheatManagerPassword))
        {
            Log.Error($"Debug fixture: the menu stays locked ({SETTINGS_PATH} could not be loaded)");
        }
    }
}
