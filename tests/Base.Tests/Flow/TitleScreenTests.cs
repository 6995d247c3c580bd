/*
 * Follows a tap on the title screen through the input delay, the registered start callbacks, the
 * optional fade and finally the switch from LOBBY to INGAME. FlowWorld supplies the booted game,
 * the tap and the recorded events, while m_calls notes which callbacks ran and in what order. A
 * tap counts only after the input delay has passed, so tests that expect a launch call
 * PassInputDelay first. On the first level the launch is immediate; from the second level on it
 * waits for the fade.
 */
using Engine;
using QuenLib;

namespace Base.Tests.Flow;

[Collection("Engine")]
public sealed class TitleScreenTests : IDisposable
{
    private readonly FlowWorld m_world = new();
    private readonly List<string> m_calls = new();

    public void Dispose() => m_world.Dispose();

    [Fact]
    public void APopupCallbackHoldsTheLaunch_NextStepRunsTheRest_ThenTheGameLaunches()
    {
        var holds = true;
        m_world.Title.RegisterOnAboutToStartCallback(() =>
        {
            m_calls.Add("offer");
            // Returning true stops the sequence at this callback; returning false lets it carry on
            // to the next one or to the launch.
            return holds;
        });
        m_world.Title.RegisterOnAboutToStartCallback(() =>
        {
            m_calls.Add("reminder");
            return false;
        });
        m_world.PassInputDelay();

        m_world.Tap();
        Assert.Equal(new[] { "offer" }, m_calls);
        Assert.Equal(QEGameState.LOBBY, m_world.State);
        Assert.DoesNotContain("LaunchGame", m_world.Events);

        // Resumes after the callback that held. "offer" is not asked again even though it would
        // still return true.
        m_world.Title.NextStep();

        Assert.Equal(new[] { "offer", "reminder" }, m_calls);
        Assert.Equal(QEGameState.INGAME, m_world.State);
        // Each entry pairs an event with the state at the time of sending, so this shows
        // LaunchGame going out before the state becomes INGAME.
        Assert.Contains("LaunchGame@LOBBY", m_world.EventStates);
        Assert.True(m_world.TitleView.IsHidden);
    }

    [Fact]
    public void OnInput_RestartsFromTheFirstCallback_OrLaunchesAtOnceWithoutThem()
    {
        m_world.Title.RegisterOnAboutToStartCallback(() =>
        {
            m_calls.Add("offer");
            return true;
        });
        m_world.Title.RegisterOnAboutToStartCallback(() =>
        {
            m_calls.Add("reminder");
            return true;
        });
        m_world.PassInputDelay();
        m_world.Tap();
        m_world.Title.NextStep();
        Assert.Equal(new[] { "offer", "reminder" }, m_calls);

        // With true the sequence starts over at the first callback, which holds again and keeps
        // the game in LOBBY. With false the callbacks are skipped, so the count stays at 3 and the
        // game launches.
        m_world.Title.OnInput(true);
        Assert.Equal(new[] { "offer", "reminder", "offer" }, m_calls);
        Assert.Equal(QEGameState.LOBBY, m_world.State);

        m_world.Title.OnInput(false);
        Assert.Equal(3, m_calls.Count);
        Assert.Equal(QEGameState.INGAME, m_world.State);
    }

    [Fact]
    public void TapsInTheInputDelay_AreIgnored_LaterOnesAlsoAfterTheViewShowsAgain()
    {
        m_world.Title.RegisterOnAboutToStartCallback(() =>
        {
            m_calls.Add("tap");
            return true;
        });

        // Frame 1 was the boot; taps in the next frames and in the 0.25 s after the 6th visible frame do nothing.
        m_world.Tap();
        m_world.Tap();
        m_world.Host.Seconds(0.15f);
        m_world.Tap();
        Assert.Empty(m_calls);

        // Together with the earlier 0.15 s this makes 0.35 s, which is past the delay, so the next
        // tap counts.
        m_world.Host.Seconds(0.2f);
        m_world.Tap();
        Assert.Single(m_calls);

        m_world.TitleView.Hide(instant: true);
        m_world.Tap();
        Assert.Single(m_calls);
        // The input delay is not restarted by showing the view again; the tap right after it is
        // accepted.
        m_world.TitleView.Show(instant: true);
        m_world.Tap();
        Assert.Equal(2, m_calls.Count);
    }

    [Fact]
    public void ATapOnUi_OrOutsideLobby_DoesNotLaunch()
    {
        var button = new SceneObject("Button");
        button.Transform.SetParent(m_world.TitleView.Transform, false);
        button.AddComponent<RectTransform>().SizeDelta = new System.Numerics.Vector2(200, 200);
        // The image under the title view receives the tap, so the tap counts as meant for the UI
        // and not for starting the game.
        button.AddComponent<Image>();
        m_world.PassInputDelay();

        m_world.Tap();
        Assert.Equal(QEGameState.LOBBY, m_world.State);

        // Removes the first obstacle and shows the view again, so that only the GAMEOVER state is
        // left to stop the tap.
        button.SetActive(false);
        m_world.Game.SetState(QEGameState.GAMEOVER);
        m_world.TitleView.Show(instant: true);
        m_world.Tap();
        Assert.Equal(QEGameState.GAMEOVER, m_world.State);
    }

    [Fact]
    public void FirstLevel_LaunchesWithoutFade_AndHidesTheLaterLevelsObjects()
    {
        Assert.False(m_world.FirstLevelHidden.ActiveSelf);
        m_world.PassInputDelay();

        m_world.Tap();

        Assert.Equal(QEGameState.INGAME, m_world.State);
        Assert.False(m_world.Fade.IsFading);
        Assert.Equal(new[] { "ShowLobby@LOADING", "LaunchGame@LOBBY" }, m_world.EventStates);
    }

    [Fact]
    public void FromTheSecondLevel_TheLaunchWaitsForTheFade_AndASecondTapDoesNothing()
    {
        m_world.RealLevelIndex = 1;
        // Hiding and showing the view makes it apply the new level index, after which the objects
        // kept back on the first level appear.
        m_world.TitleView.Hide(instant: true);
        m_world.TitleView.Show(instant: true);
        Assert.True(m_world.FirstLevelHidden.ActiveSelf);
        var launches = 0;
        m_world.Title.RegisterOnAboutToStartCallback(() =>
        {
            launches++;
            return false;
        });
        m_world.PassInputDelay();

        m_world.Tap();
        Assert.True(m_world.Title.IsLaunching);
        Assert.True(m_world.FadeImage.RaycastTarget);
        Assert.Equal(QEGameState.LOBBY, m_world.State);
        // This tap falls while IsLaunching is true, so the callbacks are not run a second time.
        m_world.Tap();
        Assert.Equal(1, launches);

        Assert.True(m_world.Host.FramesUntil(() => m_world.State == QEGameState.INGAME, 30));
        Assert.False(m_world.Title.IsLaunching);
        Assert.True(m_world.TitleView.IsHidden);
        // Input is released as soon as the game has launched, although the image is still almost
        // opaque and needs about another quarter second to clear.
        Assert.False(m_world.FadeImage.RaycastTarget);
        Assert.InRange(m_world.FadeImage.Color.a, 0.85f, 1f);

        m_world.Host.Seconds(0.25f);
        Assert.Equal(0f, m_world.FadeImage.Color.a, 3);
        Assert.False(m_world.Fade.IsFading);
    }
}
