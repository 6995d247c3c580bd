/*
 * Runs single tweens in a TestHost and checks values, callbacks and lifetime at chosen times.
 * Tweens are created through Tween.To or the transform's Do methods, configured by chained calls,
 * and advanced when the host runs frames. Handles point at pooled cores, so several tests look at
 * what happens once a tween ends and its core is used again. The shared fields m_value,
 * m_transform and m_log receive the results, and each test gets its own instance of them.
 */
using System.Numerics;
using Engine;

namespace Engine.Tests.Tweening;

/// <summary>
/// Keeps these tests from running in parallel with others of the collection, since they change
/// statics such as Time.TimeScale and Tween.DefaultEase.
/// </summary>
[Collection("Engine")]
public sealed class TweenTests : IDisposable
{
    private readonly TestHost m_host = new();
    /// <summary>
    /// Field initialisers run in textual order, so the host is up before this scene object is made.
    /// Keep it below m_host.
    /// </summary>
    private readonly Transform m_transform = new SceneObject("mover").Transform;
    private readonly List<string> m_log = new();
    private float m_value;

    public void Dispose() => m_host.Dispose();

    [Theory]
    [InlineData(Ease.Linear, 0.25f, 0.25f)]
    [InlineData(Ease.Linear, 0.5f, 0.5f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.InCubic, 0.5f, 0.125f)]
    [InlineData(Ease.OutBack, 0.5f, 1.0877f)]
    [InlineData(Ease.OutBounce, 0.5f, 0.7656f)]
    [InlineData(Ease.Linear, 1f, 1f)]
    [InlineData(Ease.OutBack, 2f, 1f)]
    public void MovesAlongItsEase_AtSampledTimes(Ease ease, float seconds, float fraction)
    {
        m_transform.Position = new Vector3(2f, 0f, 0f);
        m_transform.DoMove(new Vector3(6f, 4f, 0f), 1f).SetEase(ease);
        m_host.Seconds(seconds);

        // Vector3.Lerp does not clamp, so an overshoot works as well: OutBack at 0.5 gives X = 2 +
        // 4 × 1.0877 = 6.35, beyond the target of 6. The row at 2 s checks that a finished move
        // rests on its target.
        var expected = Vector3.Lerp(new Vector3(2f, 0f, 0f), new Vector3(6f, 4f, 0f), fraction);
        Assert.Equal(expected.X, m_transform.Position.X, 0.005f);
        Assert.Equal(expected.Y, m_transform.Position.Y, 0.005f);
    }

    [Fact]
    public void SetCapacity_PoolsRoomAhead_AndNeverShrinks_SoThatManyTweensTakeNoNewCores()
    {
        var tweens = m_host.World.GetSystem<TweenSystem>();
        tweens.SetCapacity(40, 10);
        // The pool count covers both arguments: 40 + 10 = 50. The smaller request after it leaves
        // the count alone.
        Assert.Equal(50, tweens.PooledCount);
        tweens.SetCapacity(4, 1);
        Assert.Equal(50, tweens.PooledCount);

        for (var i = 0; i < 50; i++)
        {
            m_transform.DoMove(new Vector3(i, 0f, 0f), 1f);
        }

        // Fifty tweens on the same transform empty the pool exactly, and none replaces another, so
        // all 50 are active.
        Assert.Equal(0, tweens.PooledCount);
        Assert.Equal(50, tweens.ActiveCount);
    }

    [Fact]
    public void DefaultEase_IsOutQuad_AndResetForEveryWorld()
    {
        Tween.DefaultEase = Ease.Linear;
        // Ends the first world early to start another. The test class disposes the same host again
        // afterwards, so TestHost.Dispose has to accept a second call.
        m_host.Dispose();
        using var host = new TestHost();
        Assert.Equal(Ease.OutQuad, Tween.DefaultEase);
        var value = 0f;
        Tween.To(() => value, v => value = v, 1f, 1f);
        host.Seconds(0.5f);
        // OutQuad at half time gives 0.75; a Linear default carried over would give 0.5.
        Assert.Equal(0.75f, value, 0.005f);
    }

