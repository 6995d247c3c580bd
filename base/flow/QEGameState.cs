namespace QuenLib;

/// <summary>The game's states; per-state arrays have one element per member.</summary>
public enum QEGameState
{
    LOADING = 0,
    LOBBY = 1,
    INGAME = 2,
    VICTORY = 3,
    GAMEOVER = 4,
}
