using System.Numerics;
using Engine;

/// <summary>One bullet in flight: its visual flies from the muzzle to the end point and the hit resolves on arrival.</summary>
public struct BulletDefinition
{
    public Vector3 StartPos;
    public Vector3 EndPos;

    /// <summary>Game time (scaled seconds) of the shot and of the arrival.</summary>
    public float StartAt;
    public float EndAt;

    public SceneObject Bullet;

    /// <summary>The shot's raycast hit something.</summary>
    public bool HasHit;

    public Ray Ray;

    /// <summary>The collider the hit resolves on; null for a miss.</summary>
    public Collider? HitCollider;

    /// <summary>The raycast's surface normal; zero for a miss.</summary>
    public Vector3 HitNormal;
}
