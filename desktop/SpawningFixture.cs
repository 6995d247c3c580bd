using System.Numerics;
using Engine;
using QuenLib;

namespace Rampart.Desktop;

/// <summary>
/// Fixtures of the spawners and skins (not part of the game). "spawn-house": level 1 launched from the lobby, its
/// default house letting out its first wave, held still just after. "skins": every authored pawn skin standing in
/// the street in a column of its own, a survivor in front of a zombie and a stuck survivor, each wearing its
/// skin's template and team material. The seconds before the window's own frames run at the fixed step.
/// </summary>
internal static class SpawningFixture
{
    private const float SECONDS_AFTER_LAUNCH = 0.45f;

    private static readonly string[] Skins =
    {
        "settings/skins/DefaultPawn", "settings/shop/pawns/PawnNurse", "settings/shop/pawns/PawnFarmer",
        "settings/shop/pawns/PawnRunner", "settings/shop/pawns/PawnClown", "settings/shop/pawns/PawnWizard",
    };

    public static void BuildSpawnHouse(HeadlessHost host)
    {
        host.Boot(Program.GameScene);
        var title = SingletonHelper.Get<TitleScreen>();
        for (var i = 0; i < 120 && (title == null || !title.AcceptsInput); i++)
        {
            host.World.Step(host.FrameSeconds);
            title ??= SingletonHelper.Get<TitleScreen>();
        }

        if (title == null || SpawnZone.DefaultSpawn == null)
        {
            Log.Error("The spawn-house fixture needs the game scene's title screen and a level with a default survivor house");
            return;
        }

        title.OnInput(callHandlers: true);
        // The camera turns to the door so the house is in the picture as the wave comes out.
        var house = SpawnZone.DefaultSpawn;
        SingletonHelper.Get<CameraController>()?.SetLookAt(house.Transform.Position + new Vector3(1f, 0f, 1f));
        var crowd = CrowdManager.Instance;
        for (var i = 0; i < 600 && (crowd == null || crowd.GetPawnCountInTeam(Team.SURVIVOR) == 0); i++)
        {
            host.World.Step(host.FrameSeconds);
        }

        for (var t = 0f; t < SECONDS_AFTER_LAUNCH; t += host.FrameSeconds)
        {
            host.World.Step(host.FrameSeconds);
        }

        // Held still for the picture, however long the window's own frames take.
        Time.TimeScale = 0f;
    }

    public static void BuildSkins(HeadlessHost host)
    {
        host.Boot(Program.GameScene);
        host.Frame();
        if (CrowdManager.Instance == null)
        {
            Log.Error("The skins fixture needs the game scene's crowd manager");
            return;
        }

        var ground = new SceneObject("Fixture Ground");
        ground.Transform.Position = new Vector3(0f, -0.4f, 20f);
        ground.Transform.LocalScale = new Vector3(40f, 1f, 80f);
        ground.AddComponent<BoxCollider>();
        // Three skins a row, two rows; each skin a survivor, a stuck survivor and a zombie side by side.
        for (var i = 0; i < Skins.Length; i++)
        {
            var skin = Assets.Load<RSkinItem>(Skins[i]);
            var centre = new Vector3(-2.5f + (i % 3 * 2.5f), 0.1f, 3.2f + (i / 3 * 5f));
            Place(skin, Team.SURVIVOR, centre + new Vector3(-0.7f, 0f, 0f));
            Place(skin, Team.STUCK_SURVIVOR, centre);
            Place(skin, Team.ZOMBIE, centre + new Vector3(0.7f, 0f, 0f));
        }

        UiViews.Find("Screens", "Title")?.Hide(instant: true);
        // Off the lobby's orbit: the camera stands over the start of the street, looking up it at the line-up.
        var overview = SingletonHelper.Get<LevelOverviewPoint>();
        if (overview != null)
        {
            EngineObject.Destroy(overview);
        }

        var camera = SingletonHelper.Get<CameraController>()?.Camera;
        if (camera != null)
        {
            camera.Transform.Position = new Vector3(0f, 4.6f, -5.5f);
            camera.Transform.LookAt(new Vector3(0f, 0.4f, 6.2f));
            camera.FieldOfView = 60f;
        }
    }

    /// <summary>A plain copy of the skin's template for the team, facing the camera, in the skin's team material.</summary>
    private static void Place(RSkinItem skin, Team team, Vector3 position)
    {
        var template = skin.GetTemplateForTeam(team);
        if (template == null)
        {
            return;
        }

        var pawn = EngineObject.Instantiate(template, position, Quaternion.Identity);
        pawn.OriginalTemplate = template;
        pawn.SetupPawn(team, null, 0);
        var material = skin.GetPawnMaterial(team);
        if (material != null)
        {
            pawn.SetSkinMaterial(material);
        }

        pawn.CharacterTransform!.LocalRotation = MathX.Euler(0f, 180f, 0f);
        // On show only: no steering, no chasing, no contacts between neighbours.
        pawn.Enabled = false;
        pawn.AnimInstancing?.Play(team == Team.ZOMBIE ? Pawn.ZOMBIE_IDLE_ANIM_ID : Pawn.SURVIVOR_IDLE_ANIM_ID, Rand.Value);
    }
}
