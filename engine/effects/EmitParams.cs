/*
 * Carries optional particle values, each guarded by a Has flag that its setter turns on, so a
 * reader can tell an assigned zero from a value never set. The flags have private setters and
 * nothing here turns one off; a default struct value starts with all of them false. A getter read
 * before any assignment returns the zero default, so check the flag first.
 */
using System.Numerics;

namespace Engine;

/// <summary>Overrides for particles emitted by <see cref="ParticleSystem.Emit(in EmitParams, int)"/>; unset values come from the system.</summary>
public struct EmitParams
{
    private Vector3 m_position;
    private Vector3 m_velocity;
    private Vector3 m_rotation;
    private Vector3 m_size;
    private Color m_color;
    private float m_lifetime;

    public bool HasPosition { get; private set; }

    public bool HasVelocity { get; private set; }

    public bool HasRotation { get; private set; }

    public bool HasSize { get; private set; }

    public bool HasColor { get; private set; }

    public bool HasLifetime { get; private set; }

    /// <summary>Birth position in simulation space (the shape is not applied).</summary>
    public Vector3 position
    {
        readonly get => m_position;
        set
        {
            m_position = value;
            HasPosition = true;
        }
    }

    public Vector3 velocity
    {
        readonly get => m_velocity;
        set
        {
            m_velocity = value;
            HasVelocity = true;
        }
    }

    /// <summary>Euler degrees.</summary>
    public Vector3 rotation3D
    {
        readonly get => m_rotation;
        set
        {
            m_rotation = value;
            HasRotation = true;
        }
    }

    /// <summary>
    /// Shares m_size and HasSize with startSize3D, so the later assignment wins. Setting 2 stores
    /// (2, 2, 2); after startSize3D is set to (1, 3, 5) this reads back 1, the X part.
    /// </summary>
    public float startSize
    {
        readonly get => m_size.X;
        set
        {
            m_size = new Vector3(value);
            HasSize = true;
        }
    }

    public Vector3 startSize3D
    {
        readonly get => m_size;
        set
        {
            m_size = value;
            HasSize = true;
        }
    }

    public Color startColor
    {
        readonly get => m_color;
        set
        {
            m_color = value;
            HasColor = true;
        }
    }

    public float startLifetime
    {
        readonly get => m_lifetime;
        set
        {
            m_lifetime = value;
            HasLifetime = true;
        }
    }
}
