using System.Numerics;
using Engine;
using QuenLib;

namespace LD_Elements;

/// <summary>
/// A crane carrying a concrete block: the first shot frees the cable's end and swings it out along the crane's
/// right axis, paints the block, hook and ring in the used colour, and 0.6 s later lets the block go sideways,
/// spinning about the crane's forward axis.
/// </summary>
public sealed class TelescopicCrane : Interactible
{
    private const float CABLE_SPEED = 14f;
    private const float BLOCK_SPEED = 10f;
    private const float BLOCK_SPIN = 1.5f;
    private const float BLOCK_DELAY = 0.6f;

    [Authored]
    private Rigidbody? m_pointToDetach = default;

    [Authored]
    private LineRenderer? m_lineRenderer = default;

    [Authored]
    private Color m_usedColor = Color.Gray;

    [Authored]
    private SceneObject? m_concreteBlock = default;

    [Authored]
    private SceneObject? m_hook = default;

    [Authored]
    private SceneObject? m_ring = default;

    protected override void OnUsed(Vector3 direction)
    {
        if (UseCount != 0)
        {
            return;
        }

        FreedBodies.Recolor(m_lineRenderer, m_usedColor);
        if (m_pointToDetach != null)
        {
            m_pointToDetach.Constraints = RigidbodyConstraints.None;
            m_pointToDetach.Velocity += Transform.Right * CABLE_SPEED;
        }

        var used = SingletonHelper.Get<GameSettings>()?.OrangeUsedMaterial;
        if (used != null)
        {
            Paint(m_concreteBlock, used);
            Paint(m_hook, used);
            Paint(m_ring, used);
        }

        this.InvokeAfter(BLOCK_DELAY, ReleaseBlock);
    }

    private void ReleaseBlock()
    {
        if (m_concreteBlock == null || !IsAlive(m_concreteBlock))
        {
            return;
        }

        m_concreteBlock.Transform.SetParent(null, worldPositionStays: true);
        var body = m_concreteBlock.GetComponent<Rigidbody>();
        if (body == null)
        {
            return;
        }

        body.Constraints = RigidbodyConstraints.None;
        body.Velocity += Transform.Right * BLOCK_SPEED;
        body.AddTorque(Transform.Forward * BLOCK_SPIN, ForceMode.VelocityChange);
    }

    private static void Paint(SceneObject? part, Material material)
    {
        if (part == null)
        {
            return;
        }

        foreach (var renderer in part.GetComponentsInChildren<MeshRenderer>())
        {
            renderer.SharedMaterial = material;
        }
    }
}
