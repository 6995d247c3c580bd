/*
 * Drives ParticleSystem components through a TestHost and checks particle counts, motion, colour
 * and lifecycle. xUnit builds a new instance for each test, so m_host is not shared between them.
 * Most tests get their system from Make, set its fields, advance the host by frames or seconds and
 * read the result. Expected counts follow from rate, lifetime and burst times, with a small margin
 * where the moment of emission depends on frame steps.
 */
using System.Numerics;
using Engine;

namespace Engine.Tests.Effects;

[Collection("Engine")]
public sealed class ParticleSystemTests : IDisposable
{
    private readonly TestHost m_host = new();

    public void Dispose() => m_host.Dispose();

    [Fact]
    public void RateEmission_ReachesRateTimesLifetime_AndDiesOutAfterStop()
    {
        // At 20 per second, half a second gives about 10 particles. Past the 1 s lifetime, births
        // and deaths balance at 20 × 1 = 20.
        var ps = Make(rate: 20f, lifetime: 1f);
        m_host.Seconds(0.5f);
        Assert.InRange(ps.ParticleCount, 9, 11);
        m_host.Seconds(2f);
        Assert.InRange(ps.ParticleCount, 19, 21);

        ps.Stop();
        // Stop ends emission only; live particles keep the system playing. The wait of 1.05 s
        // outlasts the 1 s lifetime, so even the newest particle is gone.
        Assert.True(ps.IsPlaying);
        Assert.False(ps.IsEmitting);
        m_host.Seconds(1.05f);
        Assert.Equal(0, ps.ParticleCount);
        Assert.True(ps.IsStopped);
    }

    [Fact]
    public void Bursts_WithCycles_AndTheParticleCap()
    {
        var ps = Make(rate: 0f, lifetime: 5f, play: false);
        // Three cycles of 20 fall at 0, 0.1 and 0.2 s, giving 60 by the second check; the burst at
        // 0.5 s makes 65. The 5 s lifetime keeps deaths out of the sums.
        ps.bursts.Add(new ParticleBurst(0f, 20) { cycles = 3, interval = 0.1f });
        ps.bursts.Add(new ParticleBurst(0.5f, 5));
        ps.Play();
        m_host.Frame();
        Assert.Equal(20, ps.ParticleCount);
        m_host.Seconds(0.3f);
        Assert.Equal(60, ps.ParticleCount);
        m_host.Seconds(0.3f);
        Assert.Equal(65, ps.ParticleCount);

        // With 65 alive and a cap of 70, only 5 of the 50 requested particles fit.
        ps.maxParticles = 70;
        ps.Emit(50);
        Assert.Equal(70, ps.ParticleCount);
    }

