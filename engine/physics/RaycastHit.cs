using System.Numerics;

namespace Engine;

/// <summary>Where a ray or sphere cast met a collider.</summary>
public struct RaycastHit
{
    public Vector3 Point { get; internal set; }

    /// <summary>Unit surface normal at the hit, facing the ray.</summary>
    public Vector3 Normal { get; internal set; }

    /// <summary>Distance along the cast from its origin.</summary>
    public float Distance { get; internal set; }

    public Collider Collider { get; internal set; }

    public readonly Rigidbody? Rigidbody => Collider?.AttachedRigidbody;

    /// <summary>The hit body's transform, or the collider's when it has no body.</summary>
    public readonly Transform? Transform
    {
        get
        {
            if (Collider == null)
            {
                return null;
            }

            var body = Collider.AttachedRigidbody;
            return body != null ? body.Transform : Collider.Transform;
        }
    }
}
