using System.Numerics;
using Engine;
using Engine.Device;
using Korvalet;
using QuenLib;

/// <summary>
/// The plain gun's shot logic, and the base of the power logics. A shot is decided at once by one raycast from
/// the camera through the aim point, with an aim assist that moves a near miss onto a pawn; a pooled bullet
/// visual then flies from the muzzle to the end point, and the hit resolves only when it arrives (in the regular
/// pass, only in INGAME, only if the collider still exists and is in the level): shootable elements are used, a pawn takes the shot,
/// and blood, impact and hole effects, the hit mark and haptics follow. A shot allocates nothing.
/// </summary>
public class RaycastLogic : GunLogic
{
    /// <summary>How far the shot's raycast reaches, and the length of the head-shot line.</summary>
    public const float RAY_LENGTH = 100f;

    /// <summary>Where a miss's bullet flies, along the shot's direction from the muzzle.</summary>
    public const float MISS_DISTANCE = 1000f;

    public const int BULLET_LAYER = 14;

    private const int AIM_ASSIST_BUFFER = 10;

    public static readonly int ShootPropertyId = Animator.StringToHash("Shoot");

    [Authored] protected bool m_useDefaultMuzzleFlash = true;
    [Authored] protected SceneObject? m_impactFX = null;
    [Authored] protected SceneObject? m_bulletHole = null;
    [Authored] protected SceneObject? m_bloodVFX = null;

    /// <summary>Units per second of the bullet visual.</summary>
    [Authored] protected float m_bulletSpeed = 300f;

    [Authored] protected LayerMask m_bulletLayerMask = Physics.DefaultRaycastLayers;
    [Authored] protected SceneObject? m_bulletTemplate = null;
    [Authored] protected LayerMask m_pawnLayers = Pawn.ZOMBIE_LAYER_MASK;
    [Authored] protected bool m_preventHaptic;
    [Authored] protected bool m_rotateImpactFX;

    /// <summary>Shot sound group per gun-shop page, indexed by <see cref="Rarity"/>.</summary>
    [Authored] protected string[] m_shootGunSound = Array.Empty<string>();
    [Authored] protected bool m_playSoundOnShoot = true;

    protected readonly Collider[] m_hitColliders = new Collider[AIM_ASSIST_BUFFER];
    protected readonly List<BulletDefinition> m_activeBullet = new(32);
    private readonly List<Interactible> m_interactibles = new(4);
    protected int m_rarity;

    /// <summary>The equipped gun's 0-based gun-shop page (1 epic, later pages legendary).</summary>
    public int Rarity => m_rarity;

    public IReadOnlyList<BulletDefinition> ActiveBullets => m_activeBullet;

    public SceneObject? BulletTemplate => m_bulletTemplate;

    /// <summary>
    /// The head-shot test: whether the shot's line, from <paramref name="p1"/> towards <paramref name="p2"/>,
    /// passes within <paramref name="radius"/> of <paramref name="center"/> in 3D, ahead of <paramref name="p1"/>.
    /// </summary>
    public static bool IntersectionPointSphere(Vector3 p1, Vector3 p2, Vector3 center, float radius)
    {
        var d = p2 - p1;
        var a = Vector3.Dot(d, d);
        if (MathF.Abs(a) < float.Epsilon)
        {
            return false;
        }

        // Nearest point of the segment to the centre.
        var t = Math.Clamp(Vector3.Dot(center - p1, d) / a, 0f, 1f);
        var nearest = p1 + (d * t);
        return Vector3.DistanceSquared(nearest, center) <= radius * radius;
    }

    /// <summary>The firing period from the tunables: the weapon upgrade level, then the gun's rarity.</summary>
    public static float TunedPeriod(int weaponUpgradeLevel, int rarity)
    {
        var baseFrequency = Dosage.ShotFrequency.GetValue();
        var period = baseFrequency - (baseFrequency * weaponUpgradeLevel * Dosage.FireRateIncreasePerWeaponUpgrade.GetValue());
        if (Dosage.GunRarityImpactFireRate.GetValue() && rarity >= 1)
        {
            period -= baseFrequency * (rarity == 1 ? Dosage.FireRateEpicGunPercent.GetValue() : Dosage.FireRateLegendaryGunPercent.GetValue());
        }

        return period;
    }

