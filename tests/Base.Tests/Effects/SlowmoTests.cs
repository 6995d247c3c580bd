/*
 * Drives SlowmoManager through timed frames of a TestHost and reads the result from the static
 * Time.TimeScale. A timed dip ramps down, holds, ramps back and carries a priority; a constant
 * slow motion stays until its removal has run. The tests cover each alone and then the two
 * overlapping, including destruction of the manager part way. Checks fall a little before or after
 * a phase boundary, so they don't depend on the exact frame in which a phase ends.
 */
using Engine;
using QuenLib;

namespace Base.Tests.Effects;

/// <summary>
/// Time.TimeScale and the singletons are static, and xUnit runs the classes of one collection one
/// after another, so these tests can't disturb other engine tests.
/// </summary>
[Collection("Engine")]
public sealed class SlowmoTests : IDisposable
{
    private readonly TestHost m_host = new();
    private readonly SlowmoManager m_slowmo;

    public SlowmoTests()
    {
        // The host comes from a field initializer, which runs before this body, so it already
        // exists when the manager is added.
        m_slowmo = new SceneObject("Slowmo").AddComponent<SlowmoManager>();
        m_host.Frame();
    }

    public void Dispose() => m_host.Dispose();

    [Fact]
    public void ADip_GoesDown_Holds_AndComesBackToExactlyOne_ThenAcceptsTheLowestPriority()
    {
        Assert.Same(m_slowmo, SingletonHelper.Get<SlowmoManager>());
        // The ramp down ends at 0.2 s, the hold at 1.0 s and the ramp back at 1.3 s. The checks
        // fall at 0.25, 0.95 and 1.45 s.
        m_slowmo.SlowMo(new SlowMoParameters(0.2f, 0.2f, 0.8f, 0.3f, 300));

        m_host.Seconds(0.25f);
        Assert.Equal(0.2f, Time.TimeScale, 3);
        m_host.Seconds(0.7f);
        Assert.Equal(0.2f, Time.TimeScale, 3);
        m_host.Seconds(0.5f);

        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(int.MinValue, m_slowmo.CurrentPriority);
        // The idle priority is int.MinValue and an equal priority is accepted, so even the lowest
        // dip gets in. With a ramp of 0 it applies inside the call, before another frame.
        m_slowmo.SlowMo(0.5f, 0f, 0.1f, 0.1f, int.MinValue);
        Assert.Equal(0.5f, Time.TimeScale);
    }

    [Fact]
    public void ADipToZero_StillEnds_BecauseItsHoldCountsRealTime()
    {
        // At scale 0 a hold counted in scaled time would never advance. In real time the phases
        // end at 0.1, 0.6 and 0.8 s, and the last check is at 0.9 s.
        m_slowmo.SlowMo(0f, 0.1f, 0.5f, 0.2f, 1);

        m_host.Seconds(0.3f);
        Assert.Equal(0f, Time.TimeScale);
        m_host.Seconds(0.6f);

        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(int.MinValue, m_slowmo.CurrentPriority);
    }

    [Theory]
    [InlineData(5, false)]
    [InlineData(10, true)]
    [InlineData(11, true)]
    public void ADipDuringAnother_IsTakenOnlyAtEqualOrHigherPriority(int priority, bool taken)
    {
        // The 1 s hold is still running at the checks, 0.3 s in, so a refused dip must leave
        // exactly 0.5.
        m_slowmo.SlowMo(0.5f, 0f, 1f, 0.1f, 10);
        m_host.Seconds(0.2f);

        m_slowmo.SlowMo(0.1f, 0.2f, 0.2f, 0.2f, priority);
        m_host.Seconds(0.1f);

        Assert.Equal(taken ? priority : 10, m_slowmo.CurrentPriority);
        if (taken)
        {
            // Restarted from the time scale in force, on its way down to 0.1.
            Assert.InRange(Time.TimeScale, 0.1f, 0.45f);
        }
        else
        {
            Assert.Equal(0.5f, Time.TimeScale);
        }
    }

