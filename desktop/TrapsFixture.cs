using System.Numerics;
using Engine;
using QuenLib;

namespace Rampart.Desktop;

/// <summary>
/// The game scene's street with the authored traps (not part of the game), for checking them in the window.
/// "traps": zombies crowd two barrels; the near one is shot a few frames before the screenshot, so its blast,
/// the thrown bodies and the other barrel's lit fuse show. "traps-fall": a hanging ball is dropped onto zombies
/// and a billboard tips over onto the road shortly before the screenshot.
/// </summary>
internal static class TrapsFixture
{
    public static void Build(HeadlessHost host, bool falling)
    {
        host.Boot(Program.GameScene);
        host.Frame();
        var crowd = CrowdManager.Instance;
        if (crowd == null)
        {
            Log.Error("The traps fixture needs the game scene's crowd manager");
            return;
        }

        var ground = new SceneObject("Fixture Ground");
        ground.Transform.Position = new Vector3(0f, -0.4f, 20f);
        ground.Transform.LocalScale = new Vector3(40f, 1f, 80f);
        ground.AddComponent<BoxCollider>();
        UiViews.Find("Screens", "Title")?.Hide(instant: true);
        var overview = SingletonHelper.Get<LevelOverviewPoint>();
        var camera = SingletonHelper.Get<CameraController>()?.Camera;
        if (overview != null && camera != null)
        {
            overview.Enabled = false;
            camera.Transform.Position = new Vector3(0f, 10f, -6f);
            camera.Transform.Rotation = MathX.Euler(32f, 0f, 0f);
        }

        var schedule = new SceneObject("Fixture Schedule").AddComponent<FixtureSchedule>();
        if (falling)
        {
            var ball = Place("SuspendedBall", new Vector3(0f, 0f, 9f), 0f);
            var billboard = Place("BillboardTrap", new Vector3(-5f, 0f, 13f), 0f);
            Zombies(crowd, new Vector3(0f, 0f, 9f), 7, 2f);
            Zombies(crowd, new Vector3(-1f, 0f, 13f), 5, 1.8f);
            schedule.At(30, () => billboard.GetComponentInChildren<LD_Elements.BillboardTrap>()?.Use(Vector3.UnitX));
            schedule.At(53, () => ball.GetComponentInChildren<SuspendedTrap>()?.Use(Vector3.UnitX));
        }
        else
        {
            var near = Place("ExplosiveBarrel", new Vector3(-1f, 0.1f, 8f), 0f);
            Place("ExplosiveBarrel", new Vector3(2.5f, 0.1f, 10.5f), 0f);
            Zombies(crowd, new Vector3(-1f, 0f, 8f), 9, 2.4f);
            Zombies(crowd, new Vector3(3f, 0f, 13f), 5, 1.6f);
            PawnsFixture.Place(crowd, Team.SURVIVOR, new Vector3(-4f, 0.1f, 5f), 30f, 0, null);
            schedule.At(57, () => near.GetComponent<ExplosiveBarrel>()?.Use(Vector3.UnitZ));
        }
    }

    private static SceneObject Place(string template, Vector3 position, float yaw) =>
        World.Require().Instantiate(Assets.Load<SceneObject>("templates/traps/" + template), position, MathX.Euler(0f, yaw, 0f));

    /// <summary>Zombies standing in a ring around a point, facing it.</summary>
    private static void Zombies(CrowdManager crowd, Vector3 center, int count, float radius)
    {
        for (var i = 0; i < count; i++)
        {
            var angle = (i + 0.5f) * MathF.Tau / count;
            var position = center + new Vector3(MathF.Cos(angle) * radius, 0.1f, MathF.Sin(angle) * radius);
            var facing = (MathF.Atan2(center.X - position.X, center.Z - position.Z) * 180f / MathF.PI) + 180f;
            PawnsFixture.Place(crowd, Team.ZOMBIE, position, facing, 0, null);
        }
    }
}
