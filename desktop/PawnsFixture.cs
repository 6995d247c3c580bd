using System.Numerics;
using Engine;
using QuenLib;

namespace Rampart.Desktop;

/// <summary>
/// The game scene with a crowd standing in the street (not part of the game), for checking the pawns in the
/// window: a row of survivors on the pavement, zombies across the road, a stuck survivor between them, a
/// mini-boss at the back and a zombie half dissolved ("_Dissolve" through its renderers' property blocks), all
/// taken from the crowd's pools and set up as the spawn houses do. The lobby's
/// title view is hidden so nothing covers them. The street is only drawn, so a ground collider holds them up.
/// </summary>
internal static class PawnsFixture
{
    public static void Build(HeadlessHost host)
    {
        host.Boot();
        host.Frame();
        var crowd = CrowdManager.Instance;
        if (crowd == null)
        {
            Log.Error("The pawns fixture needs the game scene's crowd manager");
            return;
        }

        var ground = new SceneObject("Fixture Ground");
        ground.Transform.Position = new Vector3(0f, -0.4f, 20f);
        ground.Transform.LocalScale = new Vector3(40f, 1f, 80f);
        ground.AddComponent<BoxCollider>();

        for (var i = 0; i < 5; i++)
        {
            Place(crowd, Team.SURVIVOR, new Vector3(-4.2f + (i * 0.9f), 0.2f, -2.5f + (i % 2 * 0.8f)), 150f, 0);
        }

        for (var i = 0; i < 6; i++)
        {
            Place(crowd, Team.ZOMBIE, new Vector3(0.6f + (i % 3 * 1.1f), 0.1f, 0.5f + (i / 3 * 1.3f)), 200f, 0);
        }

        Place(crowd, Team.STUCK_SURVIVOR, new Vector3(-1.4f, 0.1f, 1.2f), 180f, 0);
        Place(crowd, Team.ZOMBIE, new Vector3(1.2f, 0.1f, 7f), 190f, 1);
        Place(crowd, Team.ZOMBIE, new Vector3(-2f, 0.1f, 4.5f), 160f, 0)?.SetDissolve(0.55f);
        UiViews.Find("Screens", "Title")?.Hide(instant: true);
    }

    private static Pawn? Place(CrowdManager crowd, Team team, Vector3 position, float facing, int sizeIndex)
    {
        var template = crowd.GetTemplateForTeam(team);
        if (template == null)
        {
            return null;
        }

        var pawn = MasterPool.RetrieveObject<Pawn>(template);
        pawn.OriginalTemplate = template;
        pawn.Transform.Position = position;
        pawn.SceneObject.SetActive(true);
        pawn.SetupPawn(team, null, sizeIndex);
        pawn.CharacterTransform!.LocalRotation = MathX.Euler(0f, facing, 0f);
        pawn.AnimInstancing?.Play(team == Team.ZOMBIE ? Pawn.ZOMBIE_IDLE_ANIM_ID : Pawn.SURVIVOR_IDLE_ANIM_ID, Rand.Value);
        return pawn;
    }
}
