using System.Numerics;
using Engine;
using Engine.Device;
using QuenLib;

/// <summary>
/// Coin particles (simulated in world space) that fly to the wallet counter's icon in real time, faster as they
/// age along the easing curve; each arrival buzzes, plays the coin sound and punches the counter. Arrival is
/// marked in the particle itself (random seed 1). Without a target and without a wallet counter the particles
/// are left to their system.
/// </summary>
public sealed class DolarFX : Behaviour
{
    /// <summary>Squared distance under which a coin has arrived.</summary>
    public const float ARRIVAL_SQR_DISTANCE = 0.0001f;

    private const uint ARRIVED_SEED = 1;

    [Authored] public SceneObject? m_posToReach;
    [Authored] public EasingType m_easingType = EasingType.LINEAR;
    [Authored] public float m_startLifetime;
    [Authored] public float m_endLifetime = 1f;
    [Authored] public string m_sound = "Get_Coin";
    [Authored] public string m_spawnSound = "UI_Coin_Spawn";

    public float m_speedFactor = 0.08f;

    private ParticleSystem? m_system;
    private Particle[] m_particles = Array.Empty<Particle>();
    private int m_lastParticleAmount;
    private Tween m_lastPunchTween;

    public int Arrivals { get; private set; }

    /// <summary>
    /// <paramref name="target"/> when the squared distance d² is 0 or <paramref name="maxDistanceDelta"/> (not
    /// negative) covers it, else <paramref name="current"/> moved that far towards it; with d² before the move.
    /// </summary>
    public static (Vector3 Position, float SqrDistance) SmartMoveTowards(Vector3 current, Vector3 target, float maxDistanceDelta)
    {
        var delta = target - current;
        var d2 = delta.LengthSquared();
        if (d2 == 0f || (maxDistanceDelta >= 0f && maxDistanceDelta * maxDistanceDelta >= d2))
        {
            return (target, d2);
        }

        return (current + (delta / MathF.Sqrt(d2) * maxDistanceDelta), d2);
    }

    protected override void OnStart()
    {
        m_system = GetComponent<ParticleSystem>();
        EnsureBuffer();
    }

    protected override void OnLateUpdate()
    {
        if (m_system == null)
        {
            return;
        }

        EnsureBuffer();
        var n = m_system.GetParticles(m_particles);
        if (n > m_lastParticleAmount && !string.IsNullOrEmpty(m_spawnSound))
        {
            Audio.PlayGroup(m_spawnSound);
        }

        m_lastParticleAmount = n;
        if (n <= 0)
        {
            return;
        }

        if (m_posToReach == null)
        {
            var icon = CoinText.CurrentCoinText?.CurrencyIcon;
            if (icon == null)
            {
                return;
            }

            m_posToReach = icon.SceneObject;
        }

        var target = m_posToReach.Transform.Position;
        m_speedFactor = Vector3.Distance(Transform.Position, target) / 0.3601307f * 5f;
        var dt = Time.UnscaledDeltaTime;
        for (var i = 0; i < n; i++)
        {
            ref var particle = ref m_particles[i];
            var p = 1f - (particle.startLifetime > 0f ? Math.Clamp(particle.remainingLifetime / particle.startLifetime, 0f, 1f) : 0f);
            var t = InverseLerp(m_startLifetime, m_endLifetime, p);
            var e = Easing.Ease(m_easingType, t);
            var (position, d2) = SmartMoveTowards(particle.position, target, e * m_speedFactor * dt);
            particle.position = position;
            if (d2 <= ARRIVAL_SQR_DISTANCE && particle.randomSeed != ARRIVED_SEED)
            {
                particle.randomSeed = ARRIVED_SEED;
                OnArrived();
            }
        }

        m_system.SetParticles(m_particles, n);
    }

    /// <summary>0 when the range is empty.</summary>
    private static float InverseLerp(float a, float b, float value) => a == b ? 0f : Math.Clamp((value - a) / (b - a), 0f, 1f);

    private void OnArrived()
    {
        Arrivals++;
        Haptics.Play(HapticKind.LightImpact);
        if (!string.IsNullOrEmpty(m_sound))
        {
            Audio.PlayGroup(m_sound);
        }

        if (m_lastPunchTween.IsActive)
        {
            m_lastPunchTween.Kill();
        }

        var counter = m_posToReach?.Transform.Parent;
        if (counter != null)
        {
            counter.LocalScale = Vector3.One;
            m_lastPunchTween = counter.DoPunchScale(new Vector3(0.3f, 0.3f, 0.3f), 0.08f, 1, 1f);
        }
    }

    private void EnsureBuffer()
    {
        if (m_system != null && m_particles.Length < m_system.maxParticles)
        {
            m_particles = new Particle[m_system.maxParticles];
        }
    }
}
