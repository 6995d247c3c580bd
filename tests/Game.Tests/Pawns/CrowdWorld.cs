using System.Numerics;
using Engine;
using QuenLib;

namespace Game.Tests.Pawns;

/// <summary>
/// The game scene's managers and the crowd in a test host, over the authored content and its start-up hooks
/// (layers, settings), on a flat ground. The pawn templates' pools are made small before the crowd is
/// created, so its own (large) registration finds them and adds nothing. Starts in LOBBY.
/// </summary>
internal sealed class CrowdWorld : IDisposable
{
    /// <param name="tuning">Tunable overrides as the remote setup text ("Name=$value;...").</param>
    public CrowdWorld(int poolSize = 8, string? tuning = null)
    {
        Host = new TestHost();
        Host.World.SceneSource = null;
        if (tuning != null)
        {
            File.WriteAllText(Path.Combine(Host.DataPath, "remote_values.json"), $"{{ \"DOSAGE_SETUP\": \"{tuning}\" }}");
        }

        Host.Boot();
        Skin = SingletonHelper.Get<GameSettings>()!.DefaultSkin!;
        MasterPool.RegisterObject(Skin.SurvivorTemplate!, false, poolSize);
        MasterPool.RegisterObject(Skin.ZombieTemplate!, false, poolSize);

        var ground = new SceneObject("Ground");
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.Transform.LocalScale = new Vector3(200f, 1f, 200f);
        ground.AddComponent<BoxCollider>();

        Managers = new SceneObject("Managers");
        Managers.SetActive(false);
        Managers.AddComponent<QuenLibAnchor>();
        Managers.AddComponent<SaveManager>();
        Managers.AddComponent<QGameplayCore>();
        Managers.AddComponent<QGameManager>();
        Managers.AddComponent<LevelManager>();
        Managers.AddComponent<SlowmoManager>();
        Managers.AddComponent<CrowdManager>();
        Managers.AddComponent<CameraController>();
        Managers.SetActive(true);
        Host.Frame();
    }

    public TestHost Host { get; }

    public SceneObject Managers { get; }

    public RSkinItem Skin { get; }

    public QGameManager Game => SingletonHelper.Get<QGameManager>()!;

    public CrowdManager Crowd => CrowdManager.Instance!;

    public CameraController Camera => SingletonHelper.Get<CameraController>()!;

    public LevelManager Levels => SingletonHelper.Get<LevelManager>()!;

    public SlowmoManager Slowmo => SingletonHelper.Get<SlowmoManager>()!;

    /// <summary>A pawn from its team's pool, placed and set up the way a spawn house does it.</summary>
    public Pawn Spawn(Team team, Vector3 position, int sizeIndex = 0, WayPoint? firstWaypoint = null)
    {
        var template = Crowd.GetTemplateForTeam(team)!;
        var pawn = MasterPool.RetrieveObject<Pawn>(template);
        pawn.OriginalTemplate = template;
        pawn.Transform.Position = position;
        pawn.SceneObject.SetActive(true);
        pawn.SetupPawn(team, firstWaypoint, sizeIndex);
        return pawn;
    }

    /// <summary>Sends a pawn back to its pool and lets the same object out again (a pool of one hands it back).</summary>
    public Pawn Reuse(Pawn pawn)
    {
        MasterPool.ReturnObject(pawn.OriginalTemplate!, pawn, disableObject: true);
        var again = MasterPool.RetrieveObject<Pawn>(pawn.OriginalTemplate!);
        Assert.Same(pawn, again);
        again.SceneObject.SetActive(true);
        return again;
    }

    public Pawn[] SpawnRow(Team team, int count, float z = 0f)
    {
        var pawns = new Pawn[count];
        for (var i = 0; i < count; i++)
        {
            pawns[i] = Spawn(team, new Vector3(i * 2f, 0f, z));
        }

        return pawns;
    }

    public void Play()
    {
        Game.SetState(QEGameState.INGAME);
        Host.Frame();
    }

    public void Dispose() => Host.Dispose();
}
