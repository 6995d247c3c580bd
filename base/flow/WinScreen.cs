namespace QuenLib;

/// <summary>The victory screen's way out: the game's win-screen controller calls <see cref="OnNextLevelClicked"/>.</summary>
public sealed class WinScreen : LeaveScreen
{
    protected override QEGameState OwnState => QEGameState.VICTORY;

    /// <summary>Leaves the victory (nothing outside VICTORY or while leaving).</summary>
    public void OnNextLevelClicked() => Leave();
}
