using System.Numerics;
using Engine;
using Engine.Device;
using Korvalet;
using QuenLib;

/// <summary>The pawn's side of the laser, fire and balloon powers: damage ticks, burning, the cut into halves.</summary>
public sealed partial class Pawn
{
    /// <summary>Life a laser tick takes.</summary>
    public const float LASER_TICK_DAMAGE = 0.5f;

    /// <summary>Life a fire tick takes.</summary>
    public const float FIRE_TICK_DAMAGE = 0.15f;

    /// <summary>The colour a burning pawn chars towards as it dissolves.</summary>
    public static readonly Color BURNT_COLOR = new(0.12f, 0.09f, 0.07f);

    /// <summary>A burning pawn is slowed once, in the step it catches fire for good (hits and its own step may both see it).</summary>
    private bool m_fireSlowed;

    /// <summary>
    /// Adds burning: the first touch puts on the skin's dissolve material, the charred colour and a burning
    /// effect; below the hold duration the burn grows by <paramref name="amount"/>, then by the hold multiple
    /// of it up to the kill duration, then no more (the pawn burns on by itself).
    /// </summary>
    public partial void ApplyFire(float amount)
    {
        if (m_effectType != EffectType.FIRE)
        {
            m_fireSlowed = false;
            var material = CrowdManager.Instance?.GetCurrentSkin()?.DissolveMaterial;
            if (material != null)
            {
                SetSkinMaterial(material);
            }

            m_propertyBlock.SetColor(ShaderProperties.BurntColor, BURNT_COLOR);
            var fx = PawnFXManager.PlayFX(PawnFXManager.Instance?.InFireFX, Transform.Position);
            fx?.GetComponent<FireFX>()?.OnSpawn(this);
        }

        m_effectType = EffectType.FIRE;
        var hold = Dosage.FireHoldDuration.GetValue();
        if (m_effectDuration < hold)
        {
            m_effectDuration += amount;
        }
        else if (m_effectDuration < Dosage.FireKillDuration.GetValue())
        {
            m_effectDuration += Dosage.FireHoldMultiplier.GetValue() * amount;
        }

        FireDamageStep();
    }

    /// <summary>Each laser tick (0.04 s of beam contact by default) takes half a life; a kill cuts the pawn in two.</summary>
    partial void LaserDamageStep()
    {
        if (m_effectDuration < Dosage.LaserKillDuration.GetValue())
        {
            return;
        }

        PawnFXManager.PlaySound2D(PawnFXManager.Instance?.HitMarkerSound ?? string.Empty);
        m_effectDuration = 0f;
        Haptics.Play(HapticKind.LightImpact);
        Life -= LASER_TICK_DAMAGE;
        if (Life > 0f || m_inRagdoll)
        {
            return;
        }

        Life = 0f;
        SetRagdollEnabled(true, false, true, false, false);
        CutInHalves();
    }

    /// <summary>
    /// The burn shows as a dissolve from whole (no burn) to gone (the dissolve duration). Once caught for good
    /// the pawn leaves the clip player, slows, loses life each time its burn passes the kill duration, and is
    /// removed when the burn passes the dissolve duration, dead or not.
    /// </summary>
    partial void FireDamageStep()
    {
        var dissolveDuration = Dosage.FireDissolveDuration.GetValue();
        if (m_effectType != EffectType.FIRE)
        {
            // The burn ran down: whole again, the charred colour dropped with the overrides.
            m_dissolve = 0f;
            ClearDissolve();
            return;
        }

        SetDissolve(dissolveDuration > 0f ? Math.Clamp((dissolveDuration - m_effectDuration) / dissolveDuration, 0f, 1f) : 0f);
        var hold = Dosage.FireHoldDuration.GetValue();
        if (m_effectDuration < hold)
        {
            return;
        }

        UpdateInstancingMode(InstancingMode.FORCE_OFF, preventIfForceOff: false);
        if (m_lastEffectDuration < hold && !m_fireSlowed)
        {
            m_fireSlowed = true;
            m_speed *= Dosage.FireSpeedMultiplier.GetValue();
        }

        if (m_effectDuration > Dosage.FireKillDuration.GetValue() && !m_inRagdoll)
        {
            m_effectDuration = hold;
            PawnFXManager.PlaySound2D(PawnFXManager.Instance?.HitMarkerSound ?? string.Empty);
            Life -= FIRE_TICK_DAMAGE;
            if (Life <= 0f)
            {
                Life = 0f;
                SetRagdollEnabled(true, false, false, false, false);
                if (FireLogic.TimeSinceLastHaptic > Rand.Range(0.08f, 0.1f))
                {
                    Haptics.Play(HapticKind.LightImpact);
                    FireLogic.TimeSinceLastHaptic = 0f;
                }
            }
        }

        if (m_effectDuration > dissolveDuration && SceneObject.ActiveSelf)
        {
            Unspawn();
        }
    }

