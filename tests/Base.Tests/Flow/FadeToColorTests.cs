/*
 * Tests FadeToColor in a complete FlowWorld: a fade covers the screen, runs its action at full
 * colour, then clears again. Actions append to a list, so the tests can check both their number
 * and their order. The central rule is that replacing a fade before full colour must not lose its
 * action, because a level launch may depend on it.
 */
using Engine;
using QuenLib;

namespace Base.Tests.Flow;

[Collection("Engine")]
public sealed class FadeToColorTests : IDisposable
{
    /// <summary>
    /// The alpha of 0.3 shows that a fade goes to full opacity whatever alpha it is given: the
    /// action sees 1.00.
    /// </summary>
    private static readonly Color Red = new(1f, 0f, 0f, 0.3f);
    private readonly FlowWorld m_world = new();
    private readonly List<string> m_calls = new();

    public void Dispose() => m_world.Dispose();

    [Fact]
    public void Show_CallsTheActionOnceAtFullColour_BlockingTouchesOnlyUntilThen()
    {
        Assert.Same(m_world.Fade, SingletonHelper.Get<FadeToColor>());
        // The text is built when the action runs, so it records the image's alpha and touch
        // blocking at that moment.
        m_world.Fade.Show(0.5f, 0.5f, Red, () => m_calls.Add($"full {m_world.FadeImage.Color.a:0.00} {m_world.FadeImage.RaycastTarget}"));
        Assert.True(m_world.FadeImage.RaycastTarget);

        m_world.Host.Seconds(0.25f);
        Assert.Empty(m_calls);
        Assert.InRange(m_world.FadeImage.Color.a, 0.3f, 0.95f);

        m_world.Host.Seconds(0.3f);
        Assert.Equal(new[] { "full 1.00 False" }, m_calls);

        m_world.Host.Seconds(0.5f);
        Assert.Equal(new Color(1f, 0f, 0f, 0f), m_world.FadeImage.Color);
        Assert.False(m_world.Fade.IsFading);
        Assert.Single(m_calls);
    }

    [Fact]
    public void ANewFade_KeepsTheReplacedFadesAction_AndRunsItFirstAtFullColour()
    {
        m_world.Fade.Show(0.4f, 0.4f, Color.Black, () => m_calls.Add("first"));
        m_world.Host.Seconds(0.2f);

        // Replaces the first fade at 0.2 s, before its full colour at 0.4 s. The new one is full
        // at 0.6 s, so nothing has run at 0.4 s and both actions have by 0.65 s.
        m_world.Fade.Show(0.4f, 0.4f, Color.White, () => m_calls.Add("second"));
        m_world.Host.Seconds(0.2f);
        Assert.Empty(m_calls);

        m_world.Host.Seconds(0.25f);
        Assert.Equal(new[] { "first", "second" }, m_calls);
        m_world.Host.Seconds(1f);
        Assert.Equal(2, m_calls.Count);
    }

    [Fact]
    public void ALaunchFadeCutShortByAnotherFade_StillLaunches_SoTheTitleIsNotLocked()
    {
        m_world.RealLevelIndex = 2;
        m_world.PassInputDelay();
        m_world.Tap();
        Assert.True(m_world.Title.IsLaunching);

        m_world.Fade.Show(0.3f, 0.3f, Color.White, () => m_calls.Add("other"));
        Assert.True(m_world.Host.FramesUntil(() => m_world.State == QEGameState.INGAME, 60));

        Assert.False(m_world.Title.IsLaunching);
        Assert.Equal(new[] { "other" }, m_calls);
    }

    [Fact]
    public void AFadeOutAlreadyUnderWay_HasNoActionLeftToKeep()
    {
        m_world.Fade.Show(0.1f, 0.5f, Color.Black, () => m_calls.Add("first"));
        // Full colour came at 0.1 s, so the first action is already spent and the next fade must
        // not run it again.
        m_world.Host.Seconds(0.2f);
        Assert.Single(m_calls);

        m_world.Fade.Show(0.1f, 0.1f, Color.Black, () => m_calls.Add("second"));
        m_world.Host.Seconds(0.5f);

        Assert.Equal(new[] { "first", "second" }, m_calls);
    }

    [Fact]
    public void SetFullColor_CoversAtOnce()
    {
        m_world.Fade.SetFullColor(Color.Black);

        Assert.Equal(Color.Black, m_world.Fade.CurrentColor);
    }
}
