using System.Globalization;
using Engine;

namespace QuenLib;

/// <summary>
/// Debug panel "Level System": shows and sets the saved level index (the new level loads on the next state
/// change that loads a level) and forces a game over while a level is played.
/// </summary>
public sealed class LevelCheat : ICheatUI
{
    private string m_levelToLoadText = "0";
    private int m_shownIndex = -1;
    private string m_currentLevelLabel = string.Empty;

    public string GetUIName() => "Level System";

    public void OnCheatGUI()
    {
        var levels = SingletonHelper.Get<LevelManager>();
        if (!EngineObject.IsAlive(levels))
        {
            GuiLayout.Label("No LevelManager in the scene");
            return;
        }

        GuiLayout.Label(CurrentLevelLabel(levels!.RealLevelIndex));
        GuiLayout.BeginHorizontal();
        m_levelToLoadText = GuiLayout.TextField(m_levelToLoadText);
        if (GuiLayout.Button("Set Level") && int.TryParse(m_levelToLoadText, NumberStyles.Integer, CultureInfo.InvariantCulture, out var level))
        {
            levels.RealLevelIndex = Math.Max(level, 0);
        }

        GuiLayout.EndHorizontal();
        GuiLayout.Label("Game Over will reload level. You can trigger it manually.");

        var game = SingletonHelper.Get<QGameManager>();
        var inGame = EngineObject.IsAlive(game) && game!.State == QEGameState.INGAME;
        if (GuiLayout.Button(inGame ? "Trigger Game Over" : "Launch level to trigger game over") && inGame)
        {
            game!.SetState(QEGameState.GAMEOVER);
        }
    }

    private string CurrentLevelLabel(int index)
    {
        if (index != m_shownIndex)
        {
            m_shownIndex = index;
            m_currentLevelLabel = "Current Level " + index.ToString(CultureInfo.InvariantCulture);
        }

        return m_currentLevelLabel;
    }
}
