/// <summary>
/// A panel of the debug menu. The menu finds every implementing class in the base library and the game by
/// reflection and creates each once with its public constructor without arguments.
/// </summary>
public interface ICheatUI
{
    /// <summary>The panel's name on its button and in the title row.</summary>
    string GetUIName();

    /// <summary>Draws the panel with the layout GUI, inside the menu's box 320 units wide; called on every GUI pass while open.</summary>
    void OnCheatGUI();
}
