using Engine;

namespace QuenLib;

/// <summary>
/// Shakes the transform it sits on by rotating it with fractal noise whose strength is trauma raised to a power.
/// Trauma is added by <see cref="AddTrauma"/> and falls by <see cref="m_traumaDecreaseSpeed"/> per second of
/// game time, so it stops falling at a time scale of 0. Runs after all per-frame updates; registers itself as
/// the single instance when it starts.
/// </summary>
public sealed class CameraShake : Behaviour
{
    [Authored] private float m_traumaDecreaseSpeed = 1f;
    [Authored] private float m_traumaPower = 2f;
    [Authored] private float m_frequency = 0.3f;
    [Authored] private float m_maxPitch = 1f;
    [Authored] private float m_maxYaw = 1f;
    [Authored] private float m_maxRoll = 1f;
    [Authored] private float m_maxTrauma = 1f;

    private float m_trauma;
    private ShakeNoise? m_noise;

    public float Trauma => m_trauma;

    /// <summary>Trauma raised to the power: 1 shakes by the full angles.</summary>
    public float ShakeStrength => MathF.Pow(m_trauma, m_traumaPower);

    /// <summary>Adds trauma, kept within 0 and the maximum.</summary>
    public void AddTrauma(float trauma)
    {
        m_trauma = Math.Clamp(m_trauma + trauma, 0f, m_maxTrauma);
    }

    protected override void OnStart()
    {
        SingletonHelper.InitSingleton(this, true);
        m_noise ??= new ShakeNoise(m_frequency);
    }

    protected override void OnLateUpdate()
    {
        m_noise ??= new ShakeNoise(m_frequency);
        var strength = ShakeStrength;
        var t = 100f * Time.TimeSinceStart;
        var u = m_noise.Sample(0f, t);
        var v = m_noise.Sample(100f, t);
        var w = m_noise.Sample(200f, t);
        Transform.LocalRotation = MathX.Euler(strength * m_maxPitch * u, strength * m_maxYaw * v, strength * m_maxRoll * w);
        m_trauma = MathF.Max(m_trauma - Time.DeltaTime * m_traumaDecreaseSpeed, 0f);
    }
}
