using System.Numerics;
using Engine;
using Korvalet;
using QuenLib;

/// <summary>
/// The blow of a barrel or a heavy obstacle: one sphere overlap through the broad phase into the caller's
/// buffer. Zombies take the damage and, when it kills them, one explosion force on their first ragdoll body;
/// survivors and stuck survivors near the centre are knocked down; other shootable elements are warned.
/// A pawn found through several colliders is struck, counted and pushed once.
/// </summary>
internal static class AreaBlow
{
    private static readonly HashSet<Pawn> s_struck = new(ReferenceEqualityComparer.Instance);

    /// <summary>Returns the number of zombies struck (dying or not).</summary>
    public static int Strike(
        Collider[] buffer,
        SceneObject self,
        Vector3 center,
        float radius,
        int mask,
        float damage,
        Ranged<float> force,
        Vector3 forceOrigin,
        float forceRadius,
        float upwardsModifier,
        float survivorRadius)
    {
        var count = Physics.OverlapSphereNonAlloc(center, radius, buffer, mask, QueryTriggerInteraction.Ignore);
        var survivorSqr = survivorRadius * survivorRadius;
        var zombieHits = 0;
        s_struck.Clear();
        for (var i = 0; i < count; i++)
        {
            var collider = buffer[i];
            buffer[i] = null!;
            if (collider == null || collider.SceneObject == self || !EngineObject.IsAlive(collider))
            {
                continue;
            }

            if (collider.AttachedRigidbody != null && Pawn.PAWN_MASK.Contains(collider.SceneObject.Layer))
            {
                var pawn = collider.SceneObject.GetComponentInParent<Pawn>();
                if (pawn == null || !s_struck.Add(pawn))
                {
                    continue;
                }

                if (pawn.Team == Team.ZOMBIE)
                {
                    zombieHits++;
                    if (pawn.TakeDamage(damage, false, true) && pawn.RagdollBodies.Length > 0 && pawn.RagdollBodies[0] != null)
                    {
                        pawn.RagdollBodies[0].AddExplosionForce(
                            Rand.Range(force.min, force.max), forceOrigin, forceRadius, upwardsModifier);
                    }
                }
                else if (Vector3.DistanceSquared(collider.Transform.Position, center) < survivorSqr)
                {
                    pawn.Fall();
                }

                continue;
            }

            collider.SceneObject.GetComponent<Interactible>()?.OnExplosionReceived(center);
        }

        s_struck.Clear();
        return zombieHits;
    }

    /// <summary>More than ten zombies: the authored time-scale dip and a medium haptic; otherwise a soft one.</summary>
    public static void Feedback(int zombieHits, SlowMoParameters slowMo)
    {
        if (zombieHits > 10)
        {
            SingletonHelper.Get<SlowmoManager>()?.SlowMo(slowMo);
            Engine.Device.Haptics.Play(Engine.Device.HapticKind.MediumImpact);
        }
        else
        {
            Engine.Device.Haptics.Play(Engine.Device.HapticKind.SoftImpact);
        }
    }

    /// <summary>False while the end-game camera runs: blows are then silent and do not shake.</summary>
    public static bool IsAudible()
    {
        var camera = SingletonHelper.Get<CameraController>();
        return camera == null || !camera.IsEndGameCameraActive;
    }

    public static void Shake(float trauma)
    {
        if (Dosage.EnableScreenShake.GetValue())
        {
            SingletonHelper.Get<CameraShake>()?.AddTrauma(trauma);
        }
    }

    /// <summary>True while any position axis of the body is frozen (a trap still holds it).</summary>
    public static bool IsFrozen(Rigidbody? body) =>
        body != null && (body.Constraints & RigidbodyConstraints.FreezePosition) != 0;
}