    [Fact]
    public void LoopingSystem_RepeatsItsBursts_OneShotStopsAndRunsItsStopAction()
    {
        var looping = Make(rate: 0f, lifetime: 0.2f, play: false);
        looping.duration = 0.5f;
        looping.bursts.Add(new ParticleBurst(0f, 3));
        var emitted = 0;
        looping.Play();
        // Summing the rises in count gives the number emitted. This works because the 0.2 s
        // lifetime empties the system before the next 0.5 s loop, so no death hides a birth. Nine
        // means three loops of 3.
        for (var i = 0; i < 80; i++)
        {
            var before = looping.ParticleCount;
            m_host.Frame();
            emitted += Math.Max(0, looping.ParticleCount - before);
        }

        Assert.Equal(9, emitted);

        var oneShot = Make(rate: 50f, lifetime: 0.3f);
        oneShot.loop = false;
        oneShot.duration = 0.5f;
        oneShot.stopAction = ParticleStopAction.Disable;
        // Emission ends at 0.5 s, but particles born just before then live until about 0.8 s. The
        // stop action waits for them, so the object is still active at 0.6 s and inactive at 1 s.
        m_host.Seconds(0.6f);
        Assert.False(oneShot.IsEmitting);
        Assert.True(oneShot.SceneObject.ActiveSelf);
        m_host.Seconds(0.4f);
        Assert.False(oneShot.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Gravity_Drag_AndSpeed()
    {
        var ps = Make(rate: 0f, lifetime: 10f, play: false);
        ps.startSpeed = 0f;
        ps.gravityModifier = 1f;
        ps.shape = ParticleShapeType.Point;
        ps.Emit(1);
        m_host.Seconds(1f);
        // Falling from rest for 1 s gives -½ × 9.81 ≈ -4.9; the tolerance of 0.2 leaves room for
        // stepwise integration.
        Assert.Equal(-0.5f * 9.81f, ps.Particles[0].position.Y, 0.2f);

        var moving = Make(rate: 0f, lifetime: 10f, play: false);
        moving.shape = ParticleShapeType.Point;
        moving.startSpeed = 4f;
        moving.drag = 0.5f;
        moving.Emit(1);
        m_host.Seconds(1f);
        // A speed of 4 under exponential drag of 0.5 would be 4 × e^-0.5 ≈ 2.43 after 1 s, which
        // the range allows for. The point shape emits along Z, so X stays at zero.
        Assert.InRange(moving.Particles[0].velocity.Z, 1.9f, 2.6f);
        Assert.Equal(0f, moving.Particles[0].velocity.X, 0.001f);
    }

    [Fact]
    public void LocalParticlesFollowTheObject_WorldParticlesStay()
    {
        var local = Make(rate: 0f, lifetime: 10f, play: false);
        var world = Make(rate: 0f, lifetime: 10f, play: false);
        foreach (var ps in new[] { local, world })
        {
            ps.shape = ParticleShapeType.Point;
            ps.startSpeed = 0f;
        }

        // The space is chosen before emitting. A local particle keeps its offset of zero and moves
        // with the object to x = 5, while a world particle keeps the position where it was born.
        world.simulationSpace = ParticleSimulationSpace.World;
        local.Emit(1);
        world.Emit(1);
        local.Transform.Position = new Vector3(5f, 0f, 0f);
        world.Transform.Position = new Vector3(5f, 0f, 0f);
        m_host.Frame();

        Assert.Equal(new Vector3(5f, 0f, 0f), local.WorldPosition(local.Particles[0]));
        Assert.Equal(Vector3.Zero, world.WorldPosition(world.Particles[0]));
    }

    [Fact]
    public void UnscaledSystem_RunsAtTimeScaleZero()
    {
        var scaled = Make(rate: 10f, lifetime: 5f);
        var unscaled = Make(rate: 10f, lifetime: 5f);
        unscaled.useUnscaledTime = true;
        // Zero scale stops the first system before it emits anything, while the second still sees
        // one unscaled second: 10 × 1 = 10.
        Time.TimeScale = 0f;
        m_host.Seconds(1f);
        Assert.Equal(0, scaled.ParticleCount);
        Assert.InRange(unscaled.ParticleCount, 9, 11);
    }

    [Fact]
    public void EmitWithParameters_AndGetSetParticles()
    {
        var ps = Make(rate: 0f, lifetime: 5f, play: false);
        var parameters = new EmitParams { position = new Vector3(1f, 2f, 3f), startColor = Color.Red, startSize3D = new Vector3(0.001f, 0.001f, 2f) };
        ps.Emit(parameters, 2);
        Assert.Equal(new Vector3(1f, 2f, 3f), ps.Particles[1].position);
        Assert.Equal(Color.Red, ps.Particles[0].startColor);

        // The buffer is larger than the live count, so the return value tells how many entries are
        // valid. Writing back three entries raises the count from 2 to 3.
        var copy = new Particle[8];
        Assert.Equal(2, ps.GetParticles(copy));
        copy[0].position = new Vector3(0f, 0f, 9f);
        copy[2] = copy[0];
        ps.SetParticles(copy, 3);
        Assert.Equal(3, ps.ParticleCount);
        Assert.Equal(9f, ps.Particles[2].position.Z);
        Assert.Equal(new Vector3(0.001f, 0.001f, 2f), ps.CurrentSize(ps.Particles[0]));
    }

    [Fact]
    public void SizeAndColourOverLifetime()
    {
        var ps = Make(rate: 0f, lifetime: 1f, play: false);
        ps.startSize = 2f;
        ps.sizeOverLifetime = Curve.Linear(0f, 1f, 1f, 0f);
        ps.colorOverLifetime = new Gradient(
            new[] { new GradientColorKey(Color.White, 0f), new GradientColorKey(Color.White, 1f) },
            new[] { new GradientAlphaKey(1f, 0f), new GradientAlphaKey(0f, 1f) });
        ps.Emit(1);
        // Halfway through the 1 s lifetime the curve gives 0.5, so size is 2 × 0.5 = 1 and alpha
        // is 0.5.
        m_host.Seconds(0.5f);
        var p = ps.Particles[0];
        Assert.Equal(1f, ps.CurrentSize(p).X, 0.05f);
        Assert.Equal(0.5f, ps.CurrentColor(p).a, 0.05f);
    }

    [Fact]
    public void PlayAndStop_ReachChildSystems_Simulate_Pauses()
    {
        var parent = Make(rate: 10f, lifetime: 1f, play: false);
        var child = Make(rate: 10f, lifetime: 1f, play: false);
        child.Transform.SetParent(parent.Transform);
        parent.Play();
        Assert.True(child.IsPlaying);
        parent.Stop(withChildren: true, ParticleStopBehavior.StopEmittingAndClear);
        Assert.True(child.IsStopped);

        // Simulate advances the system by 1 s, emitting about 10, and leaves it paused, so host
        // time that passes later changes nothing.
        parent.Simulate(1f);
        Assert.InRange(parent.ParticleCount, 9, 11);
        Assert.True(parent.IsPaused);
        var count = parent.ParticleCount;
        m_host.Seconds(0.5f);
        Assert.Equal(count, parent.ParticleCount);
    }

    [Fact]
    public void PlayOnAwake_RestartsEachTimeThePooledObjectIsActivated()
    {
        var ps = new SceneObject("pooled").AddComponent<ParticleSystem>();
        ps.rateOverTime = 0f;
        ps.bursts.Add(new ParticleBurst(0f, 5));
        m_host.Frame();
        Assert.Equal(5, ps.ParticleCount);

        ps.SceneObject.SetActive(false);
        m_host.Frame();
        // Activation starts from an empty system, and the burst comes with the next frame. A count
        // of 5 rather than 10 shows that the old particles did not survive.
        ps.SceneObject.SetActive(true);
        Assert.Equal(0, ps.ParticleCount);
        m_host.Frame();
        Assert.Equal(5, ps.ParticleCount);
    }

    [Fact]
    public void HostList_HoldsEnabledSystemsOnly()
    {
        var a = Make(rate: 0f, lifetime: 1f);
        var b = Make(rate: 0f, lifetime: 1f);
        var effects = m_host.World.GetSystem<EffectsSystem>();
        Assert.Equal(new[] { a, b }, effects.ParticleSystems);
        // Deactivating the object and disabling the component both remove a system from the list,
        // at once and without a frame in between.
        b.SceneObject.SetActive(false);
        a.Enabled = false;
        Assert.Empty(effects.ParticleSystems);
    }

    /// <summary>
    /// Creates a system with the given rate and lifetime. Systems play on awake, so play: false
    /// stops and clears this one, letting a test add bursts or change settings before time counts,
    /// or emit by hand.
    /// </summary>
    private static ParticleSystem Make(float rate, float lifetime, bool play = true)
    {
        var obj = new SceneObject("fx");
        var ps = obj.AddComponent<ParticleSystem>();
        ps.rateOverTime = rate;
        ps.startLifetime = lifetime;
        if (play)
        {
            ps.Play();
        }
        else
        {
            ps.Stop(withChildren: false, ParticleStopBehavior.StopEmittingAndClear);
        }

        return ps;
    }
}
