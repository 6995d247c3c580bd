using Engine;

/// <summary>Trigger zone on the helipad: survivors arriving there are safe and restart the helicopter's departure timer.</summary>
public sealed class HelipadReachedTrigger : Behaviour, ITriggerHandler
{
    public void OnTriggerEnter(Collider other)
    {
        if (other.SceneObject.Layer == Pawn.SURVIVOR_LAYER)
        {
            PawnBody.Of(other)?.OnHelipadReached();
        }
    }
}
