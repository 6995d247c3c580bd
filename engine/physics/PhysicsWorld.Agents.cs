namespace Engine;

public sealed partial class PhysicsWorld
{
    /// <summary>The registered colliders, for the crowd's static-collider scan (read only).</summary>
    internal List<Collider> CollidersForCrowd
    {
        get
        {
            EnsureAttachments();
            return m_colliders;
        }
    }

    /// <summary>Per layer, the mask of layers it collides with (read only).</summary>
    internal int[] LayerCollisionMasks => m_layerCollisions;

    /// <summary>Changes whenever a collider registers (with <see cref="ColliderCount"/>, tells when the set changed).</summary>
    internal int ColliderGeneration => m_generation;
}
