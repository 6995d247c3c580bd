/*
 * Each call of the press override carries one held frame: it raycasts, derives the beam's end from
 * the hit, then turns the gun and places both beam objects from that one end point. It does not
 * call the base press, so it fires no shot itself. The pressed flag, set late in that call and
 * cleared by the release, tells the first held frame from later ones and pairs the haptic's start
 * with its stop. The sound handle does the same for the loop, which release, disabling and
 * destruction all end through one helper.
 */
using System.Numerics;
using Engine;
using Korvalet;
using Korvalet.Internal.Strumel.Feel;

/// <summary>
/// The laser power's shot logic: while the trigger is held a beam joins the muzzle to the aimed point (its end
/// trailing the aim by <see cref="laserRigidity"/> from the second held frame on), with a ground effect where it
/// touches, a looped sound and a continuous haptic; the damage comes from ordinary shots at the logic's period,
/// whose shot type (authored: LASER, or FIRE for the fire logic) the pawns turn into their power effect.
/// </summary>
public class LaserLogic : RaycastLogic
{
    /// <summary>How far the beam's own raycast reaches.</summary>
    public const float BEAM_RAY_LENGTH = 100f;

    [Authored] protected Varno_Laser? m_laser;
    [Authored] protected Varno_Laser2? m_laser2;
    [Authored] protected AnimatorController? m_overrideController;
    [Authored] protected ParticleSystem? m_groundFX;
    [Authored] protected ParticleSystem? m_idleFX;
    [Authored] protected LayerMask m_layerToPlayFX;

    /// <summary>Width factor per second the line beam grows and shrinks by.</summary>
    [Authored] protected float m_growSpeed = 2f;

    /// <summary>How fast the beam's end follows the aim (0: at once).</summary>
    [Authored] public float laserRigidity;

    [Authored] protected float m_hapticIntensity = 0.15f;
    [Authored] protected float m_hapticSharpness = 0.8f;

    /// <summary>
    /// Full width of the line beam, read from the beam in StartUp; presses widen towards it.
    /// </summary>
    protected float m_baseWidth = 1f;
    protected Vector3 m_lastEndPos;
    /// <summary>
    /// Unscaled seconds since the last ground particle, counted only during held frames.
    /// </summary>
    protected float m_lastFXTime;
    protected AudioHandle m_shootLoop;
    protected bool m_pressed;

    public Varno_Laser? LineBeam => m_laser;

    public Varno_Laser2? ParticleBeam => m_laser2;

    public Vector3 LastEndPos => m_lastEndPos;

    public bool Pressed => m_pressed;

    public bool HasShootLoop => m_shootLoop.IsValid;

