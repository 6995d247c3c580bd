/*
 * Exercises the win feedback components and the lobby laser button one at a time, on objects each
 * test builds itself. The constructor clears the scene source and boots a host, and xUnit makes a
 * new instance for each case, so theory rows share no world through it. Tests set fields first,
 * then step time through the host's frames or seconds and read the resulting scale, position or
 * state. The laser button test builds a second, tuned world of its own because the power scenarios
 * come from tuning.
 */
using System.Numerics;
using Engine;
using QuenLib;

namespace Game.Tests.Feedback;

/// <summary>The win burst and caption, coin flights to the wallet, pulsing buttons, the punch switch and the rotor.</summary>
[Collection("Engine")]
public sealed class WinEffectsTests : IDisposable
{
    private readonly TestHost m_host = new();

    /// <summary>
    /// The scene source has to be cleared before Boot, so the host starts without an authored scene
    /// and the objects a test creates are the ones it finds.
    /// </summary>
    public WinEffectsTests()
    {
        m_host.World.SceneSource = null;
        m_host.Boot();
    }

    public void Dispose() => m_host.Dispose();

    /// <summary>
    /// The second result is the squared distance before the move, so it stays 9 for a gap of 3
    /// whether or not the step arrives.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 5f, 0f, 0f, 0f)]
    [InlineData(0f, 0f, 3f, 5f, 0f, 0f, 9f)]
    [InlineData(0f, 0f, 3f, 1f, 0f, 0f, 9f)]
    [InlineData(1f, 1f, 1f, 0f, 1f, 1f, 1f)]
    [InlineData(0f, 0f, 3f, -1f, 0f, 0f, 9f)]
    public void SmartMoveTowards_ArrivesWhenTheStepCoversTheDistance_ElseMovesThatFar(float x, float y, float tz, float step, float ex, float ey, float d2)
    {
        var (position, sqr) = DolarFX.SmartMoveTowards(new Vector3(x, y, 0f), new Vector3(x, y, tz), step);

        Assert.Equal(d2, sqr, 4);
        // Arrival compares squares: for a gap of 3, step 5 gives 25 >= 9 and lands on 3, while
        // step 1 gives 1 < 9 and stops at 1. The sign is tested first because squaring would hide
        // it; step -1 ends at -1, farther from the target.
        var expectedZ = tz == 0f || (step >= 0f && step * step >= d2) ? tz : step;
        Assert.Equal(new Vector3(ex, ey, expectedZ), position);
    }

    [Fact]
    public void Coins_FlyToTheTarget_AndEachArrivalPunchesTheCounterOnce()
    {
        var counter = new SceneObject("Counter");
        var icon = new SceneObject("Icon");
        // Coins aim at the icon, but the punch is expected on its parent, which is why the scale
        // is read from the counter.
        icon.Transform.SetParent(counter.Transform);
        icon.Transform.Position = new Vector3(0f, 2f, 0f);
        var system = StillCoins();
        system.playOnAwake = false;
        var fx = system.SceneObject.AddComponent<DolarFX>();
        fx.m_posToReach = icon;
        fx.m_sound = "coin";
        fx.m_spawnSound = "coin_spawn";
        m_host.Frame();

        system.Play();
        system.Emit(3);
        m_host.Frame();
        Assert.True(m_host.FramesUntil(() => fx.Arrivals == 3, 120));
        m_host.Frame();
        Assert.True(counter.Transform.LocalScale.X > 1.01f, $"{counter.Transform.LocalScale}");

        // Arrivals must stay at 3 over further frames: a coin counted again on each frame after
        // landing would push it higher.
        m_host.Frames(10);
        Assert.Equal(3, fx.Arrivals);
    }

    [Fact]
    public void Coins_WithoutATargetOrAWalletCounter_AreLeftToTheirSystem()
    {
        var system = StillCoins();
        system.SceneObject.AddComponent<DolarFX>();
        m_host.Frame();
        system.Emit(2);
        var emitted = system.Particles.ToArray();
        // Ten frames are well inside the two-second lifetime, so both coins must still exist; with
        // a start speed of zero, any change of position would come from DolarFX.
        m_host.Frames(10);

        Assert.Equal(2, system.ParticleCount);
        for (var i = 0; i < 2; i++)
        {
            Assert.Equal(emitted[i].position, system.Particles[i].position);
        }
    }

    /// <summary>World-space coins that stay where they are emitted, for two seconds, emitted by hand.</summary>
    private static ParticleSystem StillCoins()
    {
        var system = new SceneObject("Coins").AddComponent<ParticleSystem>();
        system.simulationSpace = ParticleSimulationSpace.World;
        system.rateOverTime = 0f;
        system.startSpeed = new MinMax(0f);
        system.startLifetime = new MinMax(2f);
        return system;
    }

