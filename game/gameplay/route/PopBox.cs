using System.Numerics;
using Engine;

/// <summary>A box that every shot pushes along the shot; it always shows the hit mark.</summary>
public sealed class PopBox : Interactible
{
    [Authored]
    private float m_impactForce = default;

    private Rigidbody? m_body;

    public override bool ShouldDisplayHitMark() => true;

    protected override void OnStart() => m_body = GetComponent<Rigidbody>();

    protected override void OnUsed(Vector3 direction)
    {
        var body = m_body ?? GetComponent<Rigidbody>();
        body?.AddForce(direction * m_impactForce, ForceMode.Impulse);
    }
}
