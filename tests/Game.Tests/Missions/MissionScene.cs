using System.Globalization;
using System.Numerics;
using Engine;
using QuenLib;

namespace Game.Tests.Missions;

/// <summary>
/// The game scene booted headless on a fixed wall clock (moved by <see cref="Advance"/>), in English, with tunable
/// overrides. <see cref="UseLists"/> puts in a mission manager over lists of the test's own, as a fresh start of
/// the daily missions would find them.
/// </summary>
internal sealed class MissionScene : IDisposable
{
    public static readonly DateTime Start = new(2024, 5, 6, 10, 0, 0, DateTimeKind.Local);

    /// <param name="tuning">Tunable overrides as the remote setup text ("Name=$value;...").</param>
    public MissionScene(string? tuning = null)
    {
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        Clock.Set(() => Now);
        Host = new TestHost();
        Host.World.App.SystemLanguage = "English";
        if (tuning != null)
        {
            File.WriteAllText(Path.Combine(Host.DataPath, "remote_values.json"), $"{{ \"DOSAGE_SETUP\": \"{tuning}\" }}");
        }

        Host.Boot("scenes/Game");
        Host.Frame();
    }

    public DateTime Now { get; set; } = Start;

    public TestHost Host { get; }

    public MissionManager Missions => MissionManager.Instance!;

    public SaveDataMainV1 Save => SingletonHelper.Get<SaveManager>()!.MainData;

    public GInventory Inventory => Save.Inventory;

    public GCurrency Coins => SingletonHelper.Get<GameSettings>()!.ZombieCurrency!;

    public MissionScreen Screen => MissionScreen.Instance!;

    public QGameManager Game => SingletonHelper.Get<QGameManager>()!;

    public CrowdManager Crowd => CrowdManager.Instance!;

    public static MissionList List(params (MissionType Type, int Goal, int Reward)[] definitions)
    {
        var list = new MissionList();
        foreach (var (type, goal, reward) in definitions)
        {
            list.MissionDefinitions.Add(new MissionDefinition { Type = type, Goal = goal, Reward = reward });
        }

        return list;
    }

    /// <summary>
    /// Replaces the scene's mission manager by one over these lists, on mission fields as a new save has them
    /// (after <paramref name="prepare"/> has had its say), and runs one frame, in which the free slots fill.
    /// </summary>
    public MissionManager UseLists(MissionList first, MissionList? repeatable = null, Action<SaveDataMainV1>? prepare = null, bool frame = true)
    {
        EngineObject.Destroy(Missions.SceneObject);
        Host.Frame();
        var save = Save;
        save.ActiveMission.Clear();
        save.NextMissionTimes.Clear();
        save.MissionIndex = 0;
        save.MissionFinishedToday = 0;
        save.LastDailyMissionTodayTime = Now;
        prepare?.Invoke(save);
        return NewManager(first, repeatable ?? List(), frame);
    }

    /// <summary>A new mission manager over the same lists and the save as it is: the daily missions of the next start.</summary>
    public MissionManager Restart()
    {
        var old = Missions;
        EngineObject.Destroy(old.SceneObject);
        Host.Frame();
        return NewManager(old.MissionList!, old.RepeatableList!, frame: true);
    }

    private MissionManager NewManager(MissionList first, MissionList repeatable, bool frame)
    {
        var holder = new SceneObject("Test Missions");
        holder.SetActive(false);
        var manager = holder.AddComponent<MissionManager>();
        manager.MissionList = first;
        manager.RepeatableList = repeatable;
        holder.SetActive(true);
        if (frame)
        {
            Host.Frame();
        }

        return manager;
    }

    /// <summary>Moves the wall clock on and runs a frame.</summary>
    public void Advance(TimeSpan span)
    {
        Now += span;
        Host.Frame();
    }

    /// <summary>Ends the first active mission by hand (as a collect does) and returns it.</summary>
    public MissionData Collect(int slot = 0)
    {
        var data = (MissionData)Save.ActiveMission[slot];
        Missions.FinishQuest(data);
        return data;
    }

    /// <summary>A pawn of the team from the crowd's pool at the default house's door.</summary>
    public Pawn LetOut(Team team)
    {
        var house = SpawnZone.DefaultSpawn!;
        var template = Crowd.GetTemplateForTeam(team)!;
        var pawn = MasterPool.RetrieveObject<Pawn>(template);
        pawn.OriginalTemplate = template;
        pawn.Transform.Position = house.Transform.Position + new Vector3(0f, 0f, team == Team.ZOMBIE ? 8f : 0f);
        pawn.SceneObject.SetActive(true);
        pawn.SetupPawn(team, house.FirstWayPoint, 0);
        return pawn;
    }

    public void Dispose()
    {
        Host.Dispose();
        Clock.Set(null);
    }
}
