using System.Numerics;
using Engine;

/// <summary>
/// The balloon power: ordinary shots (shot type BALLOON on its template) whose kills float away under a
/// balloon; its own muzzle effect on each shot, an idle effect at the muzzle while the trigger is up.
/// </summary>
public class BalloonLogic : RaycastLogic
{
    [Authored] protected ParticleSystem? m_customMuzzle;
    [Authored] protected ParticleSystem? m_idleFX;

    public override void Shoot(Vector2 pos, Ray ray, Vector3 bulletSpawnPos, Vector3 bulletDirection)
    {
        base.Shoot(pos, ray, bulletSpawnPos, bulletDirection);
        if (m_customMuzzle != null)
        {
            m_customMuzzle.Simulate(0f, withChildren: true, restart: true);
            m_customMuzzle.Play();
        }
    }

    public override void OnGunTriggerPressed(Vector2 pos, Ray ray, Vector3 bulletSpawnPos, Vector3 bulletDirection)
    {
        base.OnGunTriggerPressed(pos, ray, bulletSpawnPos, bulletDirection);
        if (m_idleFX == null)
        {
            return;
        }

        if (m_idleFX.IsPlaying)
        {
            m_idleFX.Stop();
        }

        m_idleFX.Transform.Position = Muzzle.Position;
    }

    public override void OnGunTriggerReleased()
    {
        base.OnGunTriggerReleased();
        if (m_idleFX != null && !m_idleFX.IsPlaying)
        {
            m_idleFX.Transform.Position = Muzzle.Position;
            m_idleFX.Play();
        }
    }

    private Transform Muzzle => Gun != null ? Gun.BulletSpawn : Transform;

    protected override void OnLateUpdate() => Transform.Position = Muzzle.Position;
}