    public override void Shoot(Vector2 pos, Ray ray, Vector3 bulletSpawnPos, Vector3 bulletDirection)
    {
        Gun?.Animator?.SetBool(ShootPropertyId, true);
        if (m_useDefaultMuzzleFlash)
        {
            Gun?.PlayMuzzleFlash();
        }

        if (m_playSoundOnShoot)
        {
            PlayShotSound();
        }

        var bullet = TakeBullet(bulletSpawnPos, bulletDirection);
        var definition = new BulletDefinition
        {
            StartPos = bulletSpawnPos,
            StartAt = Time.TimeSinceStart,
            Bullet = bullet!,
            Ray = ray,
        };

        if (Physics.Raycast(ray, out var hit, RAY_LENGTH, m_bulletLayerMask, QueryTriggerInteraction.Ignore))
        {
            definition.HasHit = true;
            definition.EndPos = hit.Point;
            definition.HitCollider = ChooseCollider(hit);
            definition.HitNormal = hit.Normal;
        }
        else
        {
            definition.EndPos = bulletSpawnPos + (bulletDirection * MISS_DISTANCE);
        }

        var speed = MathF.Max(m_bulletSpeed, 0.001f);
        definition.EndAt = definition.StartAt + (Vector3.Distance(definition.EndPos, definition.StartPos) / speed);
        m_activeBullet.Add(definition);
    }

    public override void OnGunTriggerPressed(Vector2 pos, Ray ray, Vector3 bulletSpawnPos, Vector3 bulletDirection)
    {
    }

    public override void OnGunTriggerReleased() => Gun?.Animator?.SetBool(ShootPropertyId, false);

    /// <summary>Pools, and for the plain gun the tuned period and the gun's rarity.</summary>
    protected virtual void StartUp()
    {
        if (m_bulletTemplate != null)
        {
            MasterPool.RegisterObject(m_bulletTemplate, false, 10);
        }

        if (m_shotType == ShotType.RAYCAST)
        {
            m_rarity = EquippedGunPage();
            var upgrade = SingletonHelper.Get<SaveManager>()?.MainData.WeaponUpgradeLevel ?? 0;
            m_shootFrequency = TunedPeriod(upgrade, m_rarity);
        }

        RegisterEffect(m_impactFX);
        RegisterEffect(m_bulletHole);
        if (Dosage.EnableBlood.GetValue())
        {
            RegisterEffect(m_bloodVFX);
        }
    }

    protected override void OnStart() => StartUp();

    /// <summary>Moves the bullets in flight; those due arrive, last first.</summary>
    protected override void Step()
    {
        var now = Time.TimeSinceStart;
        for (var i = m_activeBullet.Count - 1; i >= 0; i--)
        {
            var bullet = m_activeBullet[i];
            if (bullet.EndAt < now)
            {
                m_activeBullet.RemoveAt(i);
                OnBulletEnd(bullet);
                continue;
            }

            var span = bullet.EndAt - bullet.StartAt;
            var t = span > 0f ? Math.Clamp((now - bullet.StartAt) / span, 0f, 1f) : 1f;
            if (EngineObject.IsAlive(bullet.Bullet))
            {
                bullet.Bullet.Transform.Position = bullet.StartPos + ((bullet.EndPos - bullet.StartPos) * t);
            }
        }
    }

    /// <summary>Bullets still in flight go back to their pool with the logic (a power change destroys it).</summary>
    protected override void OnDestroyed()
    {
        foreach (var bullet in m_activeBullet)
        {
            ReturnBullet(bullet.Bullet);
        }

        m_activeBullet.Clear();
    }

    protected virtual void OnBulletEnd(in BulletDefinition bullet)
    {
        var collider = bullet.HitCollider;
        var state = SingletonHelper.Get<QGameManager>()?.State;
        // A pawn gone back to its pool during the flight is as gone as a destroyed one: hitting it would kill
        // and pay for a pawn that is no longer in the level.
        if (!IsFake && bullet.HasHit && state == QEGameState.INGAME && EngineObject.IsAlive(collider)
            && collider!.SceneObject.ActiveInHierarchy)
        {
            Resolve(bullet, collider);
        }

        ReturnBullet(bullet.Bullet);
    }

