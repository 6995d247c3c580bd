/*
 * Tests the extension methods that let a Behaviour run an action later: after scaled or real time,
 * on the next frame, or at the end of the current one. A counter shows whether and how often an
 * action ran, while the nested Probe logs the order of callbacks within a frame. The remaining
 * tests settle what cancels a pending call: deactivation, destruction or stopping the routine, but
 * not disabling the component.
 */
using Engine;
using QuenLib;

namespace Base.Tests.Flow;

[Collection("Engine")]
public sealed class BehaviourExtTests : IDisposable
{
    private readonly TestHost m_host = new();
    private readonly Probe m_probe = new SceneObject("probe").AddComponent<Probe>();
    private int m_calls;

    public void Dispose() => m_host.Dispose();

    [Fact]
    public void InvokeAfter_CallsOnceAfterScaledTime()
    {
        Time.TimeScale = 0.5f;
        // At scale 0.5 a delay of 0.5 scaled seconds takes 1 real second, so the checks at 0.95
        // and 1.05 s lie on either side of it.
        m_probe.InvokeAfter(0.5f, () => m_calls++);
        m_host.Seconds(0.95f);
        Assert.Equal(0, m_calls);
        m_host.Seconds(0.1f);
        Assert.Equal(1, m_calls);
        m_host.Seconds(1f);
        Assert.Equal(1, m_calls);
    }

    [Fact]
    public void InvokeAfterRealtime_RunsWhileTimeScaleIsZero()
    {
        Time.TimeScale = 0f;
        // Scaled time stands still here, so only a delay counted in real time can run out.
        m_probe.InvokeAfterRealtime(0.5f, () => m_calls++);
        m_host.Seconds(0.45f);
        Assert.Equal(0, m_calls);
        m_host.Seconds(0.1f);
        Assert.Equal(1, m_calls);
    }

    [Fact]
    public void InvokeNextFrame_RunsOnTheNextFrame()
    {
        m_probe.InvokeNextFrame(() => m_calls++);
        Assert.Equal(0, m_calls);
        m_host.Frame();
        Assert.Equal(1, m_calls);
    }

    [Fact]
    public void InvokeEndOfFrame_RunsAfterTheLateUpdatesOfTheSameFrame()
    {
        m_probe.DeferInUpdate = true;
        m_host.Frame();
        Assert.Equal(new[] { "update", "late", "end" }, m_probe.Log);
    }

    [Theory]
    [InlineData("deactivate")]
    [InlineData("deactivate parent")]
    [InlineData("destroy component")]
    [InlineData("destroy object")]
    public void PendingCalls_AreDropped_WhenTheObjectGoesInactiveOrTheComponentIsDestroyed(string how)
    {
        var parent = new SceneObject("parent");
        // The probe gets a parent so that one case can make it inactive from above while its own
        // active flag stays set.
        m_probe.Transform.SetParent(parent.Transform);
        var deactivating = how.StartsWith("deactivate", StringComparison.Ordinal);
        m_probe.InvokeAfter(0.2f, () => m_calls++);
        m_probe.InvokeAfterRealtime(0.2f, () => m_calls++);
        if (deactivating)
        {
            // A destroy takes effect at the end of the frame, so only deactivation stops these at once.
            m_probe.InvokeNextFrame(() => m_calls++);
            m_probe.InvokeEndOfFrame(() => m_calls++);
        }

        switch (how)
        {
            case "deactivate":
                m_probe.SceneObject.SetActive(false);
                break;
            case "deactivate parent":
                parent.SetActive(false);
                break;
            case "destroy component":
                EngineObject.Destroy(m_probe);
                break;
            default:
                EngineObject.Destroy(m_probe.SceneObject);
                break;
        }

        m_host.Seconds(0.5f);
        if (deactivating)
        {
            // Waiting again after reactivation tells dropped calls from paused ones, which would
            // resume here and raise the counter.
            m_probe.SceneObject.SetActive(true);
            parent.SetActive(true);
            m_host.Seconds(0.5f);
        }

        Assert.Equal(0, m_calls);
    }

    [Fact]
    public void DisablingOnlyTheComponent_DoesNotStopPendingCalls()
    {
        m_probe.InvokeAfter(0.2f, () => m_calls++);
        // Turns off the component only; its object stays active, and that is what keeps the
        // routine alive.
        m_probe.Enabled = false;
        m_host.Seconds(0.3f);
        Assert.Equal(1, m_calls);
    }

    [Fact]
    public void TheReturnedRoutine_CanBeStopped()
    {
        var routine = m_probe.InvokeAfter(0.2f, () => m_calls++);
        m_probe.StopRoutine(routine);
        m_host.Seconds(0.3f);
        Assert.Equal(0, m_calls);
    }

    private sealed class Probe : Behaviour
    {
        /// <summary>
        /// Off by default, so the probe logs and defers nothing in the other tests.
        /// </summary>
        public bool DeferInUpdate { get; set; }

        public List<string> Log { get; } = new();

        protected override void OnUpdate()
        {
            if (DeferInUpdate)
            {
                Log.Add("update");
                // Queued during the update, yet expected after "late", which places the end of the
                // frame behind the late updates.
                this.InvokeEndOfFrame(() => Log.Add("end"));
            }
        }

        protected override void OnLateUpdate()
        {
            if (DeferInUpdate)
            {
                Log.Add("late");
            }
        }
    }
}
