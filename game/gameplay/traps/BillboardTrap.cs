using System.Numerics;
using Engine;

namespace LD_Elements;

/// <summary>
/// A billboard on a support: the first shot knocks the support away and tips the billboard flat with a
/// bounce, showing its killer object (the obstacle that does the harm); each bounce plays a quieter sound.
/// </summary>
public sealed class BillboardTrap : Interactible
{
    private const float SUPPORT_FORCE = 200f;
    private const float SUPPORT_FORCE_RADIUS = 4f;
    private const float SUPPORT_UPWARDS = 5f;
    private const float FALL_DURATION = 0.8f;

    [Authored]
    private SceneObject? m_support = default;

    [Authored]
    private SceneObject? m_killerObject = default;

    [Authored]
    private int m_soundAmount = default;

    [Authored]
    private string m_billboardImpactSound = string.Empty;

    private LandingSounds m_landing;

    protected override void OnCreated() => m_killerObject?.SetActive(false);

    protected override void OnUsed(Vector3 direction)
    {
        if (UseCount != 0)
        {
            return;
        }

        var support = m_support?.GetComponent<Rigidbody>();
        if (support != null)
        {
            support.Constraints = RigidbodyConstraints.None;
            support.AddExplosionForce(SUPPORT_FORCE, support.Transform.Position - (2f * direction), SUPPORT_FORCE_RADIUS, SUPPORT_UPWARDS);
        }

        m_landing.Start(ZAngle());
        Transform.DoLocalRotate(new Vector3(0f, 0f, -90f), FALL_DURATION).SetEase(Ease.OutBounce).SetLink(SceneObject);
        m_killerObject?.SetActive(true);
    }

    protected override void OnUpdate()
    {
        if (UseCount > 0)
        {
            m_landing.Step(ZAngle(), -1f, strictTurn: false, m_soundAmount, m_billboardImpactSound, Transform.Position);
        }
    }

    private float ZAngle() => LandingSounds.Degrees360(Transform.LocalEulerAngles.Z);
}
