/*
 * Plays sequences through a TestHost and compares the tweened fields and a log of callbacks with
 * the expected timeline. Each test builds a sequence, lets the host run for some seconds, then
 * reads m_a, m_b and m_log, which the tweens and callbacks write. Most tweens come from the Linear
 * helper, so a value equals the elapsed share of its duration times its end. xUnit creates a new
 * instance per test, so the fields start fresh.
 */
using System.Numerics;
using Engine;

namespace Engine.Tests.Tweening;

/// <summary>
/// Tests in one collection do not run in parallel, which matters because Time.TimeScale is static
/// and one test sets it to zero.
/// </summary>
[Collection("Engine")]
public sealed class SequenceTests : IDisposable
{
    private readonly TestHost m_host = new();
    private readonly List<string> m_log = new();
    private float m_a;
    private float m_b;

    public void Dispose() => m_host.Dispose();

    [Fact]
    public void AppendJoinInsertAndCallbacks_RunAtTheirTimes()
    {
        var c = 0f;
        // The timeline: a runs from 0 to 1 s, then the callback, then b from 1 to 2 s. Join starts
        // c together with b, so it runs from 1 to 1.5 s. The interval ends at 2.5 s, and the
        // insert at 0.5 s does not lengthen anything.
        var sequence = Sequence.Create()
            .Append(Linear(() => m_a, v => m_a = v, 1f, 1f))
            .AppendCallback(() => m_log.Add($"callback a={m_a} b={m_b}"))
            .Append(Linear(() => m_b, v => m_b = v, 1f, 1f))
            .Join(Linear(() => c, v => c = v, 2f, 0.5f))
            .AppendInterval(0.5f)
            .Insert(0.5f, Tween.DelayedCall(0f, () => m_log.Add("inserted")))
            .OnComplete(() => m_log.Add("complete"));
        Assert.Equal(2.5f, sequence.Duration);

        m_host.Seconds(0.75f);
        Assert.Equal(0.75f, m_a, 0.02f);
        Assert.Equal(0f, m_b);
        Assert.Equal(new[] { "inserted" }, m_log);

        // Now at 1.25 s: b is a quarter through, and c, which covers 2 in half a second, is
        // halfway at 1.
        m_host.Seconds(0.5f);
        Assert.Equal(1f, m_a);
        Assert.Equal("callback a=1 b=0", m_log[1]);
        Assert.Equal(0.25f, m_b, 0.02f);
        Assert.Equal(1f, c, 0.02f);

        // At 2.05 s the tweens are done but the trailing interval is not, so "complete" must still
        // be missing.
        m_host.Seconds(0.8f);
        Assert.Equal(1f, m_b);
        Assert.Equal(2f, c);
        Assert.Equal(2, m_log.Count);

        m_host.Seconds(0.5f);
        Assert.Equal("complete", m_log[^1]);
        Assert.False(sequence.IsActive);
    }

    [Fact]
    public void KilledSequence_SkipsItsRemainingSteps_AndKillsItsTweens()
    {
        var first = Linear(() => m_a, v => m_a = v, 1f, 0.2f);
        var second = Linear(() => m_b, v => m_b = v, 1f, 0.2f);
        var sequence = Sequence.Create().Append(first).AppendCallback(() => m_log.Add("action")).Append(second);
        m_host.Seconds(0.1f);

        sequence.Kill();
        // Runs well past the 0.4 s the whole sequence would have taken, so a surviving step would
        // show.
        m_host.Seconds(1f);

        Assert.Empty(m_log);
        Assert.Equal(0f, m_b);
        Assert.False(first.IsActive);
        Assert.False(second.IsActive);
    }

