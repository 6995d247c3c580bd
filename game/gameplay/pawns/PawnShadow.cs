using System.Numerics;
using Engine;

/// <summary>
/// A pawn's blob shadow, a flat disc on the model at its feet. A dead pawn's model rides on its ragdoll, which
/// would tip the disc up with the hips; so from the death on the disc lies flat on the ground straight under the
/// hips (at its authored height above it), placed in the late pass after the rig moved the model, and hides while
/// no ground lies below them. <see cref="Restore"/>, and disabling (pooling), put it back on the model. The
/// component is disabled while it rides on the model, so it costs nothing then.
/// </summary>
[ExecuteAfter(typeof(BoneFollower))]
public sealed class PawnShadow : Behaviour
{
    /// <summary>How far below the hips, in metres, the ground is looked for.</summary>
    private const float GROUND_REACH = 30f;

    /// <summary>The ray starts this far above the hips, so hips sunk into the ground still find it.</summary>
    private const float RAY_LIFT = 0.5f;

    /// <summary>Hips moved less than this since the last placement (a body at rest) cast no new ray.</summary>
    private const float MOVE_EPSILON_SQR = 1e-6f;

    private const int HIT_BUFFER = 8;

    /// <summary>Level geometry only: pawns, their animation colliders and shot-only objects are not ground.</summary>
    private const int GROUND_MASK = Physics.DefaultRaycastLayers
        & ~(Pawn.ZOMBIE_LAYER_MASK | (1 << Pawn.SURVIVOR_LAYER) | (1 << Pawn.NEUTRAL_LAYER) | (1 << Pawn.ANIMATION_LAYER) | (1 << PawnLayers.SHOT_ONLY_LAYER));

    private readonly RaycastHit[] m_hits = new RaycastHit[HIT_BUFFER];
    private Engine.MeshRenderer? m_renderer;
    private Transform? m_hips;
    private Vector3 m_restPosition;
    private Quaternion m_restRotation = Quaternion.Identity;
    private Vector3 m_placedHips;
    private bool m_hasPlaced;
    private bool m_grounded;

    /// <summary>True while the shadow lies on the ground under a dead pawn instead of riding on its model.</summary>
    public bool IsGrounded => m_grounded;

    /// <summary>Whether the disc is drawn: always on the model; on the ground only where ground was found.</summary>
    public bool IsShown => m_renderer == null || m_renderer.Enabled;

    /// <summary>From now on lies on the ground under <paramref name="hips"/>, placed at once and then every late pass.</summary>
    public void LayOnGround(Transform hips)
    {
        m_hips = hips;
        m_grounded = true;
        m_hasPlaced = false;
        Enabled = true;
        Place();
    }

    /// <summary>Back on the model, in its authored place, shown.</summary>
    public void Restore()
    {
        if (!m_grounded)
        {
            return;
        }

        m_grounded = false;
        m_hips = null;
        Transform.LocalPosition = m_restPosition;
        Transform.LocalRotation = m_restRotation;
        if (m_renderer != null)
        {
            m_renderer.Enabled = true;
        }

        Enabled = false;
    }

    protected override void OnCreated()
    {
        m_renderer = GetComponent<Engine.MeshRenderer>();
        m_restPosition = Transform.LocalPosition;
        m_restRotation = Transform.LocalRotation;
        Enabled = m_grounded;
    }

    protected override void OnLateUpdate()
    {
        if (m_grounded)
        {
            Place();
        }
    }

    protected override void OnDisable() => Restore();

    private void Place()
    {
        if (m_hips == null || m_hips.IsDestroyed)
        {
            return;
        }

        // The model moves only with the hips: while they rest, so does the disc where it was put.
        var hips = m_hips.Position;
        if (m_hasPlaced && Vector3.DistanceSquared(hips, m_placedHips) < MOVE_EPSILON_SQR)
        {
            return;
        }

        m_placedHips = hips;
        m_hasPlaced = true;
        var found = FindGround(hips, out var ground);
        if (m_renderer != null)
        {
            m_renderer.Enabled = found;
        }

        if (found)
        {
            Transform.SetPositionAndRotation(new Vector3(hips.X, ground + m_restPosition.Y, hips.Z), Quaternion.Identity);
        }
    }

    /// <summary>The height of the highest static surface below the hips; moving bodies (ragdolls, pieces, barrels) and pawns are not ground.</summary>
    private bool FindGround(Vector3 hips, out float height)
    {
        var origin = hips + new Vector3(0f, RAY_LIFT, 0f);
        var count = Physics.RaycastNonAlloc(origin, -Vector3.UnitY, m_hits, GROUND_REACH + RAY_LIFT, GROUND_MASK, QueryTriggerInteraction.Ignore);
        var best = float.PositiveInfinity;
        for (var i = 0; i < count; i++)
        {
            ref var hit = ref m_hits[i];
            var body = hit.Collider.AttachedRigidbody;
            if ((body != null && !body.IsKinematic) || hit.Collider.GetComponentInParent<Pawn>() != null)
            {
                continue;
            }

            best = MathF.Min(best, hit.Distance);
        }

        // The hits would keep the level's colliders alive after it unloads.
        Array.Clear(m_hits, 0, count);

        height = origin.Y - best;
        return best < float.PositiveInfinity;
    }
}
