using Engine;

namespace LD_Elements;

/// <summary>A ladder's top or foot: reports every pawn whose solid collider enters it (any team).</summary>
public sealed class LadderTrigger : Behaviour, ITriggerHandler
{
    /// <summary>Raised with the pawn that entered.</summary>
    public Action<Pawn>? TriggerEnter;

    public void OnTriggerEnter(Collider other)
    {
        if (other.IsTrigger)
        {
            return;
        }

        var pawn = other.SceneObject.GetComponent<Pawn>();
        if (pawn != null)
        {
            TriggerEnter?.Invoke(pawn);
        }
    }
}
