/*
 * Runs the whole game twice over one data folder to see what the daily missions keep across a
 * quit. A test starts a host, changes missions, quits, then starts a second host with the same
 * m_data and compares the save. The clock reads m_now, so time passes between the runs only when a
 * test moves that field. The test framework creates the class anew for a test, giving it a folder
 * of its own.
 */
using System.Globalization;
using Engine;
using QuenLib;

namespace Game.Tests.Missions;

/// <summary>The daily missions across a quit and a new start of the whole game, on a fixed wall clock.</summary>
[Collection("Engine")]
public sealed class MissionSaveTests : IDisposable
{
    private readonly string m_data = Directory.CreateTempSubdirectory("rampart-missions-").FullName;
    private DateTime m_now = MissionScene.Start;

    public MissionSaveTests()
    {
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        // The lambda reads the field on each call, so assigning m_now later moves the game's clock
        // too.
        Clock.Set(() => m_now);
    }

    public void Dispose()
    {
        // Puts back the normal clock, which is shared by the whole process, so later tests do not
        // run on this one's time.
        Clock.Set(null);
        Directory.Delete(m_data, recursive: true);
    }

    [Fact]
    public void TheMissionsAndRefillTimes_AreReadBackAfterARestart_AndKeepCounting()
    {
        (MissionType, int, int, int)[] before;
        using (var first = Start())
        {
            var missions = MissionManager.Instance!;
            var finish = missions.MissionHandlers.Single(h => h.MissionData.MissionType == MissionType.FINISH_LEVEL).MissionData;
            finish.Progress = 1;
            // Collected at the start time, so the refill is due at start plus five minutes. The
            // win mission is in another slot and stays active with progress 1.
            missions.FinishQuest((MissionData)Save.ActiveMission[0]);
            m_now = m_now.AddMinutes(2);
            first.Frame();
            before = Snapshot();
            first.Quit();
        }

        // Three minutes have passed in total, two short of the refill, so the second run must show
        // the same two missions and the unchanged refill time.
        m_now = m_now.AddMinutes(1);
        // Capture begins before the second start, so errors raised while the save loads are seen
        // as well.
        using var log = new LogCapture();
        using var host = Start();

        Assert.Equal(before, Snapshot());
        Assert.Equal(new[] { MissionScene.Start.AddMinutes(5) }, Save.NextMissionTimes);
        Assert.Equal((3, MissionScene.Start, 1), (Save.MissionIndex, Save.LastDailyMissionTodayTime, Save.MissionFinishedToday));
        var stored = Preferences.GetString(SingletonHelper.Get<SaveManager>()!.GetSaveSettings().Path);
        AssertKeysInOrder(stored, "m_missionType", "m_progress", "m_progressGoal", "m_reward");
        // The kind is stored without its enumeration name, so the numbers of existing kinds must
        // stay as they are for old saves to load.
        Assert.DoesNotContain("FINISH_LEVEL", stored, StringComparison.Ordinal);

        var game = SingletonHelper.Get<QGameManager>()!;
        game.SetState(QEGameState.INGAME);
        host.Frame();
        game.SetState(QEGameState.VICTORY);
        host.Frame();
        var finished = Save.ActiveMission.Cast<MissionData>().Single(m => m.MissionType == MissionType.FINISH_LEVEL);
        // The stored 1 plus this win gives 2, which shows that the loaded mission is listening to
        // the game again.
        Assert.Equal(2, finished.Progress);
        Assert.True(MissionManager.Instance!.HasFinishedQuestWaiting());
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void AMissionCollectedJustBeforeAQuit_IsPaidOnce_AndCannotBeCollectedAgain()
    {
        var reward = 0f;
        using (var first = Start())
        {
            var mission = (MissionData)Save.ActiveMission[0];
            mission.Progress = mission.ProgressGoal;
            // Worked out before collecting, with the tuned factor included, to compare with the
            // coins after the restart.
            reward = MissionWidget.GetPaidReward(mission);
            MissionScreen.Show(null);
            first.Seconds(0.4f);
            var screen = MissionScreen.Instance!;
            screen.CollectReward(screen.Transform, mission);
            // The quit falls inside the second during which the collected card is still on screen,
            // so payment and removal must already be in the save by then.
            first.Seconds(0.3f);
            first.Quit();
        }

        using var host = Start();
        var coins = SingletonHelper.Get<GameSettings>()!.ZombieCurrency!;
        // The balance equals the reward alone, so it was paid once and the new save began without
        // coins.
        Assert.Equal(reward, Save.Inventory.GetMoney(coins));
        Assert.Equal(2, Save.ActiveMission.Count);
        Assert.False(MissionManager.Instance!.HasFinishedQuestWaiting());
        Assert.Equal(new[] { MissionScene.Start.AddMinutes(5) }, Save.NextMissionTimes);
        Assert.Equal(1, Save.MissionFinishedToday);
    }

    [Fact]
    public void ASavedMissionOfAKindThisBuildDoesNotKnow_IsDroppedWithAWarning_AndTheOthersLoad()
    {
        MissionData[] kept;
        using (var first = Start())
        {
            kept = new[] { (MissionData)Save.ActiveMission[0], (MissionData)Save.ActiveMission[2] };
            kept[0].Progress = 4;
            // Puts an unknown kind in the middle slot, so that the entries on both sides of it
            // have to survive the load.
            Save.ActiveMission[1] = new MissionData((MissionType)99, 5, 100);
            first.Quit();
        }

        using var log = new LogCapture();
        using var host = Start();

        Assert.Single(log.Warnings, w => w.Contains("unknown type 99", StringComparison.Ordinal));
        Assert.Empty(log.Errors);
        var loaded = Save.ActiveMission.Cast<MissionData>().ToList();
        Assert.Equal(3, loaded.Count);
        // The two known missions move up in order, and the slot freed by the dropped one is filled
        // at the end of the list.
        Assert.Equal(kept.Select(m => (m.MissionType, m.Progress, m.ProgressGoal)), loaded.Take(2).Select(m => (m.MissionType, m.Progress, m.ProgressGoal)));
        // The first run consumed definitions 0 to 2, so the free slot gets index 3.
        var fourth = Assets.Load<MissionList>("settings/missions/FirstMissions").MissionDefinitions[3];
        Assert.Equal((fourth.Type, fourth.Goal), (loaded[2].MissionType, loaded[2].ProgressGoal));
        Assert.Equal(3, MissionManager.Instance!.MissionHandlers.Count);
    }

    /// <summary>
    /// Looked up on each use, so it follows the host now running; it needs a booted one.
    /// </summary>
    private static SaveDataMainV1 Save => SingletonHelper.Get<SaveManager>()!.MainData;

    private static (MissionType, int, int, int)[] Snapshot() =>
        Save.ActiveMission.Cast<MissionData>().Select(m => (m.MissionType, m.Progress, m.ProgressGoal, m.Reward)).ToArray();

    /// <summary>
    /// Checks that the keys appear in the stored text in the given order, each search beginning
    /// where the last key was found. The closing quote is part of the search, so m_progress does
    /// not match m_progressGoal. A missing key gives -1 and fails as well.
    /// </summary>
    private static void AssertKeysInOrder(string stored, params string[] keys)
    {
        var at = stored.IndexOf(keys[0] + "\"", StringComparison.Ordinal);
        Assert.True(at >= 0, "no mission record stored");
        foreach (var key in keys.Skip(1))
        {
            var next = stored.IndexOf(key + "\"", at, StringComparison.Ordinal);
            Assert.True(next > at, $"{key} is not stored after the keys before it");
            at = next;
        }
    }

    /// <summary>The whole game started on the test's data folder, run until the daily missions have filled their slots.</summary>
    private HeadlessHost Start()
    {
        var host = new HeadlessHost(new HostOptions { DataPath = m_data });
        host.Boot();
        // A slot is settled when it has a mission or a refill time, so a collected mission still
        // counts towards the three.
        Assert.True(host.FramesUntil(() => MissionManager.Instance is { } m && m.MissionHandlers.Count + Save.NextMissionTimes.Count >= 3, 300));
        host.Frame();
        return host;
    }
}
