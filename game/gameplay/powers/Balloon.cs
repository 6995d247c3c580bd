using System.Numerics;
using Engine;
using QuenLib;

/// <summary>
/// The balloon a dead pawn floats away under, tied to one ragdoll limb. It grows to its size and trails the
/// limb in the late pass; once the pawn or the limb is gone it hides and goes back to its pool. The pawn's model
/// rises with its ragdoll, which it follows while dead.
/// </summary>
public sealed class Balloon : Behaviour
{
    /// <summary>Its second material takes the balloon's colour.</summary>
    [Authored] private MeshRenderer? m_meshRenderer = null;

    private Pawn? m_pawn;
    private Transform? m_limbToFollow;
    private float m_scale;

    public Pawn? Pawn => m_pawn;

    public Transform? Limb => m_limbToFollow;

    public float TargetScale => m_scale;

    public void OnSpawn(Pawn pawn, Transform limb)
    {
        m_pawn = pawn;
        m_limbToFollow = limb;
        Transform.LocalScale = Vector3.Zero;
        m_scale = Rand.Range(0.4f, 0.6f);
        if (m_meshRenderer != null && m_meshRenderer.SharedMaterials.Length > 0)
        {
            // The second slot is the balloon's colour; a one-slot renderer is all colour.
            var materials = m_meshRenderer.Materials;
            materials[Math.Min(1, materials.Length - 1)].Color = new ColorHSV(Rand.Range(0f, 1f), 0.8f, 0.8f, 1f).ToRGB();
        }
    }

    protected override void OnLateUpdate()
    {
        // A pawn back from its pool (alive, or dead without a balloon) is not this balloon's any more.
        if (!EngineObject.IsAlive(m_limbToFollow) || !EngineObject.IsAlive(m_pawn) || !m_pawn!.SceneObject.ActiveInHierarchy
            || !m_pawn.InRagdoll || m_pawn.EffectType != EffectType.BALLOON)
        {
            Hide();
            return;
        }

        var dt = Time.DeltaTime;
        var scale = Transform.LocalScale.X;
        scale = MathX.MoveTowards(scale, m_scale, dt);
        Transform.LocalScale = new Vector3(scale);
        var position = Transform.Position;
        var limb = m_limbToFollow!.Position;
        var x = MathX.MoveTowards(position.X, limb.X, 0.1f * dt);
        var z = MathX.MoveTowards(position.Z, limb.Z, 0.1f * dt);
        var y = position.Y + ((limb.Y - position.Y) * 0.8f);
        Transform.Position = new Vector3(x, y, z);
    }

    /// <summary>Deactivated and handed back to the balloon pool, so the pool reuses it.</summary>
    private void Hide()
    {
        m_pawn = null;
        m_limbToFollow = null;
        var template = PawnFXManager.Instance?.BalloonFX;
        if (template != null)
        {
            MasterPool.ReturnObject(template, SceneObject, disableObject: true);
        }

        if (SceneObject.ActiveSelf)
        {
            SceneObject.SetActive(false);
        }
    }
}
