using Engine;

/// <summary>A level's box trigger that pawns fall to their death in; only solid colliders count, not ranges or triggers.</summary>
public sealed class FallZone : Behaviour, ITriggerHandler
{
    public void OnTriggerEnter(Collider other)
    {
        if (other.IsTrigger)
        {
            return;
        }

        other.GetComponentInParent<Pawn>()?.OnFallTrigger();
    }
}
