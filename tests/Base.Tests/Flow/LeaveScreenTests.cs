/*
 * Tests how the win and game-over screens leave for the next state, using the views and event log
 * of a FlowWorld. Leaving sets the new state first and sends the leave event second, either at
 * once or when a fade reaches full colour. The tests also cover input that must be ignored:
 * repeated presses, the wrong state or a hidden view.
 */
using QuenLib;

namespace Base.Tests.Flow;

[Collection("Engine")]
public sealed class LeaveScreenTests : IDisposable
{
    private readonly FlowWorld m_world = new();

    public void Dispose() => m_world.Dispose();

    [Fact]
    public void NextLevel_FromVictory_SetsLobbyBeforeSendingLeaveGame_AndHidesTheWinView()
    {
        m_world.Game.SetState(QEGameState.VICTORY);
        Assert.True(m_world.WinView.IsVisible);

        m_world.Win.OnNextLevelClicked();

        Assert.Equal(QEGameState.LOBBY, m_world.State);
        // Entering LOBBY sends ShowLobby first, so LeaveGame is the last event and already carries
        // the new state.
        Assert.Equal("LeaveGame@LOBBY", m_world.EventStates[^1]);
        Assert.True(m_world.WinView.IsHidden);
        Assert.True(m_world.TitleView.IsVisible);
    }

    [Fact]
    public void NextLevel_OutsideVictory_DoesNothing()
    {
        m_world.Game.SetState(QEGameState.INGAME);
        // Drops the events from startup and from entering INGAME, so anything in the list
        // afterwards comes from the click.
        m_world.Events.Clear();

        m_world.Win.OnNextLevelClicked();

        Assert.Equal(QEGameState.INGAME, m_world.State);
        Assert.Empty(m_world.Events);
    }

    [Fact]
    public void WithFade_TheLeaveWaitsForFullColour_AndASecondPressDoesNothing()
    {
        m_world.Win.Set("m_useFadeToColor", true);
        m_world.Game.SetState(QEGameState.VICTORY);
        var entries = 0;
        m_world.Game.RegisterOnEnterState(QEGameState.LOBBY, (_, _) => entries++);

        m_world.Win.OnNextLevelClicked();
        // The first press is still waiting for the fade, so this one must not queue a second
        // leave.
        m_world.Win.OnNextLevelClicked();
        Assert.True(m_world.Win.IsLeaving);
        Assert.Equal(QEGameState.VICTORY, m_world.State);

        Assert.True(m_world.Host.FramesUntil(() => m_world.State == QEGameState.LOBBY, 30));
        m_world.Host.Seconds(0.5f);
        // Pressed once more after the leave is complete: the state is now LOBBY, so the count of
        // entries must stay at 1.
        m_world.Win.OnNextLevelClicked();

        Assert.Equal(1, entries);
        Assert.False(m_world.Win.IsLeaving);
        Assert.True(m_world.WinView.IsHidden);
        Assert.Equal(1, m_world.Events.Count(e => e == "LeaveGame"));
    }

    [Fact]
    public void GameOverTap_AsksOnceToSkip_AndEndGameOverLeavesToLobby()
    {
        var skips = 0;
        m_world.GameOver.OnGameOverSkip += () => skips++;
        m_world.Game.SetState(QEGameState.GAMEOVER);

        m_world.Tap();
        m_world.Tap();
        Assert.Equal(1, skips);
        Assert.True(m_world.GameOver.WantsToSkip);
        // A tap only raises the request to skip; the state changes when EndGameOver is called.
        Assert.Equal(QEGameState.GAMEOVER, m_world.State);

        m_world.GameOver.EndGameOver();

        Assert.False(m_world.GameOver.WantsToSkip);
        Assert.Equal(QEGameState.LOBBY, m_world.State);
        Assert.Equal("LeaveGame@LOBBY", m_world.EventStates[^1]);
        Assert.True(m_world.GameOverView.IsHidden);
    }

    [Fact]
    public void GameOverTap_WhileItsViewIsHidden_OrOutsideGameOver_AsksNothing()
    {
        var skips = 0;
        m_world.GameOver.OnGameOverSkip += () => skips++;
        m_world.Game.SetState(QEGameState.INGAME);
        // Shows the view by hand outside GAMEOVER, so that only the state can block the tap. The
        // second half reverses this, with the right state but a hidden view.
        m_world.GameOverView.Show(instant: true);
        m_world.Tap();

        m_world.Game.SetState(QEGameState.GAMEOVER);
        m_world.GameOverView.Hide(instant: true);
        m_world.Tap();

        Assert.Equal(0, skips);
    }

    [Fact]
    public void AuthoredRetryStateAndEvent_AreUsed()
    {
        // Set returns the component, which allows the two fields to be set in one chain.
        m_world.GameOver.Set("m_stateOnRetry", QEGameState.INGAME).Set("m_gameEvent", "Retry");
        m_world.Game.SetState(QEGameState.GAMEOVER);

        m_world.GameOver.EndGameOver();

        Assert.Equal(QEGameState.INGAME, m_world.State);
        Assert.Equal("Retry@INGAME", m_world.EventStates[^1]);
    }

    [Fact]
    public void AFadeAskedForInASceneWithoutOne_IsReported_AndTheScreenStillLeaves()
    {
        // Clears the registered fade, so the screen's lookup finds none. It must then log an error
        // and leave within the click itself, because no full-colour moment will come.
        SingletonHelper.InitSingleton<FadeToColor>(null, true);
        m_world.Win.Set("m_useFadeToColor", true);
        m_world.Game.SetState(QEGameState.VICTORY);

        m_world.Win.OnNextLevelClicked();

        Assert.Equal(QEGameState.LOBBY, m_world.State);
        Assert.True(m_world.Host.Log.Contains("WinScreen on 'Win' fades, but there is no FadeToColor", Engine.LogLevel.Error));
    }
}
