using System.Numerics;
using Engine;
using QuenLib;

/// <summary>
/// Trigger zone before the helipad: the first survivor body entering it uses it, which releases the camera
/// stopped by the route's wait trigger. Registered as the single instance when created.
/// </summary>
public sealed class WaitForSurvivorTrigger : Interactible, ITriggerHandler
{
    public void OnTriggerEnter(Collider other)
    {
        if (UseCount > 0 || other.IsTrigger || other.SceneObject.Layer != Pawn.SURVIVOR_LAYER)
        {
            return;
        }

        Use(Vector3.Zero);
    }

    protected override void OnUsed(Vector3 direction)
    {
    }

    protected override void OnCreated() => SingletonHelper.InitSingleton(this, true);
}
