/*
 * Drives the real game scene by taps and simulated time, checking the game state beside the texts
 * on screen. xUnit builds a new instance for each test, so each starts from a freshly booted lobby
 * at level 1. Wins and losses are forced through LevelOutcomeCheat, and the screens that follow
 * are then left by their own buttons. SingletonHelper and UiQuery take no host argument, so a test
 * that needs a second host disposes the first before booting it.
 */
using System.Numerics;
using Engine;
using QuenLib;

namespace Game.Tests.Scenes;

/// <summary>The authored game scene, played through the lobby, a level, its win and back, headless.</summary>
[Collection("Engine")]
public sealed class GameSceneFlowTests : IDisposable
{
    private static readonly Vector2 Middle = new(270, 300);
    private readonly TestHost m_host = new();

    public GameSceneFlowTests()
    {
        // Set before the boot because the tests find the controls by their English text.
        m_host.World.App.SystemLanguage = "English";
        m_host.Boot("scenes/Game");
        m_host.Frame();
    }

    public void Dispose() => m_host.Dispose();

    private QGameManager Game => SingletonHelper.Get<QGameManager>()!;

    /// <summary>The win screen's way out: collect the coins, then continue past the skin progress once it has filled.</summary>
    private void CollectAndContinue()
    {
        // The CONTINUE text may take up to 360 frames to appear, and the half second after it lets
        // the button settle before the tap.
        Assert.True(m_host.TapText("COLLECT"));
        Assert.True(m_host.FramesUntil(() => UiQuery.FindText("CONTINUE") != null, 6 * 60));
        m_host.Seconds(0.5f);
        Assert.True(m_host.TapText("CONTINUE"));
    }

    /// <summary>
    /// Goes through the parent's Transform, which reaches the greeting even while it is inactive,
    /// as it is in the lobby of a first launch.
    /// </summary>
    private SceneObject Welcome => m_host.World.Find("UI/Title")!.Transform.Find("Welcome")!.SceneObject;

    [Fact]
    public void Lobby_Tap_Play_DebugMenuWin_Next_FadesBackToTheLobbyOfTheNextLevel()
    {
        Assert.Equal(QEGameState.LOBBY, Game.State);
        Assert.NotNull(UiQuery.FindText("TAP TO PLAY"));
        Assert.NotNull(UiQuery.FindText("Level 1"));
        Assert.False(Welcome.ActiveSelf);
        var map = m_host.World.Find("UI/Title/Level Map")!.GetComponent<LevelMapUI>()!;
        Assert.Equal(new[] { "1", "2", "3", "4" }, map.Slots.Select(s => s.NumberText));

        m_host.Frames(30);
        m_host.Tap(Middle);
        Assert.Equal(QEGameState.INGAME, Game.State);
        m_host.Seconds(0.5f);
        Assert.Null(UiQuery.FindText("TAP TO PLAY"));

        Assert.True(LevelOutcomeCheat.WinLevel());
        Assert.Equal(QEGameState.VICTORY, Game.State);
        m_host.Seconds(0.5f);
        Assert.NotNull(UiQuery.FindText("LEVEL COMPLETE"));
        // The index counts from zero and moves on at the win itself, before the player leaves the
        // win screen: 1 here is the "Level 2" the lobby shows later.
        Assert.Equal(1, SingletonHelper.Get<LevelManager>()!.RealLevelIndex);

        CollectAndContinue();
        // CONTINUE does not change the state at once: the fade must begin within 12 frames, and
        // the lobby follows within 30 more, behind it.
        Assert.Equal(QEGameState.VICTORY, Game.State);
        Assert.True(m_host.FramesUntil(() => SingletonHelper.Get<FadeToColor>()!.IsFading, 12));
        Assert.True(m_host.FramesUntil(() => Game.State == QEGameState.LOBBY, 30));
        m_host.Seconds(0.5f);

        Assert.Contains("LeaveGame", UiEvents.Sent);
        Assert.Null(UiQuery.FindText("LEVEL COMPLETE"));
        Assert.NotNull(UiQuery.FindText("Level 2"));
        // The player never left: the greeting is for a cold start.
        Assert.False(Welcome.ActiveSelf);
        Assert.Equal(LevelMapSlot.Look.Current, map.Slots[1].CurrentLook);
        var barRect = m_host.World.Find("UI/Title/Level Map/Track Fill")!.GetComponent<RectTransform>()!.GetWorldRect();
        // The fill must end at the current slot, as a fraction of the bar's width. With the bar's
        // left edge at 100, a width of 300 and the slot at 175, that is 75 / 300 = 0.25, compared
        // to two decimals.
        var expected = (map.Slots[1].Transform.Position.X - barRect.x) / barRect.width;
        Assert.Equal(expected, map.ProgressFill, 2);
        Assert.Empty(m_host.Log.Errors);
    }