    [Fact]
    public void WinParticles_PlayOneAfterAnother_AFifthOfASecondApart()
    {
        var burst = new SceneObject("Burst").AddComponent<WinParticles>();
        var systems = new ParticleSystem[3];
        for (var i = 0; i < systems.Length; i++)
        {
            systems[i] = new SceneObject("P" + i).AddComponent<ParticleSystem>();
            systems[i].playOnAwake = false;
            // Clearing playOnAwake comes after the component was added, so Stop also covers a
            // system that is already playing.
            systems[i].Stop();
        }

        burst.particles = systems;
        Assert.Same(burst, WinParticles.GetInstance());
        burst.Play();
        m_host.Frame();
        Assert.True(systems[0].IsPlaying);
        Assert.False(systems[1].IsPlaying);
        // One frame plus 0.21 s falls between the second start at 0.2 s and the third at 0.4 s;
        // the further 0.2 s below passes 0.4 s.
        m_host.Seconds(0.21f);
        Assert.True(systems[1].IsPlaying);
        Assert.False(systems[2].IsPlaying);
        m_host.Seconds(0.2f);
        Assert.True(systems[2].IsPlaying);
    }

    [Fact]
    public void PulseButton_AutoPulses_OnlyWhileItsCanvasIsOn()
    {
        var canvas = new SceneObject("Canvas").AddComponent<Canvas>();
        var buttonObject = new SceneObject("Button");
        buttonObject.Transform.SetParent(canvas.Transform);
        buttonObject.AddComponent<Image>();
        // The object is inactive while the button is added, so autoPulse is already true when
        // activation starts it.
        buttonObject.SetActive(false);
        var button = buttonObject.AddComponent<PulseButton>();
        button.autoPulse = true;
        buttonObject.SetActive(true);
        m_host.Frames(10);
        Assert.True(button.isPulsing);
        Assert.NotEqual(Vector3.One, button.Transform.LocalScale);

        canvas.Enabled = false;
        // Switching the canvas off must freeze the pulse at its current scale, not reset it to
        // one, so the scale is captured here and compared twice.
        var held = button.Transform.LocalScale;
        m_host.Frames(10);
        Assert.Equal(held, button.Transform.LocalScale);

        canvas.Enabled = true;
        m_host.Frames(10);
        Assert.NotEqual(held, button.Transform.LocalScale);
    }

    [Fact]
    public void PunchScale_SwitchesItsAnimator_AndRotate_TurnsAtItsSpeed()
    {
        var punched = new SceneObject("Punch");
        var animator = punched.AddComponent<Animator>();
        var punch = punched.AddComponent<PunchScale>();
        punch.StopPunch();
        Assert.False(animator.Enabled);
        punch.StartPunch();
        Assert.True(animator.Enabled);

        var rotor = new SceneObject("Rotor").AddComponent<Rotate>();
        rotor.rotationAxis = Vector3.UnitY;
        rotor.heliceSpeedRotate = 90f;
        m_host.Seconds(1f);
        // 90 degrees per second for one second gives 90; the margin of 5 absorbs time advancing in
        // whole frames.
        Assert.InRange(rotor.Transform.LocalEulerAngles.Y, 85f, 95f);
    }

    /// <summary>
    /// The second row is the one that shows the button; the third differs from it by level alone
    /// and the fourth by power scenario alone, so each proves that condition matters by itself.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 2, false)]
    [InlineData(2, 1, 0, true)]
    [InlineData(1, 1, 0, false)]
    [InlineData(2, 1, 2, false)]
    public void LaserButton_ShowsFromTheTunedLevel_UnderTheLaserScenarioOnly(int level, int laserScenario, int powerScenario, bool shown)
    {
        // The dollar sign before each brace is literal text, so the second row yields
        // "LaserScenario=$1;PowerScenario=$0;".
        using var world = new Pawns.CrowdWorld(tuning: $"LaserScenario=${laserScenario};PowerScenario=${powerScenario};");
        SingletonHelper.Get<SaveManager>()!.MainData.Level = level;
        var button = new SceneObject("LaserButton");
        button.AddComponent<LaserButton>();
        world.Host.Frame();

        // Confirms the saved level is the one in force, so a hidden button cannot be explained by
        // a different level having loaded.
        Assert.Equal(level, world.Levels.RealLevelIndex);
        Assert.Equal(shown, button.ActiveSelf);
    }
}
