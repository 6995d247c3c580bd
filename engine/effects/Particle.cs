using System.Numerics;

namespace Engine;

/// <summary>One live particle; positions and velocities are in the system's simulation space.</summary>
public struct Particle
{
    public Vector3 position;
    public Vector3 velocity;

    /// <summary>Euler degrees.</summary>
    public Vector3 rotation;

    /// <summary>Degrees per second.</summary>
    public Vector3 angularVelocity;

    public Vector3 startSize;
    public Color startColor;
    public float startLifetime;
    public float remainingLifetime;
    public uint randomSeed;

    /// <summary>0 at birth, 1 at death.</summary>
    public readonly float Age01 => startLifetime <= 0f ? 1f : Math.Clamp(1f - remainingLifetime / startLifetime, 0f, 1f);
}