    partial void OnBalloonSpawned(SceneObject balloon, Rigidbody limb) => balloon.GetComponent<Balloon>()?.OnSpawn(this, limb.Transform);

    /// <summary>The bone the pose is copied from: the ragdoll's first body (the hips), else the skeleton root.</summary>
    private Transform? BoneRoot => m_ragdollRigidbodies.Length > 0 && m_ragdollRigidbodies[0] != null ? m_ragdollRigidbodies[0].Transform : m_skeletonRoot;

    /// <summary>
    /// Replaces the dead pawn by the current skin's two half corpses in its pose, thrown apart by an explosion
    /// under each, and removes the pawn.
    /// </summary>
    private void CutInHalves()
    {
        var skin = CrowdManager.Instance?.GetCurrentSkin();
        var rotation = m_characterTransform != null ? m_characterTransform.Rotation : Transform.Rotation;
        var position = Transform.Position;
        var top = HalfCorpse.Take(skin?.TopTemplate, position, rotation);
        var bottom = HalfCorpse.Take(skin?.BottomTemplate, position, rotation);
        var bones = BoneRoot;
        if (top != null && bottom != null && bones != null && top.Hips != null && bottom.Hips != null)
        {
            top.Hips.Transform.Position = bones.Position;
            bottom.Hips.Transform.Position = bones.Position;
            top.ResetVelocities();
            bottom.ResetVelocities();
            if (CopyCutPose(top.CorpseType, bones, top.Hips.Transform, bottom.Hips.Transform))
            {
                Push(top.Hips, position, 0.5f);
                Push(bottom.Hips, position, 0f);
            }
        }

        Unspawn();
    }

    /// <summary>Biped: the chest goes on top, the legs below. Dino: the tail end on top, legs and neck below.</summary>
    private static bool CopyCutPose(CorpseType type, Transform bones, Transform top, Transform bottom)
    {
        switch (type)
        {
            case CorpseType.BIPED:
                CopyChildPose(bones, 2, top, 0);
                CopyChildPose(bones, 0, bottom, 0);
                CopyChildPose(bones, 1, bottom, 1);
                return true;
            case CorpseType.DINO:
                top.Rotation = bones.Rotation;
                bottom.Rotation = bones.Rotation;
                CopyChildPose(bones, 3, top, 0);
                CopyChildPose(bones, 0, bottom, 0);
                CopyChildPose(bones, 1, bottom, 1);
                CopyChildPose(bones, 2, bottom, 2);
                return true;
            default:
                return false;
        }
    }

    private static void CopyChildPose(Transform from, int fromIndex, Transform to, int toIndex)
    {
        if (fromIndex < from.ChildCount && toIndex < to.ChildCount)
        {
            CopyPose(from.GetChild(fromIndex), to.GetChild(toIndex));
        }
    }

    private static void Push(Rigidbody hips, Vector3 position, float upwards)
    {
        var centre = position + new Vector3(Rand.Range(-0.5f, 0.5f), 0f, Rand.Range(-0.5f, 0.5f));
        hips.AddExplosionForce(Rand.Range(100f, 180f) * 11f, centre, 10f, upwards);
    }
}