    [Theory]
    [InlineData(false, 0.1f)]
    [InlineData(false, 1f)]
    [InlineData(true, 0.1f)]
    [InlineData(true, 1f)]
    public void DestroyedMidDipOrDuringConstantSlowMo_PutsTheTimeScaleBackToOne(bool constant, float secondsIn)
    {
        if (constant)
        {
            m_slowmo.ConstantAttackSlowMo(0.2f, 0.3f);
        }
        else
        {
            m_slowmo.SlowMo(0.2f, 0.3f, 2f, 0.3f, 1);
        }

        // 0.1 s falls inside the 0.3 s ramp of both kinds, and 1 s falls after it, while the low
        // scale is being held.
        m_host.Seconds(secondsIn);
        Assert.True(Time.TimeScale < 1f);

        EngineObject.Destroy(m_slowmo.SceneObject);
        m_host.Seconds(0.5f);

        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void DestroyedWithNoSlowMoInForce_LeavesTheTimeScaleAlone()
    {
        // Written directly rather than through the manager, which therefore has nothing of its own
        // to undo when destroyed.
        Time.TimeScale = 0.5f;
        EngineObject.Destroy(m_slowmo.SceneObject);
        m_host.Frame();

        Assert.Equal(0.5f, Time.TimeScale);
        Time.TimeScale = 1f;
    }

    [Fact]
    public void ConstantSlowMo_RefusesDips_UntilItsRemovalEnds_AtExactlyOne()
    {
        m_slowmo.ConstantAttackSlowMo(0.1f, 0f);
        Assert.Equal(0.1f, Time.TimeScale);
        Assert.True(m_slowmo.HasConstantSlowMo);
        m_slowmo.SlowMo(0.5f, 0f, 1f, 1f, 1000);
        Assert.Equal(0.1f, Time.TimeScale);

        m_slowmo.ConstantDecaySlowMo(0.3f);
        Assert.True(m_slowmo.IsRemovingConstantSlowMo);
        m_host.Seconds(0.1f);
        // Halfway through the removal, dips are still refused whatever their priority, which shows
        // in the priority staying at its idle value.
        m_slowmo.SlowMo(0.5f, 0f, 1f, 1f, 1000);
        Assert.Equal(int.MinValue, m_slowmo.CurrentPriority);
        m_host.Seconds(0.3f);

        Assert.Equal(1f, Time.TimeScale);
        Assert.False(m_slowmo.HasConstantSlowMo);
        Assert.False(m_slowmo.IsRemovingConstantSlowMo);
    }

    [Fact]
    public void ADipCutShortByConstantSlowMo_DoesNotHoldOffLowerDipsAfterwards()
    {
        m_slowmo.SlowMo(0.2f, 0.2f, 0.8f, 0.3f, 300);
        m_host.Seconds(0.1f);
        // Interrupts the dip during its ramp. If its priority of 300 outlived it, the later dip of
        // priority 5 would be refused.
        m_slowmo.ConstantAttackSlowMo(0.3f, 0.1f);
        m_host.Seconds(0.2f);
        m_slowmo.ConstantDecaySlowMo(0.2f);
        m_host.Seconds(0.3f);
        Assert.Equal(1f, Time.TimeScale);

        m_slowmo.SlowMo(0.6f, 0f, 0.1f, 0.1f, 5);

        Assert.Equal(5, m_slowmo.CurrentPriority);
        Assert.Equal(0.6f, Time.TimeScale);
    }

    [Fact]
    public void RemovingConstantSlowMo_DuringItsAttack_StillEndsAtOne()
    {
        m_slowmo.ConstantAttackSlowMo(0.1f, 1f);
        m_host.Seconds(0.1f);
        m_slowmo.ConstantDecaySlowMo(0.2f);

        // Waits past the 0.2 s removal and also past 1 s, when the interrupted attack would have
        // finished, so an attack left running would show.
        m_host.Seconds(1.5f);

        Assert.Equal(1f, Time.TimeScale);
        Assert.False(m_slowmo.HasConstantSlowMo);
    }

    [Fact]
    public void ConstantSlowMoStartedDuringARemoval_Stays()
    {
        m_slowmo.ConstantAttackSlowMo(0.2f, 0f);
        m_slowmo.ConstantDecaySlowMo(0.5f);
        m_host.Seconds(0.1f);

        m_slowmo.ConstantAttackSlowMo(0.3f, 0f);
        // Outlasts the 0.4 s that the first removal had left, so a removal still running would
        // have cleared the new slow motion.
        m_host.Seconds(1f);

        Assert.Equal(0.3f, Time.TimeScale);
        Assert.True(m_slowmo.HasConstantSlowMo);
        Assert.False(m_slowmo.IsRemovingConstantSlowMo);
    }

    [Fact]
    public void RemovingConstantSlowMo_WhenOff_DoesNothing()
    {
        m_slowmo.ConstantDecaySlowMo(0.3f);

        Assert.False(m_slowmo.IsRemovingConstantSlowMo);
        Assert.Equal(1f, Time.TimeScale);
    }
}