    [Fact]
    public void FadeThroughColour_StartsTheSecondHalfFromTheColourReached()
    {
        var colour = new Color(0.2f, 0.2f, 0.2f, 0f);
        var black = new Color(0f, 0f, 0f, 1f);
        Sequence.Create()
            .Append(Tween.To(() => colour, v => colour = v, black, 0.2f))
            .AppendCallback(() => m_log.Add($"full {colour.a}"))
            .Append(Tween.To(() => colour, v => colour = v, black.WithAlpha(0f), 0.2f));
        m_host.Seconds(0.3f);
        Assert.Equal(new[] { "full 1" }, m_log);
        // Halfway through the second fade alpha lies between 1 and 0. Had that tween taken its
        // start when it was created, with alpha 0, it would go from 0 to 0 and fail here.
        Assert.InRange(colour.a, 0.01f, 0.99f);
        m_host.Seconds(0.2f);
        Assert.Equal(Color.Clear, colour);
    }

    [Fact]
    public void NestedTween_IsControlledByItsSequenceOnly()
    {
        var inner = Linear(() => m_a, v => m_a = v, 1f, 1f);
        Sequence.Create().Append(inner);
        Assert.True(inner.IsNested);
        // Pause and Kill on a nested handle have no effect: the value still reaches 0.5 after half
        // a second.
        inner.Pause();
        inner.Kill();
        m_host.Seconds(0.5f);
        Assert.Equal(0.5f, m_a, 0.02f);
    }

    /// <summary>
    /// One pass lasts 1 s. At 1.25 s Restart is 0.25 s into a new pass (a = 0.5, b rewound to 0),
    /// while Yoyo is back at position 0.75 s (a still 1, b = 0.5).
    /// </summary>
    [Theory]
    [InlineData(LoopType.Restart, 1.25f, 0.5f, 0f)]
    [InlineData(LoopType.Restart, 1.75f, 1f, 0.5f)]
    [InlineData(LoopType.Yoyo, 1.25f, 1f, 0.5f)]
    [InlineData(LoopType.Yoyo, 1.75f, 0.5f, 0f)]
    public void LoopingSequence_RewindsOrPlaysBackwards(LoopType type, float seconds, float a, float b)
    {
        var callbacks = 0;
        Sequence.Create()
            .Append(Linear(() => m_a, v => m_a = v, 1f, 0.5f))
            .AppendCallback(() => callbacks++)
            .Append(Linear(() => m_b, v => m_b = v, 1f, 0.5f))
            .SetLoops(2, type);
        m_host.Seconds(seconds);
        Assert.Equal(a, m_a, 0.02f);
        Assert.Equal(b, m_b, 0.02f);
        // Restart crosses the middle again at 1.5 s and fires a second time. Yoyo crosses it
        // backwards by then, and that does not fire the callback.
        Assert.Equal(type == LoopType.Restart && seconds > 1.5f ? 2 : 1, callbacks);
    }

    [Fact]
    public void UnscaledSequence_RunsAtTimeScaleZero()
    {
        Time.TimeScale = 0f;
        var transform = new SceneObject("t").Transform;
        // Setting the update mode on the sequence is enough: the nested moves are not set
        // themselves, yet run on unscaled time.
        Sequence.Create()
            .Append(transform.DoMoveX(1f, 0.25f))
            .Append(transform.DoMoveY(1f, 0.25f))
            .SetUpdate(true);
        m_host.Seconds(0.6f);
        Assert.Equal(new Vector3(1f, 1f, 0f), transform.Position);
    }

    [Fact]
    public void CannotAddStartedOrNestedTweens()
    {
        var started = Linear(() => m_a, v => m_a = v, 1f, 1f);
        // One frame is enough to start the tween; from then on Append refuses it with a warning
        // and the sequence keeps its zero length.
        m_host.Frame();
        var sequence = Sequence.Create().Append(started);
        Assert.Equal(0f, sequence.Duration);
        Assert.True(m_host.Log.Contains("already nested or started", LogLevel.Warning));
    }

    /// <summary>
    /// Sets the ease explicitly because the default is OutQuad, which would bend the expected
    /// values.
    /// </summary>
    private static Tween Linear(Func<float> getter, Action<float> setter, float end, float duration) =>
        Tween.To(getter, setter, end, duration).SetEase(Ease.Linear);
}
