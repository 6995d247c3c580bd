using System.Numerics;
using Engine;

namespace LD_Elements;

/// <summary>
/// Keeps a crane's block level: each physics step its own up axis follows the cable's point, and while the
/// block is still its child the block's world rotation goes back to the one it started with.
/// </summary>
public sealed class CraneBlockCorrector : Behaviour
{
    [Authored]
    private Transform? m_pointToLookAt = default;

    [Authored]
    private SceneObject? m_concreteBlock = default;

    private Quaternion m_originalRotation = Quaternion.Identity;

    protected override void OnStart()
    {
        if (m_concreteBlock != null)
        {
            m_originalRotation = m_concreteBlock.Transform.Rotation;
        }
    }

    protected override void OnFixedUpdate()
    {
        if (m_pointToLookAt != null)
        {
            var up = m_pointToLookAt.Position - Transform.Position;
            if (up.LengthSquared() > 1e-8f)
            {
                Transform.Rotation = MathX.FromToRotation(Transform.Up, Vector3.Normalize(up)) * Transform.Rotation;
            }
        }

        if (m_concreteBlock != null && IsAlive(m_concreteBlock) && m_concreteBlock.Transform.Parent == Transform)
        {
            m_concreteBlock.Transform.Rotation = m_originalRotation;
        }
    }
}