    [Fact]
    public void StartValue_IsReadAfterTheDelay_AndOnStartRunsFirst()
    {
        m_value = 10f;
        Tween.To(() => m_value, v => m_value = v, 20f, 1f)
            .SetDelay(0.5f)
            .SetEase(Ease.Linear)
            .OnStart(() => m_log.Add($"start {m_value}"))
            .OnComplete(() => m_log.Add("complete"));
        m_host.Seconds(0.25f);
        // Changed during the delay. The tween must pick up this 0 as its start, not the 10 it was
        // created with.
        m_value = 0f;
        Assert.Empty(m_log);

        // One second in total, of which 0.5 s came after the delay: halfway from 0 to 20 is 10. A
        // start of 10 would have given 15.
        m_host.Seconds(0.25f + 0.5f);
        Assert.Equal(new[] { "start 0" }, m_log);
        Assert.Equal(10f, m_value, 0.02f);

        m_host.Seconds(0.6f);
        Assert.Equal(20f, m_value);
        Assert.Equal(new[] { "start 0", "complete" }, m_log);
    }

    /// <summary>
    /// A pass goes from 0 to 10 in 1 s. Incremental starts each pass where the last one ended, so
    /// 2.5 s gives 10 + 10 + 5 = 25 and three passes end at 30. A finished two-pass Yoyo rests at
    /// its start, 0.
    /// </summary>
    [Theory]
    [InlineData(LoopType.Restart, 2, 1.5f, 5f)]
    [InlineData(LoopType.Yoyo, 2, 1.5f, 5f)]
    [InlineData(LoopType.Yoyo, 2, 2.5f, 0f)]
    [InlineData(LoopType.Restart, 3, 3.5f, 10f)]
    [InlineData(LoopType.Incremental, 3, 2.5f, 25f)]
    [InlineData(LoopType.Incremental, 3, 3.5f, 30f)]
    public void Loops(LoopType type, int loops, float seconds, float expected)
    {
        var steps = 0;
        Tween.To(() => m_value, v => m_value = v, 10f, 1f).SetEase(Ease.Linear).SetLoops(loops, type).OnStepComplete(() => steps++);
        m_host.Seconds(seconds);
        Assert.Equal(expected, m_value, 0.02f);
        // Each finished pass counts as a step, the last one included: 3.5 s with three loops gives
        // 3, and 1.5 s gives 1.
        Assert.Equal(Math.Min(loops, (int)seconds), steps);
    }

    [Fact]
    public void InfiniteYoyo_KeepsGoingBackAndForth()
    {
        var tween = m_transform.DoLocalMoveX(1f, 0.5f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo);
        // 10.25 s is 20.5 passes of 0.5 s. Twenty passes lead back to 0, and half a pass forward
        // gives 0.5.
        m_host.Seconds(10.25f);
        Assert.True(tween.IsPlaying);
        Assert.Equal(0.5f, m_transform.LocalPosition.X, 0.02f);
    }

    [Fact]
    public void UnscaledTween_RunsWhileTheTimeScaleIsZero_ScaledTweenWaits()
    {
        Time.TimeScale = 0f;
        var scaled = 0f;
        var unscaled = 0f;
        Tween.To(() => scaled, v => scaled = v, 1f, 0.5f);
        Tween.To(() => unscaled, v => unscaled = v, 1f, 0.5f).SetUpdate(true);
        m_host.Seconds(0.6f);
        Assert.Equal(0f, scaled);
        Assert.Equal(1f, unscaled);

        Time.TimeScale = 0.5f;
        m_host.Seconds(0.5f);
        // Half a second at time scale 0.5 advances the scaled tween by 0.25 s, half its duration,
        // and OutQuad gives 0.75 there. The earlier 0.6 s at scale zero added nothing.
        Assert.Equal(0.75f, scaled, 0.02f);
    }

