using System.Numerics;
using Engine;
using QuenLib;

/// <summary>How the spawners take a pawn out of the crowd's pools and put it on the route.</summary>
internal static class PawnSpawning
{
    /// <summary>
    /// A pawn of the pooled skin's template for <paramref name="team"/> at the point plus a jitter (X drawn first,
    /// then Z), set up on its first waypoint; none when the crowd has no template for the team.
    /// </summary>
    public static Pawn? Spawn(Team team, Transform point, float xOffset, float zOffset, WayPoint? firstWayPoint, int sizeIndex)
    {
        var dx = Rand.Range(-xOffset, xOffset);
        var dz = Rand.Range(-zOffset, zOffset);
        var template = CrowdManager.Instance?.GetTemplateForTeam(team);
        if (template == null)
        {
            return null;
        }

        // Growing pool: registering again changes nothing, and an empty one makes a new copy.
        MasterPool.RegisterObject(template, false, 0);
        var pawn = MasterPool.SpawnObject<Pawn>(template, point.Position + new Vector3(dx, 0f, dz), Quaternion.Identity);
        pawn.OriginalTemplate = template;
        pawn.SetupPawn(team, firstWayPoint, sizeIndex);
        return pawn;
    }
}
