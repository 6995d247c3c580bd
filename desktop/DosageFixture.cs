using Engine;

namespace Rampart.Desktop;

/// <summary>
/// The booted game (its persistent singletons, with the tuning editor panel, and the tuning start-up load) under
/// the open debug menu of <see cref="DebugFixture"/>, showing its "Dosage" page: for checking how the tuning
/// editor draws in the window (not part of the game). The page opens once the menu has found its panels.
/// </summary>
internal static class DosageFixture
{
    public const string Page = "Dosage";

    public static void Build(World world)
    {
        DebugFixture.Build(world);
        var menu = world.FindObjectOfType<CheatManager>()
            ?? throw new InvalidOperationException("The debug fixture made no debug menu");
        menu.SceneObject.AddComponent<PageOpener>();
    }

    private sealed class PageOpener : Behaviour
    {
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