    [Fact]
    public void Kill_FiresOnKillOnly_KillComplete_JumpsToTheEndAndCompletes()
    {
        var a = Tween.To(() => m_value, v => m_value = v, 5f, 1f).OnComplete(() => m_log.Add("a complete")).OnKill(() => m_log.Add("a kill"));
        var b = m_transform.DoMoveY(3f, 1f).OnComplete(() => m_log.Add("b complete")).OnKill(() => m_log.Add("b kill"));
        m_host.Seconds(0.2f);

        a.Kill();
        b.Kill(complete: true);
        // Runs past both durations to show that a killed tween neither moves nor calls back again.
        m_host.Seconds(2f);

        // A plain Kill skips OnComplete. Kill with complete fires OnComplete first and OnKill
        // after it.
        Assert.Equal(new[] { "a kill", "b complete", "b kill" }, m_log);
        Assert.True(m_value < 5f);
        Assert.Equal(3f, m_transform.Position.Y);
        Assert.False(a.IsActive);
        Assert.False(b.IsActive);
    }

    [Fact]
    public void CompletedTween_IsRecycled_AndItsStaleHandleCannotTouchTheNewOne()
    {
        var first = Tween.To(() => m_value, v => m_value = v, 1f, 0.1f);
        m_host.Seconds(0.2f);
        Assert.False(first.IsActive);

        var other = 0f;
        var second = Tween.To(() => other, v => other = v, 1f, 1f).SetEase(Ease.Linear);
        // The finished tween's core went back to the pool and serves the new tween, so both
        // handles now point at the same object.
        Assert.Same(first.Core, second.Core);

        // Each of these calls would disturb the second tween if a handle were matched by its core
        // alone. They must do nothing, as the first tween is over.
        first.Pause();
        first.Kill(complete: true);
        first.SetDelay(5f).ChangeEndValue(100f);
        m_host.Seconds(0.5f);

        Assert.True(second.IsPlaying);
        Assert.Equal(0.5f, other, 0.02f);
        // Equality must look beyond the shared core, or an old handle would pass for the new one.
        Assert.NotEqual(first, second);
    }

    [Fact]
    public void AutoKillOff_KeepsTheTween_ForRestart()
    {
        var completions = 0;
        var tween = Tween.To(() => m_value, v => m_value = v, 4f, 0.5f).SetAutoKill(false).OnComplete(() => completions++);
        m_host.Seconds(0.6f);
        Assert.True(tween.IsComplete);
        Assert.Equal(4f, m_value);

        tween.Restart();
        // No frame has run since Restart, so the start value is written by Restart itself.
        Assert.Equal(0f, m_value);
        m_host.Seconds(0.6f);
        Assert.Equal(4f, m_value);
        // OnComplete stays attached over a restart and fires once per run.
        Assert.Equal(2, completions);
    }

    [Fact]
    public void PauseAndPlay()
    {
        var tween = Tween.To(() => m_value, v => m_value = v, 1f, 1f).SetEase(Ease.Linear);
        m_host.Seconds(0.25f);
        tween.Pause();
        // A paused tween does not collect time: after this second it goes on from 0.25, not from
        // its end.
        m_host.Seconds(1f);
        Assert.Equal(0.25f, m_value, 0.02f);
        Assert.False(tween.IsPlaying);
        tween.Play();
        m_host.Seconds(0.25f);
        Assert.Equal(0.5f, m_value, 0.02f);
    }

    [Fact]
    public void ChangeEndValue_MidWay_KeepsTheStartOrSnapsIt()
    {
        var kept = Tween.To(() => m_value, v => m_value = v, 10f, 1f).SetEase(Ease.Linear);
        var other = 0f;
        var snapped = Tween.To(() => other, v => other = v, 10f, 1f).SetEase(Ease.Linear);
        m_host.Seconds(0.5f);
        // Elapsed time goes on in both cases. At 0.75 s the kept tween runs from 0 to 20 and gives
        // 15. The snapped one starts anew from its current 5 and gives 5 + 15 × 0.75 = 16.25, so
        // the 0.5 tolerance tells the two apart.
        kept.ChangeEndValue(20f);
        snapped.ChangeEndValue(20f, snapStartValue: true);
        m_host.Seconds(0.25f);
        Assert.Equal(15f, m_value, 0.5f);
        Assert.Equal(5f + (20f - 5f) * 0.75f, other, 0.5f);
    }

