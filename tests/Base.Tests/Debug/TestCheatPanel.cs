using Engine;

namespace Base.Tests.Debug;

/// <summary>A debug panel of the test assembly (taller than the panel list): the menu must find it like the game's panels.</summary>
public sealed class TestCheatPanel : ICheatUI
{
    public const string Name = "Test Panel";

    private static readonly string[] s_lines = { "Line 1", "Line 2", "Line 3", "Line 4", "Line 5", "Line 6", "Line 7", "Line 8" };

    /// <summary>When set, the panel also draws a box of its own in the lower half of the screen, outside the menu's layout.</summary>
    public static bool DrawsOwnArea { get; set; }

    public int Draws { get; private set; }

    public int Presses { get; private set; }

    public string GetUIName() => Name;

    public void OnCheatGUI()
    {
        Draws++;
        GuiLayout.Label("Inside the test panel");
        foreach (var line in s_lines)
        {
            GuiLayout.Label(line);
        }

        if (GuiLayout.Button("Poke"))
        {
            Presses++;
        }

        if (DrawsOwnArea)
        {
            Gui.Box(new Rect(20f, 400f, 280f, 80f), "Own area");
        }
    }
}
