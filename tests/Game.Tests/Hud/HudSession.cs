using System.Numerics;
using Engine;
using QuenLib;

namespace Game.Tests.Hud;

/// <summary>The game scene booted headless for the HUD and tutorial: tunable overrides, the saved level, launch by a tap.</summary>
internal sealed class HudSession : IDisposable
{
    public static readonly Vector2 Middle = new(270, 300);

    /// <param name="tuning">Tunable overrides as the remote setup text ("Name=$value;...").</param>
    public HudSession(string? tuning = null, int savedLevel = 0)
    {
        Host = new TestHost();
        Host.World.App.SystemLanguage = "English";
        if (tuning != null)
        {
            File.WriteAllText(Path.Combine(Host.DataPath, "remote_values.json"), $"{{ \"DOSAGE_SETUP\": \"{tuning}\" }}");
        }

        Host.Boot("scenes/Game");
        SingletonHelper.Get<SaveManager>()!.MainData.Level = savedLevel;
        Host.Frame();
    }

    public TestHost Host { get; }

    public QGameManager Game => SingletonHelper.Get<QGameManager>()!;

    public CrowdManager Crowd => CrowdManager.Instance!;

    public CameraController Rail => SingletonHelper.Get<CameraController>()!;

    public T Find<T>()
        where T : Component => Host.World.FindObjectsOfType<T>(includeInactive: true).Single();

    public void Launch()
    {
        Host.Frames(30);
        Host.Tap(Middle);
        Assert.True(Host.FramesUntil(() => Game.State == QEGameState.INGAME, 60));
    }

    /// <summary>Pawns from the crowd's pool at the default house's door, sent to its first waypoint.</summary>
    public List<Pawn> LetOut(Team team, int count, int sizeIndex = 0)
    {
        var house = SpawnZone.DefaultSpawn!;
        var template = Crowd.GetTemplateForTeam(team)!;
        var pawns = new List<Pawn>();
        for (var i = 0; i < count; i++)
        {
            var pawn = MasterPool.RetrieveObject<Pawn>(template);
            pawn.OriginalTemplate = template;
            pawn.Transform.Position = house.Transform.Position + new Vector3(0.6f * (i % 3), 0f, 0.6f * (i / 3));
            pawn.SceneObject.SetActive(true);
            pawn.SetupPawn(team, house.FirstWayPoint, sizeIndex);
            pawns.Add(pawn);
        }

        return pawns;
    }

    /// <summary>Counts <paramref name="kills"/> zombie kills within the current frame, as an explosion would.</summary>
    public void KillInOneFrame(Pawn zombie, int kills)
    {
        for (var i = 0; i < kills; i++)
        {
            Crowd.RemovePawnInTeam(zombie);
        }
    }

    public void Dispose() => Host.Dispose();
}