    public override void OnGunTriggerPressed(Vector2 pos, Ray ray, Vector3 bulletSpawnPos, Vector3 bulletDirection)
    {
        var dt = Time.DeltaTime;
        m_lastFXTime += Time.UnscaledDeltaTime;
        // A valid handle means the loop already plays, so later held frames do not stack another
        // one.
        if (!m_shootLoop.IsValid && m_shootGunSound.Length > 0 && !string.IsNullOrEmpty(m_shootGunSound[0]))
        {
            m_shootLoop = Audio.PlayGroup(m_shootGunSound[0], 1f, 1f, loop: true);
        }

        if (m_laser != null)
        {
            m_laser.EnablePrepare();
            m_laser.WidthMultiplier = MathX.MoveTowards(m_laser.WidthMultiplier, m_baseWidth, dt * m_growSpeed);
        }

        m_laser2?.EnablePrepare();

        var hasHit = Physics.Raycast(ray, out var hit, BEAM_RAY_LENGTH, m_bulletLayerMask, QueryTriggerInteraction.Ignore);
        if (hasHit)
        {
            // The first held frame snaps to the hit, because the stored end still belongs to the
            // previous press. With rigidity 10 and a 0.02 s frame the end covers 0.2 of the
            // remaining way; the clamp stops a long frame overshooting.
            m_lastEndPos = laserRigidity != 0f && m_pressed
                ? Vector3.Lerp(m_lastEndPos, hit.Point, Math.Clamp(laserRigidity * dt, 0f, 1f))
                : hit.Point;
            if (m_groundFX != null && (m_layerToPlayFX.Value & (1 << hit.Collider.SceneObject.Layer)) != 0 && m_lastFXTime > 0.01f)
            {
                // The small offset along the normal keeps the effect off the surface. On
                // near-level ground the normal is almost parallel to Y, which cannot serve as the
                // up vector there, so Z replaces it.
                m_groundFX.Transform.SetPositionAndRotation(m_lastEndPos + (hit.Normal * 0.01f), MathX.LookRotation(hit.Normal, MathF.Abs(hit.Normal.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY));
                var emit = new EmitParams { position = m_lastEndPos + (hit.Normal * 0.01f) };
                m_groundFX.Emit(emit, 1);
                m_lastFXTime = 0f;
            }
        }
        else
        {
            // A miss moves the end at once, without trailing.
            m_lastEndPos = bulletSpawnPos + (bulletDirection * MISS_DISTANCE);
            hit = default;
        }

        // Must run before the flag is set below, or the haptic would never start.
        if (!m_pressed && !IsFake)
        {
            HapticEngine.StartContinuous(m_hapticIntensity, m_hapticSharpness);
        }

        var muzzle = Gun != null ? Gun.BulletSpawn : Transform;
        if (m_idleFX != null)
        {
            if (m_idleFX.IsPlaying)
            {
                m_idleFX.Stop();
            }

            m_idleFX.Transform.Position = muzzle.Position;
        }

        var toEnd = m_lastEndPos - muzzle.Position;
        // Normalizing a zero vector gives NaN, so an end within about 0.0001 units of the muzzle
        // keeps the muzzle's own rotation.
        var look = toEnd.LengthSquared() > 1e-8f ? MathX.LookRotation(Vector3.Normalize(toEnd), Vector3.UnitY) : muzzle.Rotation;
        if (Gun != null)
        {
            Gun.Transform.Rotation = look;
        }

        m_pressed = true;
        if (m_laser != null)
        {
            m_laser.Transform.SetPositionAndRotation(muzzle.Position, look);
            m_laser.RaycastHit = hit;
            m_laser.UpdateLaserPos();
        }

        if (m_laser2 != null)
        {
            m_laser2.Transform.SetPositionAndRotation(muzzle.Position, look);
            m_laser2.RaycastHit = hit;
            m_laser2.UpdateLaserPos();
        }
    }

    public override void OnGunTriggerReleased()
    {
        base.OnGunTriggerReleased();
        if (m_laser != null)
        {
            m_laser.DisablePrepare();
            // One call shrinks the beam by one step only: from width 1 at speed 2, closing takes
            // half a second of repeated calls.
            m_laser.WidthMultiplier = MathX.MoveTowards(m_laser.WidthMultiplier, 0f, Time.DeltaTime * m_growSpeed);
        }

        m_laser2?.DisablePrepare();
        FadeOutLoop();
        if (m_idleFX != null && !m_idleFX.IsPlaying)
        {
            m_idleFX.Transform.Position = (Gun != null ? Gun.BulletSpawn : Transform).Position;
            m_idleFX.Play();
        }

        // Repeated release calls skip this, since the flag is already down.
        if (m_pressed && !IsFake)
        {
            HapticEngine.StopContinuous();
        }

        m_pressed = false;
    }

    protected override void StartUp()
    {
        base.StartUp();
        if (Gun?.Animator != null && m_overrideController != null)
        {
            Gun.Animator.Controller = m_overrideController;
        }

        if (m_laser != null)
        {
            m_baseWidth = m_laser.WidthMultiplier;
        }
    }

    protected override void OnDisable() => FadeOutLoop();

    protected override void OnDestroyed()
    {
        FadeOutLoop();
        // Destroyed while held, the logic stops its own haptic here instead of relying on a
        // release.
        if (m_pressed && !IsFake)
        {
            HapticEngine.StopContinuous();
            m_pressed = false;
        }

        base.OnDestroyed();
    }

    private void FadeOutLoop()
    {
        if (m_shootLoop.IsValid)
        {
            m_shootLoop.FadeOut(0.2f);
            // Clearing the handle makes further calls harmless and lets the next press start a new
            // loop.
            m_shootLoop = default;
        }
    }
}
