using System.Numerics;

namespace Engine;

/// <summary>
/// A collision seen from the receiving collider: the other collider and body, the contacts, and how hard
/// they met. The engine reuses one instance per event; it is valid only during the callback.
/// </summary>
public sealed class Collision
{
    private readonly ContactPoint[] m_contacts = new ContactPoint[Manifold.MaxPoints];
    private int m_count;

    internal Collision()
    {
    }

    /// <summary>The other collider.</summary>
    public Collider Collider { get; private set; } = null!;

    /// <summary>The receiving collider.</summary>
    public Collider ThisCollider { get; private set; } = null!;

    /// <summary>The other collider's body, if any.</summary>
    public Rigidbody? Rigidbody { get; private set; }

    /// <summary>The other body's transform, or the other collider's when it has no body.</summary>
    public Transform Transform => Rigidbody != null ? Rigidbody.Transform : Collider.Transform;

    /// <summary>The other collider's scene object.</summary>
    public SceneObject SceneObject => Collider.SceneObject;

    /// <summary>Velocity of the other side relative to this one at the contact, before the step resolved it.</summary>
    public Vector3 RelativeVelocity { get; private set; }

    /// <summary>Total impulse the step applied to this side (along the contact normals).</summary>
    public Vector3 Impulse { get; private set; }

    public int ContactCount => m_count;

    public ReadOnlySpan<ContactPoint> Contacts => m_contacts.AsSpan(0, m_count);

    public ContactPoint GetContact(int index)
    {
        if ((uint)index >= (uint)m_count)
        {
            throw new ArgumentOutOfRangeException(nameof(index), $"Contact {index} of {m_count}");
        }

        return m_contacts[index];
    }

    /// <summary>Copies the contacts into <paramref name="buffer"/>; returns how many were written.</summary>
    public int GetContacts(ContactPoint[] buffer)
    {
        var count = Math.Min(buffer.Length, m_count);
        Array.Copy(m_contacts, buffer, count);
        return count;
    }

    internal void Set(Collider self, Collider other, Rigidbody? otherBody, Vector3 relativeVelocity, Vector3 impulse)
    {
        ThisCollider = self;
        Collider = other;
        Rigidbody = otherBody;
        RelativeVelocity = relativeVelocity;
        Impulse = impulse;
        m_count = 0;
    }

    /// <summary>Drops the colliders once the callbacks are over, so the reused instance keeps no destroyed object alive.</summary>
    internal void Release()
    {
        ThisCollider = null!;
        Collider = null!;
        Rigidbody = null;
        Array.Clear(m_contacts, 0, m_count);
        m_count = 0;
    }

    internal void AddContact(Vector3 point, Vector3 normal, float separation)
    {
        if (m_count < m_contacts.Length)
        {
            m_contacts[m_count++] = new ContactPoint(point, normal, separation, ThisCollider, Collider);
        }
    }
}
