namespace QuenLib;

/// <summary>
/// The game-over screen's way out. A tap outside UI elements while its view is not hidden, in GAMEOVER, asks
/// once to skip: <see cref="OnGameOverSkip"/> is raised, and the game answers (after its interstitial) with
/// <see cref="EndGameOver"/>, which leaves the screen. Further taps do nothing until then.
/// </summary>
public sealed class GameOverScreen : LeaveScreen
{
    private bool m_wantToSkipGameOver;

    /// <summary>Raised on the tap that asks to skip the game over.</summary>
    public event Action? OnGameOverSkip;

    /// <summary>A skip was asked and is not answered yet.</summary>
    public bool WantsToSkip => m_wantToSkipGameOver;

    protected override QEGameState OwnState => QEGameState.GAMEOVER;

    /// <summary>Clears the skip request and leaves the game over (nothing outside GAMEOVER or while leaving).</summary>
    public void EndGameOver()
    {
        m_wantToSkipGameOver = false;
        Leave();
    }

    protected override void OnUpdate()
    {
        var view = UIView;
        if ((view != null && view.IsHidden) || m_wantToSkipGameOver || !InputHelper.IsTouchDownNoUI(0) || !IsInState(QEGameState.GAMEOVER))
        {
            return;
        }

        m_wantToSkipGameOver = true;
        OnGameOverSkip?.Invoke();
    }
}