    private void Resolve(in BulletDefinition bullet, Collider collider)
    {
        var showImpact = true;
        var showHitMark = false;
        var hapticHandled = false;
        m_interactibles.Clear();
        collider.SceneObject.GetComponents(m_interactibles);
        if (m_interactibles.Count > 0)
        {
            showImpact = false;
            foreach (var element in m_interactibles)
            {
                showImpact |= element.ShouldDisplayImpactFX();
                showHitMark |= element.ShouldDisplayHitMark();
                hapticHandled |= element.ShallPlayInternalHaptic();
            }

            var direction = Gun != null ? Gun.Transform.Forward : bullet.Ray.Direction;
            foreach (var element in m_interactibles)
            {
                element.Use(direction);
            }

            m_interactibles.Clear();
        }

        var layer = collider.SceneObject.Layer;
        if ((m_pawnLayers.Value & (1 << layer)) != 0)
        {
            if (!m_preventHaptic)
            {
                Haptics.Play(HapticKind.LightImpact);
            }

            var pawn = collider.AttachedRigidbody?.SceneObject.GetComponent<Pawn>();
            if (pawn != null)
            {
                var headShot = IsHeadShot(pawn, bullet.Ray);
                if (headShot)
                {
                    showImpact = false;
                }

                if (m_bloodVFX != null && BloodSettings.bloodEnabled && Dosage.EnableBlood.GetValue())
                {
                    // Blood switched on by the tuning editor after the start-up step has no pool yet.
                    RegisterEffect(m_bloodVFX);
                    PlayEffect(m_bloodVFX, bullet.EndPos, FacingAlong(bullet.HitNormal));
                }

                pawn.OnShot(m_shotType, bullet.Ray.Direction, headShot);
            }

            DisplayHitMark();
            hapticHandled = true;
        }
        else if (showHitMark)
        {
            DisplayHitMark();
        }

        if (showImpact && m_impactFX != null)
        {
            if (m_rotateImpactFX)
            {
                PlayEffect(m_impactFX, bullet.EndPos + (bullet.HitNormal * 0.01f), FacingAlong(bullet.HitNormal));
            }
            else
            {
                PlayEffect(m_impactFX, bullet.EndPos, Quaternion.Identity);
            }
        }

        if (m_bulletHole != null && layer == BULLET_LAYER)
        {
            PlayEffect(m_bulletHole, bullet.EndPos + (bullet.HitNormal * 0.02f), FacingAlong(bullet.HitNormal));
        }

        if (!hapticHandled && !m_preventHaptic)
        {
            Haptics.Play(HapticKind.Selection);
        }
    }

    /// <summary>Head shots count with the plain gun only, once the camera has reached the end of its route.</summary>
    private static bool IsHeadShot(Pawn pawn, Ray ray)
    {
        if (!Dosage.EnableHeadShot.GetValue())
        {
            return false;
        }

        var camera = SingletonHelper.Get<CameraController>();
        if (camera == null || !camera.HasArrivedToEndPoint)
        {
            return false;
        }

        if ((SingletonHelper.Get<InputController>()?.BulletType ?? BulletType.RAYCAST) != BulletType.RAYCAST)
        {
            return false;
        }

        var head = pawn.HeadCollider;
        if (head == null)
        {
            return false;
        }

        var radius = head switch
        {
            SphereCollider sphere => sphere.Radius,
            CapsuleCollider capsule => capsule.Radius,
            _ => 0f,
        } * head.Transform.LossyScale.X;
        var direction = Vector3.Normalize(ray.Direction);
        return IntersectionPointSphere(ray.Origin, ray.Origin + (direction * RAY_LENGTH), head.Transform.Position, radius);
    }

