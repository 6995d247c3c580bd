using System.Numerics;
using Engine;
using QuenLib;

namespace Rampart.Desktop;

/// <summary>
/// The game scene with a crowd in the street (not part of the game), for checking the pawns in the window:
/// survivors running a short waypoint route up the road with zombies behind them chasing, a stuck survivor
/// beside the route, a mini-boss at the back and a zombie half dissolved ("_Dissolve" through its renderers' property blocks), all
/// taken from the crowd's pools and set up as the spawn houses do. The lobby's
/// title view is hidden so nothing covers them. The street is only drawn, so a ground collider holds them up.
/// </summary>
internal static class PawnsFixture
{
    public static void Build(HeadlessHost host)
    {
        host.Boot(Program.GameScene);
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

        // A short route up the street: survivors run it, zombies behind them chase whoever they come near.
        var route = Route(new Vector3(-0.8f, 0f, 6f), new Vector3(0.8f, 0f, 16f), new Vector3(0f, 0f, 30f));
        for (var i = 0; i < 5; i++)
        {
            Place(crowd, Team.SURVIVOR, new Vector3(-2.4f + (i * 1.2f), 0.1f, -5f + (i % 2 * 1.5f)), 0f, 0, route);
        }

        for (var i = 0; i < 5; i++)
        {
            Place(crowd, Team.ZOMBIE, new Vector3(-2f + (i * 1f), 0.1f, -12f + (i % 2 * 1.2f)), 0f, 0, route);
        }

        Place(crowd, Team.STUCK_SURVIVOR, new Vector3(3.2f, 0.1f, 12f), 230f, 0, null);
        Place(crowd, Team.ZOMBIE, new Vector3(2.4f, 0.1f, 19f), 190f, 1, null);
        Place(crowd, Team.ZOMBIE, new Vector3(-4.6f, 0.1f, 4f), 120f, 0, null)?.SetDissolve(0.55f);
        UiViews.Find("Screens", "Title")?.Hide(instant: true);

        // The lobby's orbit of the level would take the camera away from the street's start.
        var overview = SingletonHelper.Get<LevelOverviewPoint>();
        var camera = SingletonHelper.Get<CameraController>()?.Camera;
        if (overview != null && camera != null)
        {
            overview.Enabled = false;
            camera.Transform.Position = new Vector3(0f, 11f, -12f);
            camera.Transform.Rotation = MathX.Euler(30f, 0f, 0f);
        }
    }

    /// <summary>A pawn from the crowd's pool set up as a spawn house does; without a route it stands facing <paramref name="facing"/> degrees.</summary>
    internal static Pawn? Place(CrowdManager crowd, Team team, Vector3 position, float facing, int sizeIndex, WayPoint? route)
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
        pawn.SetupPawn(team, route, sizeIndex);
        if (route == null)
        {
            pawn.CharacterTransform!.LocalRotation = MathX.Euler(0f, facing, 0f);
            pawn.AnimInstancing?.Play(team == Team.ZOMBIE ? Pawn.ZOMBIE_IDLE_ANIM_ID : Pawn.SURVIVOR_IDLE_ANIM_ID, Rand.Value);
        }

        return pawn;
    }

    /// <summary>Waypoints (box triggers) linked in order; returns the first.</summary>
    private static WayPoint Route(params Vector3[] positions)
    {
        WayPoint? first = null;
        WayPoint? previous = null;
        foreach (var position in positions)
        {
            var obj = new SceneObject("Fixture Waypoint");
            obj.Transform.Position = position;
            var box = obj.AddComponent<BoxCollider>();
            box.IsTrigger = true;
            box.Size = new Vector3(4f, 3f, 2f);
            var point = obj.AddComponent<WayPoint>();
            point.SampleRadius = 3f;
            previous?.NextPoints.Add(point);
            first ??= point;
            previous = point;
        }

        return first!;
    }
}
