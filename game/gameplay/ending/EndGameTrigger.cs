using Engine;

/// <summary>Trigger zone at the helicopter's edge: survivors jump in, zombies fall.</summary>
public sealed class EndGameTrigger : Behaviour, ITriggerHandler
{
    public void OnTriggerEnter(Collider other) => PawnBody.Of(other)?.OnEndReached();
}