    [Fact]
    public void LinkedTween_DiesWithItsObject_AndTransformTweensWithTheirTransform()
    {
        var owner = new SceneObject("owner");
        var linked = Tween.To(() => m_value, v => m_value = v, 1f, 5f).SetLink(owner).OnKill(() => m_log.Add("linked"));
        // No SetLink here: a tween made by a transform method already dies with that transform.
        var moving = m_transform.DoMove(Vector3.One, 5f).OnKill(() => m_log.Add("moving"));
        m_host.Frame();

        EngineObject.Destroy(owner);
        EngineObject.Destroy(m_transform.SceneObject);
        // Both tweens last 5 s, so an end within these few frames can come only from the destroyed
        // objects.
        m_host.Frames(2);

        Assert.False(linked.IsActive);
        Assert.False(moving.IsActive);
        Assert.Equal(new[] { "linked", "moving" }, m_log);
    }

    [Fact]
    public void PauseWhileInactive_HoldsTheTween_UntilTheObjectIsActiveAgain()
    {
        var owner = new SceneObject("owner");
        // With this behaviour the link holds the tween while its owner is inactive instead of
        // killing it. The second spent inactive is not counted.
        Tween.To(() => m_value, v => m_value = v, 1f, 1f).SetEase(Ease.Linear).SetLink(owner, LinkBehaviour.PauseWhileInactive);
        m_host.Seconds(0.25f);
        owner.SetActive(false);
        m_host.Seconds(1f);
        Assert.Equal(0.25f, m_value, 0.02f);
        owner.SetActive(true);
        m_host.Seconds(0.25f);
        Assert.Equal(0.5f, m_value, 0.02f);
    }

    [Fact]
    public void KillByTarget_AndIsTweening()
    {
        m_transform.DoMoveX(1f, 1f);
        m_transform.DoScale(2f, 1f);
        var other = new SceneObject("other").Transform;
        other.DoMoveX(1f, 1f);
        Assert.True(Tween.IsTweening(m_transform));

        // DoKill returns the number of tweens it ended: the move and the scale, but not the one on
        // the other transform.
        Assert.Equal(2, m_transform.DoKill());
        Assert.False(Tween.IsTweening(m_transform));
        Assert.True(Tween.IsTweening(other));
    }

    [Fact]
    public void CustomCurve_ShapesTheProgress()
    {
        // The curve peaks at 1 halfway and ends at 0.5, so the tween passes its end value of 10
        // and comes to rest at 5. The curve's last key decides where it stops.
        var curve = new Curve(new Keyframe(0f, 0f), new Keyframe(0.5f, 1f), new Keyframe(1f, 0.5f));
        Tween.To(() => m_value, v => m_value = v, 10f, 1f).SetEase(curve);
        m_host.Seconds(0.5f);
        Assert.Equal(10f, m_value, 0.5f);
        m_host.Seconds(0.6f);
        Assert.Equal(5f, m_value, 0.02f);
    }

    [Fact]
    public void Rotation_TakesTheShortestWay()
    {
        m_transform.Rotation = MathX.Euler(0f, 350f, 0f);
        m_transform.DoRotate(new Vector3(0f, 10f, 0f), 1f).SetEase(Ease.Linear);
        m_host.Seconds(0.5f);
        // From 350 to 10 degrees the short way is 20 degrees through 0, so halfway is no rotation
        // at all. The long way would be at 180.
        Assert.Equal(0f, MathX.Angle(m_transform.Rotation, Quaternion.Identity), 0.5f);
    }