    [Fact]
    public void WelcomeBack_GreetsAColdStartFromTheSecondLevel_UntilTheFirstLaunch()
    {
        m_host.Frames(30);
        m_host.Tap(Middle);
        Assert.True(LevelOutcomeCheat.WinLevel());
        m_host.Seconds(0.5f);
        CollectAndContinue();
        Assert.True(m_host.FramesUntil(() => Game.State == QEGameState.LOBBY, 40));
        // Quitting comes before the copy so that the files hold the finished session, and the copy
        // comes before Dispose so that the second host has its own folder to start from.
        m_host.Quit();
        var copy = Path.Combine(Path.GetTempPath(), "rampart-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(copy);
        foreach (var file in Directory.GetFiles(m_host.DataPath))
        {
            File.Copy(file, Path.Combine(copy, Path.GetFileName(file)));
        }

        // xUnit calls this class's Dispose after the test as well, so disposing the host twice
        // must be harmless.
        m_host.Dispose();
        using var again = new TestHost(new HostOptions { DataPath = copy });
        again.World.App.SystemLanguage = "English";
        again.Boot("scenes/Game");
        again.Frame();
        var welcome = again.World.Find("UI/Title")!.Transform.Find("Welcome")!.SceneObject;
        Assert.NotNull(UiQuery.FindText("Level 2"));
        Assert.True(welcome.ActiveSelf);
        Assert.NotNull(UiQuery.FindText("WELCOME BACK!"));

        again.Frames(30);
        again.Tap(Middle);
        global::Game.Tests.Level.LevelPlayTests.DeclineAlternativeLevel(again);
        // From the second level on the launch waits for its fade.
        Assert.True(again.FramesUntil(() => SingletonHelper.Get<QGameManager>()!.State == QEGameState.INGAME, 30));
        Assert.False(welcome.ActiveSelf);
        Assert.Empty(again.Log.Errors);
    }

    [Fact]
    public void DebugMenuLose_ShowsTheGameOverAfterItsDelay_AndRetryLeavesToTheLobbyOfTheSameLevel()
    {
        m_host.Frames(30);
        m_host.Tap(Middle);
        m_host.Seconds(0.5f);

        Assert.True(LevelOutcomeCheat.LoseLevel());
        Assert.Equal(QEGameState.GAMEOVER, Game.State);
        // The state changes at once but the screen comes later, somewhere within the next two
        // seconds.
        Assert.Null(UiQuery.FindText("GAME OVER"));
        m_host.Seconds(2f);
        Assert.NotNull(UiQuery.FindText("GAME OVER"));

        Assert.True(m_host.TapText("RETRY"));
        m_host.Seconds(0.5f);

        Assert.Equal(QEGameState.LOBBY, Game.State);
        Assert.Null(UiQuery.FindText("GAME OVER"));
        Assert.NotNull(UiQuery.FindText("Level 1"));
        Assert.Empty(m_host.Log.Errors);
    }
}
