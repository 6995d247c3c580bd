using System.Numerics;
using Engine;

/// <summary>
/// The shot logic a gun carries, one at a time, made from the game settings' template for the current power.
/// <see cref="Step"/> runs every frame in the regular pass; the gun calls <see cref="OnGunTriggerPressed"/> every
/// frame the trigger is held (late pass, before any shot of that frame), then <see cref="Shoot"/> at its period.
/// </summary>
public abstract class GunLogic : Behaviour
{
    [Authored]
    protected ShotType m_shotType;

    /// <summary>Seconds between shots (a period).</summary>
    [Authored]
    protected float m_shootFrequency = 0.1f;

    /// <summary>Turn the gun towards each shot's direction.</summary>
    [Authored]
    protected bool m_autoRotateGun = true;

    /// <summary>The second gun's logic: its shots only show.</summary>
    public bool IsFake;

    public Gun? Gun { get; set; }

    public ShotType ShotType => m_shotType;

    public float ShootFrequency => m_shootFrequency;

    public bool AutoRotateGun => m_autoRotateGun;

    /// <summary>Fires one shot. <paramref name="pos"/> is the aim point in screen pixels, <paramref name="ray"/> the camera ray through it.</summary>
    public abstract void Shoot(Vector2 pos, Ray ray, Vector3 bulletSpawnPos, Vector3 bulletDirection);

    public abstract void OnGunTriggerPressed(Vector2 pos, Ray ray, Vector3 bulletSpawnPos, Vector3 bulletDirection);

    public abstract void OnGunTriggerReleased();

    /// <summary>Per-frame work, whatever the game state.</summary>
    protected virtual void Step()
    {
    }

    protected override void OnUpdate() => Step();
}
