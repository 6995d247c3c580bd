using Engine;
using QuenLib;

/// <summary>Debug panel "Level Outcome": ends the level being played as a win or a loss.</summary>
public sealed class LevelOutcomeCheat : ICheatUI
{
    public const string VICTORY_EVENT = "Victory";

    public string GetUIName() => "Level Outcome";

    public void OnCheatGUI()
    {
        var inGame = IsInGame(out _);
        GuiLayout.Label(inGame ? "End the level being played:" : "Launch a level to end it from here");
        if (GuiLayout.Button("Win Level"))
        {
            WinLevel();
        }

        if (GuiLayout.Button("Lose Level"))
        {
            LoseLevel();
        }
    }

    /// <summary>VICTORY, which opens the win screen; nothing outside play.</summary>
    public static bool WinLevel()
    {
        if (!IsInGame(out var game))
        {
            return false;
        }

        // The crowd's victory handler opens the win screen.
        game!.SetState(QEGameState.VICTORY);
        return true;
    }

    /// <summary>GAMEOVER; nothing outside play.</summary>
    public static bool LoseLevel()
    {
        if (!IsInGame(out var game))
        {
            return false;
        }

        game!.SetState(QEGameState.GAMEOVER);
        return true;
    }

    private static bool IsInGame(out QGameManager? game)
    {
        game = SingletonHelper.Get<QGameManager>();
        return EngineObject.IsAlive(game) && game!.State == QEGameState.INGAME;
    }
}
