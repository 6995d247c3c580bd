using System.Reflection;
using Engine;
using QuenLib;

namespace Rampart.Desktop;

/// <summary>
/// The debug menu over the booted game, open and unlocked on its "Dosage" page (the tuning editor), for
/// checking how the menu and its panels draw in the window. Not part of the game: the menu's state is set
/// directly instead of through its gesture and password, since the window feeds its own input every frame.
/// </summary>
internal static class DebugMenuFixture
{
    public const string Page = "Dosage";

    public static void Build(World world)
    {
        _ = world;
        var menu = new SceneObject("DebugMenuFixture");
        menu.AddComponent<GuiOverlayManager>();
        menu.AddComponent<CheatManager>();
        menu.AddComponent<Opener>();
    }

    /// <summary>Opens the menu on the page once the menu has found its panels (after its start).</summary>
    private sealed class Opener : Behaviour
    {
        protected override void OnUpdate()
        {
            var menu = GetComponent<CheatManager>()!;
            ICheatUI? page = null;
            foreach (var panel in menu.Panels)
            {
                if (panel.GetUIName() == Page)
                {
                    page = panel;
                }
            }

            if (page == null)
            {
                return;
            }

            Set(menu, "m_cheatManagerOpen", true);
            Set(menu, "m_locked", false);
            Set(menu, "m_currentCheatUI", page);
            Enabled = false;
        }

        private static void Set(CheatManager menu, string field, object value) =>
            (typeof(CheatManager).GetField(field, BindingFlags.Instance | BindingFlags.NonPublic)
                ?? throw new MissingFieldException(nameof(CheatManager), field)).SetValue(menu, value);
    }
}
