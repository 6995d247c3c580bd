using System.Numerics;
using Engine;
using Engine.Device;

/// <summary>
/// A drawbridge: the first shot swings the deck down in 0.5 s along the authored curve; when it lands the dust
/// plays and the route behind opens, so the crowd walks on only once the deck is down. Each bounce of the deck
/// plays a quieter landing sound.
/// </summary>
public sealed class Bridge : BlockingElement
{
    private const float SWING_DURATION = 0.5f;

    [Authored]
    private SceneObject? m_bridge = default;

    [Authored]
    private ParticleSystem? m_bridgePoofFX = default;

    [Authored]
    private Vector3 m_endRotation = default;

    [Authored]
    private Curve? m_easeCurve = default;

    [Authored]
    private int m_soundAmount = default;

    [Authored]
    private string m_bridgeImpactSound = string.Empty;

    private LandingSounds m_landing;

    /// <summary>True once the swing has ended and the route is open.</summary>
    public bool IsDown { get; private set; }

    protected override void OnUsed(Vector3 direction)
    {
        if (UseCount != 0 || m_bridge == null)
        {
            return;
        }

        m_landing.Start(DeckAngle());
        var tween = m_bridge.Transform.DoLocalRotate(m_endRotation, SWING_DURATION).SetLink(SceneObject);
        if (m_easeCurve != null)
        {
            tween.SetEase(m_easeCurve);
        }

        tween.OnComplete(OnSwingEnd);
    }

    protected override void OnUpdate()
    {
        if (UseCount > 0 && m_bridge != null)
        {
            var position = m_bridgePoofFX != null ? m_bridgePoofFX.Transform.Position : m_bridge.Transform.Position;
            m_landing.Step(DeckAngle(), 1f, strictTurn: false, m_soundAmount, m_bridgeImpactSound, position);
        }
    }

    private void OnSwingEnd()
    {
        m_bridgePoofFX?.Play();
        Haptics.Play(HapticKind.SoftImpact);
        IsDown = true;
        OnOpenAccess();
    }

    private float DeckAngle() => m_bridge != null ? LandingSounds.Degrees360(m_bridge.Transform.LocalEulerAngles.X) : 0f;
}
