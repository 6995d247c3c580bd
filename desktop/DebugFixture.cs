using Engine;
using QuenLib;

namespace Rampart.Desktop;

/// <summary>
/// The debug menu open and unlocked over an empty scene, for checking how the debug GUI draws in the window (not
/// part of the game): the base library's object with its services, the overlay manager and the menu, with the
/// base library settings from content. Over the booted game it opens one of the game's pages instead
/// (<see cref="Pages"/>).
/// </summary>
internal static class DebugFixture
{
    private const string SETTINGS_PATH = "settings/QuenLibSettings";

    /// <summary>Fixture names that show the booted game under the menu on one page, with the page's name.</summary>
    public static readonly (string Fixture, string Page)[] Pages =
    {
        ("dosage", "Dosage"),
        ("debug-advertising", "Advertising"),
        ("debug-shop", "Shop"),
        ("debug-appearance", "Appearance"),
        ("debug-missions", "Daily Missions"),
    };

    /// <summary>The page a fixture name opens, or null.</summary>
    public static string? PageOf(string? fixture)
    {
        foreach (var (name, page) in Pages)
        {
            if (name == fixture)
            {
                return page;
            }
        }

        return null;
    }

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

    /// <summary>The open menu showing <paramref name="page"/>, which opens once the menu has found its panels.</summary>
    public static void BuildOnPage(World world, string page)
    {
        Build(world);
        var menu = world.FindObjectOfType<CheatManager>()
            ?? throw new InvalidOperationException("The debug fixture made no debug menu");
        menu.SceneObject.AddComponent<PageOpener>().Page = page;
    }

    private sealed class PageOpener : Behaviour
    {
        public string Page = string.Empty;

        protected override void OnUpdate()
        {
            var menu = GetComponent<CheatManager>()!;
            foreach (var panel in menu.Panels)
            {
                if (panel.GetUIName() == Page)
                {
                    menu.ShowPanel(panel);
                    Enabled = false;
                    return;
                }
            }
        }
    }
}