    /// <summary>
    /// The collider a hit resolves on: a pawn or an unused element keeps it; otherwise the pawn collider nearest
    /// the hit point within the aim-assist radius, if any.
    /// </summary>
    private Collider ChooseCollider(in RaycastHit hit)
    {
        var collider = hit.Collider;
        if ((m_pawnLayers.Value & (1 << collider.SceneObject.Layer)) != 0)
        {
            return collider;
        }

        m_interactibles.Clear();
        collider.SceneObject.GetComponents(m_interactibles);
        foreach (var element in m_interactibles)
        {
            if (element.ShouldUseAimAssist())
            {
                m_interactibles.Clear();
                return collider;
            }
        }

        m_interactibles.Clear();
        var count = Physics.OverlapSphereNonAlloc(hit.Point, Dosage.AimAssistRadius.GetValue(), m_hitColliders, m_pawnLayers, QueryTriggerInteraction.Ignore);
        var best = collider;
        var bestDistance = float.MaxValue;
        for (var i = 0; i < count; i++)
        {
            var distance = Vector3.DistanceSquared(m_hitColliders[i].Transform.Position, hit.Point);
            if (distance < bestDistance)
            {
                bestDistance = distance;
                best = m_hitColliders[i];
            }

            m_hitColliders[i] = null!;
        }

        return best;
    }

    private SceneObject? TakeBullet(Vector3 position, Vector3 direction)
    {
        if (m_bulletTemplate == null)
        {
            return null;
        }

        return MasterPool.SpawnObject(m_bulletTemplate, position, MathX.LookRotation(direction, Vector3.UnitY));
    }

    private void ReturnBullet(SceneObject? bullet)
    {
        if (m_bulletTemplate != null && EngineObject.IsAlive(bullet))
        {
            MasterPool.ReturnObject(m_bulletTemplate, bullet!, disableObject: true);
        }
    }

    private void PlayShotSound()
    {
        if (m_shootGunSound.Length == 0)
        {
            return;
        }

        var group = m_shootGunSound[Math.Clamp(m_rarity, 0, m_shootGunSound.Length - 1)];
        if (string.IsNullOrEmpty(group))
        {
            return;
        }

        var slowmo = SingletonHelper.Get<SlowmoManager>();
        var pitch = slowmo != null && slowmo.HasConstantSlowMo ? 1f : Easing.Ease(EasingType.QUAD_OUT, Time.TimeScale);
        Audio.PlayGroup(group, 1f, pitch);
    }

    private static void DisplayHitMark() => SingletonHelper.Get<CrossHairManager>()?.DisplayCrossHair();

    private static void RegisterEffect(SceneObject? template)
    {
        if (template != null)
        {
            MasterPool.RegisterObject(template, true, 10);
        }
    }

    /// <summary>An effect from its ring (one still playing starts over), played at the pose.</summary>
    private static void PlayEffect(SceneObject template, Vector3 position, Quaternion rotation)
    {
        var effect = MasterPool.RetrieveObject<SceneObject>(template);
        if (effect.ActiveSelf)
        {
            effect.SetActive(false);
        }

        effect.Transform.SetPositionAndRotation(position, rotation);
        effect.SetActive(true);
        var particles = effect.GetComponent<ParticleSystem>();
        if (particles != null)
        {
            particles.Restart();
            particles.Play();
        }
    }

    private static Quaternion FacingAlong(Vector3 normal) =>
        normal.LengthSquared() > 1e-6f ? MathX.LookRotation(normal, MathF.Abs(normal.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY) : Quaternion.Identity;

    /// <summary>The gun shop's page of the equipped gun skin (a golden gun counts as its base gun); 0 without one.</summary>
    private static int EquippedGunPage()
    {
        var save = SingletonHelper.Get<SaveManager>();
        var skin = save?.MainData.EquippedSkin.GetCurrentSkin(SkinCategory.GUN);
        var shop = ShopUIManager.Shops.Length > (int)ShopType.GUN ? ShopUIManager.Shops[(int)ShopType.GUN] : null;
        if (skin == null || shop == null)
        {
            return 0;
        }

        var real = shop.GetRealSkin(skin);
        return Math.Max(0, shop.GetPageForItem(real));
    }
}
