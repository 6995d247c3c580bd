using System.Numerics;
using Engine;
using QuenLib;

namespace Rampart.Desktop;

/// <summary>
/// The game scene a few seconds into level 1 (not part of the game): launched from the lobby, survivors let
/// out of the default house and zombies out of the first zombie house run the route with the rail camera
/// following them. The seconds before the window's own frames run at the fixed step.
/// </summary>
internal static class PlayFixture
{
    private const int SURVIVORS = 10;
    private const int ZOMBIES = 6;
    private const float SECONDS_IN_PLAY = 7f;

    public static void Build(HeadlessHost host)
    {
        var crowd = Launch(host, "play");
        var defaultHouse = SpawnZone.DefaultSpawn;
        if (crowd == null || defaultHouse == null)
        {
            return;
        }

        LetOut(crowd, defaultHouse, Team.SURVIVOR, SURVIVORS);
        foreach (var house in host.World.FindObjectsOfType<SpawnZone>())
        {
            if (house.Team == Team.ZOMBIE)
            {
                LetOut(crowd, house, Team.ZOMBIE, ZOMBIES);
                break;
            }
        }

        for (var t = 0f; t < SECONDS_IN_PLAY; t += host.FrameSeconds)
        {
            host.World.Step(host.FrameSeconds);
        }
    }

    /// <summary>
    /// Boots the game scene, waits for the title screen and launches the level of <paramref name="savedLevel"/>
    /// (level 1 by default) by its input; the crowd manager, or null (logged) when the scene lacks the title
    /// screen, the crowd manager or a default survivor house.
    /// </summary>
    internal static CrowdManager? Launch(HeadlessHost host, string fixture, int savedLevel = 0)
    {
        host.Boot(Program.GameScene);
        var save = SingletonHelper.Get<SaveManager>();
        if (save != null && savedLevel > 0)
        {
            save.MainData.Level = savedLevel;
        }

        var title = SingletonHelper.Get<TitleScreen>();
        for (var i = 0; i < 120 && (title == null || !title.AcceptsInput); i++)
        {
            host.World.Step(host.FrameSeconds);
            title ??= SingletonHelper.Get<TitleScreen>();
        }

        var crowd = CrowdManager.Instance;
        if (title == null || crowd == null || SpawnZone.DefaultSpawn == null)
        {
            Log.Error($"The {fixture} fixture needs the game scene's title screen, crowd manager and a level with a default survivor house");
            return null;
        }

        title.OnInput(callHandlers: true);
        return crowd;
    }

    /// <summary>Pawns from the crowd's pool at the house's door (moved by <paramref name="offset"/>), sent to its first waypoint.</summary>
    internal static List<Pawn> LetOut(CrowdManager crowd, SpawnZone house, Team team, int count, int sizeIndex = 0, Vector3 offset = default)
    {
        var pawns = new List<Pawn>();
        var template = crowd.GetTemplateForTeam(team);
        if (template == null)
        {
            return pawns;
        }

        for (var i = 0; i < count; i++)
        {
            var pawn = MasterPool.RetrieveObject<Pawn>(template);
            pawn.OriginalTemplate = template;
            pawn.Transform.Position = house.Transform.Position + offset + new Vector3(0.7f * (i % 3), 0f, 0.7f * ((i / 3) - 1));
            pawn.SceneObject.SetActive(true);
            pawn.SetupPawn(team, house.FirstWayPoint, sizeIndex);
            pawns.Add(pawn);
        }

        return pawns;
    }
}