    [Fact]
    public void ColourTween_ThroughStaticAccessors()
    {
        var box = new ColourBox { colour = Color.Black };
        // Static lambdas cannot capture variables, so the target is passed in as an object and
        // cast back in both accessors.
        Tween.To(box, static o => ((ColourBox)o).colour, static (o, c) => ((ColourBox)o).colour = c, new Color(1f, 0.5f, 0f, 0f), 1f).SetEase(Ease.Linear);
        m_host.Seconds(0.5f);
        Assert.Equal(0.5f, box.colour.r, 0.02f);
        Assert.Equal(0.25f, box.colour.g, 0.02f);
        Assert.Equal(0.5f, box.colour.a, 0.02f);
    }

    [Fact]
    public void Relative_AddsTheEndToTheStart_AndFromJumpsAtOnce()
    {
        m_transform.LocalPosition = new Vector3(0f, 2f, 0f);
        m_transform.DoLocalMoveY(1.1f, 0.1f).SetRelative();
        m_transform.DoScale(1f, 0.3f).From(0f);
        // From writes its start value at once, before a frame runs. Without that the object would
        // show at its old scale for a moment.
        Assert.Equal(Vector3.Zero, m_transform.LocalScale);
        m_host.Seconds(0.4f);
        // Relative adds the end to the start: 2 + 1.1 = 3.1.
        Assert.Equal(3.1f, m_transform.LocalPosition.Y, 0.001f);
        Assert.Equal(Vector3.One, m_transform.LocalScale);
    }

    [Fact]
    public void PunchScale_SwingsOutAndSettlesWhereItStarted()
    {
        m_transform.LocalScale = Vector3.One;
        var max = 0f;
        m_transform.DoPunchScale(new Vector3(0.1f, 0.1f, 0f), 0.3f, 1, 1f).OnUpdate(() => max = MathF.Max(max, m_transform.LocalScale.X));
        m_host.Seconds(0.07f);
        Assert.True(m_transform.LocalScale.X > 1.05f);
        m_host.Seconds(0.3f);
        Assert.Equal(Vector3.One, m_transform.LocalScale);
        // The peak must come near the full punch of 0.1 without passing it, so the largest scale
        // lies between 1.05 and 1.1.
        Assert.InRange(max, 1.05f, 1.1f);
    }

    [Fact]
    public void ShakePosition_StaysWithinItsStrength_AndReturns()
    {
        m_transform.LocalPosition = new Vector3(5f, 0f, 0f);
        // Guards against a shake that does nothing: returning to the start proves little unless
        // the object moved more than 0.1 units (squared, 0.01) on the way.
        var moved = false;
        m_transform.DoShakePosition(0.5f, new Vector3(1f, 2f, 0f), 10, fadeOut: false).OnUpdate(() =>
        {
            var offset = m_transform.LocalPosition - new Vector3(5f, 0f, 0f);
            Assert.InRange(MathF.Abs(offset.X), 0f, 1.0001f);
            Assert.InRange(MathF.Abs(offset.Y), 0f, 2.0001f);
            Assert.Equal(0f, offset.Z);
            moved |= offset.LengthSquared() > 0.01f;
        });
        m_host.Seconds(0.6f);
        Assert.True(moved);
        Assert.Equal(new Vector3(5f, 0f, 0f), m_transform.LocalPosition);
    }

    [Fact]
    public void DelayedCall_FiresOnceAfterItsDelay()
    {
        var calls = 0;
        Tween.DelayedCall(0.5f, () => calls++);
        m_host.Seconds(0.4f);
        Assert.Equal(0, calls);
        m_host.Seconds(1f);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void FailingCallback_IsLogged_AndOtherTweensKeepRunning()
    {
        Tween.To(() => m_value, v => m_value = v, 1f, 0.1f).OnComplete(() => throw new InvalidOperationException("boom"));
        var other = 0f;
        Tween.To(() => other, v => other = v, 1f, 0.2f);
        m_host.Seconds(0.3f);
        // The throwing tween was created first and completes first; the exception must not stop
        // the update of the ones after it.
        Assert.Equal(1f, other);
        Assert.True(m_host.Log.Contains("boom"));
    }

    /// <summary>
    /// A class, not a struct: the accessors receive it as an object, and a boxed struct would be a
    /// copy that the test never sees change.
    /// </summary>
    private sealed class ColourBox
    {
        public Color colour;
    }
}
