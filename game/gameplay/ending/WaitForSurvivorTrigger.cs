using System.Numerics;
using Engine;
using QuenLib;

/// <summary>
/// Trigger zone before the helipad. Every survivor body entering it starts its countdown to the end camera; the
/// first one also uses it, which releases the camera stopped by the route's wait trigger, and makes the camera
/// reach the route's end in the time a survivor needs to run <see cref="m_helicopterDistanceWhenNPCCross"/>.
/// Registered as the single instance when created.
/// </summary>
public sealed class WaitForSurvivorTrigger : Interactible, ITriggerHandler
{
    /// <summary>Seconds (at the camera's release) in which the camera covers the rest of its spline.</summary>
    [Authored]
    private float m_helicopterDistanceWhenNPCCross = 13f;

    /// <summary>Survivors keep their own offset at the target waypoint instead of lining up on the route.</summary>
    [Authored]
    private bool m_shouldNotRealign = false;

    public float HelicopterDistanceWhenNPCCross => m_helicopterDistanceWhenNPCCross;

    public void OnTriggerEnter(Collider other)
    {
        if (other.SceneObject.Layer != Pawn.SURVIVOR_LAYER)
        {
            return;
        }

        var pawn = PawnBody.Of(other);
        if (pawn == null)
        {
            return;
        }

        pawn.OnSlowmoWaitReached(m_shouldNotRealign);
        if (UseCount > 0)
        {
            return;
        }

        Use(Transform.Up);
        SingletonHelper.Get<CameraController>()?.OnNPCReachedWaitZone(m_helicopterDistanceWhenNPCCross);
    }

    protected override void OnUsed(Vector3 direction)
    {
    }

    protected override void OnCreated() => SingletonHelper.InitSingleton(this, true);
}
