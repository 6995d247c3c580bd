using Engine;
using QuenLib;

namespace Rampart.Desktop;

/// <summary>
/// The game with its missions screen open (not part of the game): of the three daily missions one is finished
/// and shows its collect control, one is under way, and the third was collected, so its slot shows the time to
/// its refill. "missions-collect": the finished one collected a moment ago, its coins bursting from the collect
/// control. Its save lives in a scratch folder so the player's own progress is left alone.
/// </summary>
internal static class MissionsFixture
{
    private const float COLLECTED_SECONDS = 0.3f;

    public static void Build(HeadlessHost host, bool collect = false)
    {
        var scratch = Path.Combine(Path.GetTempPath(), "rampart-missions-fixture");
        if (Directory.Exists(scratch))
        {
            Directory.Delete(scratch, recursive: true);
        }

        Directory.CreateDirectory(scratch);
        host.World.App.PersistentDataPath = scratch;
        host.Boot(Program.GameScene);

        var missions = MissionManager.Instance;
        for (var i = 0; i < 10 && missions != null && missions.MissionHandlers.Count < MissionManager.MISSION_COUNT; i++)
        {
            host.World.Step(host.FrameSeconds);
        }

        if (missions == null || missions.MissionHandlers.Count < MissionManager.MISSION_COUNT)
        {
            Log.Error("The missions fixture needs the game scene's mission manager with three missions");
            return;
        }

        var handlers = missions.MissionHandlers;
        var finished = handlers[0].MissionData;
        finished.Progress = finished.ProgressGoal;
        var running = handlers[1].MissionData;
        running.Progress = Math.Max(1, running.ProgressGoal * 3 / 10);
        missions.FinishQuest(handlers[2].MissionData);
        MissionScreen.Show(null);
        if (!collect)
        {
            return;
        }

        var screen = MissionScreen.Instance;
        for (var i = 0; i < 120 && screen != null && !screen.TakesTouches; i++)
        {
            host.World.Step(host.FrameSeconds);
        }

        var widget = screen?.MissionWidgets[0];
        if (widget == null)
        {
            Log.Error("The missions-collect fixture needs the missions screen's first card");
            return;
        }

        widget.CollectReward();
        FixtureSteps.Run(host, COLLECTED_SECONDS);
        FixtureSteps.HoldScreenBursts(host);
    }
}
