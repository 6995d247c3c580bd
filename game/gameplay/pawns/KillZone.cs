using Engine;
using QuenLib;

/// <summary>
/// A level's box trigger that takes whatever enters out of play: a live pawn leaves the crowd and goes back to
/// its pool (a pawn placed in the level is switched off instead); any other object is destroyed. A pawn already
/// taken out by one of its colliders is not counted again for its others.
/// </summary>
public sealed class KillZone : Behaviour, ITriggerHandler
{
    public void OnTriggerEnter(Collider other)
    {
        var pawn = other.GetComponentInParent<Pawn>(includeInactive: true);
        if (pawn == null)
        {
            Destroy(other.SceneObject);
            return;
        }

        if (!pawn.SceneObject.ActiveInHierarchy)
        {
            return;
        }

        if (!pawn.InRagdoll)
        {
            CrowdManager.Instance?.RemovePawnInTeam(pawn);
        }

        if (pawn.Transform.Parent == null && pawn.OriginalTemplate != null)
        {
            MasterPool.ReturnObject(pawn.OriginalTemplate, pawn, disableObject: true);
        }
        else
        {
            pawn.SceneObject.SetActive(false);
        }
    }
}
