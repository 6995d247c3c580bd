using Engine;

/// <summary>A barrel that also goes off when it lands on something of <see cref="m_impactMask"/>; it chains like any barrel.</summary>
public sealed class FallingExplosiveBarrel : ExplosiveBarrel, ICollisionHandler
{
    [Authored]
    private LayerMask m_impactMask = default;

    [Authored]
    private Rigidbody? m_body = default;

    [Authored]
    private bool m_canExplodeIfBodyFrozen = default;

    public FallingExplosiveBarrel()
    {
        m_canBeShot = true;
    }

    public void OnCollisionEnter(Collision collision)
    {
        if (!m_canExplodeIfBodyFrozen && AreaBlow.IsFrozen(m_body))
        {
            return;
        }

        if (((int)m_impactMask & (1 << collision.SceneObject.Layer)) != 0)
        {
            // Explode runs once even when the barrel touches several objects in one step.
            Explode();
        }
    }
}
