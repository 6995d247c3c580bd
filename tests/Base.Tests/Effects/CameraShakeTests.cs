/*
 * Tests how CameraShake turns trauma into camera rotation, and the noise behind it. Trauma is
 * added by hand, simulated time lets it decay, and the rotation is compared with one computed from
 * the same seed.
 */
using System.Numerics;
using Engine;
using Base.Tests.Flow;
using QuenLib;

namespace Base.Tests.Effects;

[Collection("Engine")]
public sealed class CameraShakeTests : IDisposable
{
    private const int Seed = 4242;
    private readonly TestHost m_host = new();
    private readonly CameraShake m_shake;

    public CameraShakeTests()
    {
        // The reseed has to come before the component is created, because the rotation test
        // repeats the component's draw from a new Rand with the same seed.
        Rand.Reseed(Seed);
        m_shake = new SceneObject("Camera").AddComponent<CameraShake>();
        m_host.Frame();
    }

    public void Dispose() => m_host.Dispose();

    [Fact]
    public void TraumaIsCapped_ThenFallsOnePerSecondOfGameTime_AndStopsAtTimeScaleZero()
    {
        Assert.Same(m_shake, SingletonHelper.Get<CameraShake>());
        m_shake.AddTrauma(0.6f);
        m_shake.AddTrauma(0.6f);
        // 0.6 + 0.6 = 1.2 is capped at 1, so the decay below starts from exactly 1.
        Assert.Equal(1f, m_shake.Trauma);
        Assert.Equal(1f, m_shake.ShakeStrength);

        m_host.Seconds(0.5f);
        Assert.Equal(0.5f, m_shake.Trauma, 2);

        Time.TimeScale = 0f;
        m_host.Seconds(1f);
        Assert.Equal(0.5f, m_shake.Trauma, 2);

        Time.TimeScale = 1f;
        // 0.5 is left and 0.6 s pass, so trauma must stop at 0 and the rotation return to
        // identity.
        m_host.Seconds(0.6f);
        Assert.Equal(0f, m_shake.Trauma);
        Assert.Equal(Quaternion.Identity, m_shake.Transform.LocalRotation);
    }

    [Fact]
    public void HalfTrauma_RotatesByAQuarterOfTheMaximumAnglesTimesTheNoise()
    {
        // With no decay, trauma stays at 0.5 through all frames and the strength is 0.5 * 0.5 =
        // 0.25.
        m_shake.Set("m_maxPitch", 10f).Set("m_maxYaw", 20f).Set("m_maxRoll", 30f).Set("m_traumaDecreaseSpeed", 0f);
        m_shake.AddTrauma(0.5f);

        m_host.Frames(7);

        var noise = new ShakeNoise(0.3f, new Rand(Seed).NextInt(0, 10000));
        var t = 100f * Time.TimeSinceStart;
        var expected = MathX.Euler(0.25f * 10f * noise.Sample(0f, t), 0.25f * 20f * noise.Sample(100f, t), 0.25f * 30f * noise.Sample(200f, t));
        // For unit quaternions a dot product near 1 means nearly the same rotation, which
        // tolerates float error.
        Assert.True(Quaternion.Dot(expected, m_shake.Transform.LocalRotation) > 0.99999f);
        Assert.NotEqual(Quaternion.Identity, m_shake.Transform.LocalRotation);
    }

    [Fact]
    public void ShakeNoise_StaysInRange_AndIsTheSameForTheSameSeed()
    {
        var a = new ShakeNoise(0.3f, 17);
        var b = new ShakeNoise(0.3f, 17);
        for (var i = 0; i < 500; i++)
        {
            var value = a.Sample(i * 3.7f, i * 1.3f);
            Assert.InRange(value, -1f, 1f);
            Assert.Equal(value, b.Sample(i * 3.7f, i * 1.3f));
        }
    }
}
