using System.Diagnostics;
using System.Numerics;
using Engine;
using Engine.Device;
using QuenLib;

namespace Bench;

/// <summary>
/// The real game scene headless for many levels in a row: the scripted player plays each level (every tenth one
/// a player who never shoots, so game-over screens come too), and the lobby's offers, the win screen and the
/// game-over screen are passed by tapping their buttons, as a player would. Counts exceptions and logged errors
/// and compares the managed heap after the last level with the heap after level 20. The heap after a level holds
/// the next level, built for the lobby, and levels differ in size by a tenth: each of the two figures is the mean
/// over the ten levels up to it (levels 11 to 20, and the last ten), measured after a full collection.
/// </summary>
public static class SoakBench
{
    private const int DEFAULT_LEVELS = 200;

    /// <summary>Level after which the heap is first measured (start-up and first-use caches are behind it).</summary>
    private const int WARM_LEVEL = 20;

    /// <summary>Levels over which each heap figure is averaged.</summary>
    private const int HEAP_WINDOW = 10;

    /// <summary>Game seconds a level or a screen may take before the soak counts it as stuck.</summary>
    private const float STUCK_SECONDS = 300f;

    private static readonly Vector2 Middle = new(270, 300);

    /// <summary>Buttons that pass the screens between levels, tried in this order.</summary>
    private static readonly string[] s_passButtons = { "No thanks", "COLLECT", "CONTINUE", "RETRY" };

    /// <summary>"soak [levels]": plays the levels; 0 when no exception or error came and the heap stayed within 10 %.</summary>
    public static int Run(string[] args)
    {
        var levels = args.Length > 1 && int.TryParse(args[1], out var n) && n >= WARM_LEVEL + HEAP_WINDOW ? n : DEFAULT_LEVELS;
        using var host = new TestHost();
        host.World.App.SystemLanguage = "English";
        host.Boot("scenes/Game");
        host.Frame();

        var played = 0;
        var exceptions = 0;
        var errors = 0;
        double heapWarm = 0;
        double heapEnd = 0;
        var watch = Stopwatch.StartNew();
        var lap = Stopwatch.StartNew();
        var scripted = new ScriptedPlayer();
        var idle = new IdlePlayer();
        while (played < levels)
        {
            ILevelPlayer player = played % 10 == 9 ? idle : scripted;
            var outcome = PlayOneLevel(host, player, ref exceptions);
            errors += CountErrors(host);
            ForgetRecordings(host);
            if (outcome == null)
            {
                Write($"soak: level {played + 1} is stuck in {SingletonHelper.Get<QGameManager>()?.State}; texts shown: {ShownTexts(host)}");
                break;
            }

            played++;
            if (played > WARM_LEVEL - HEAP_WINDOW && played <= WARM_LEVEL)
            {
                heapWarm += Heap() / (double)HEAP_WINDOW;
            }

            if (played > levels - HEAP_WINDOW)
            {
                heapEnd += Heap() / (double)HEAP_WINDOW;
            }

            if (played % 20 == 0)
            {
                Write($"soak: {played} levels, {20 / lap.Elapsed.TotalSeconds:F2} levels/s, level {SingletonHelper.Get<LevelManager>()?.RealLevelIndex + 1} next, heap {Heap() / 1024 / 1024.0:F1} MB");
                lap.Restart();
            }
        }

        var ratio = heapWarm > 0 && played == levels ? heapEnd / heapWarm : double.NaN;
        Write($"soak: {played / watch.Elapsed.TotalSeconds:F2} levels/s over {watch.Elapsed.TotalSeconds:F0} s; heap {heapWarm / 1048576:F1} MB at level {WARM_LEVEL}, {heapEnd / 1048576:F1} MB at level {played}");
        Write($"soak: levels = {played}, exceptions = {exceptions}, errors = {errors}, heap{levels}/heap{WARM_LEVEL} = {ratio:F3}");
        return played == levels && exceptions == 0 && errors == 0 && ratio <= 1.1 ? 0 : 1;
    }

    /// <summary>From the lobby to the next lobby: the launch, the level, its end screen; the level's outcome, or null when stuck.</summary>
    private static QEGameState? PlayOneLevel(TestHost host, ILevelPlayer player, ref int exceptions)
    {
        var game = SingletonHelper.Get<QGameManager>()!;
        QEGameState? outcome = null;
        var frames = (int)(STUCK_SECONDS / host.FrameSeconds);
        for (var frame = 0; frame < frames; frame++)
        {
            var state = game.State;
            if (state == QEGameState.INGAME)
            {
                player.Act(host.World);
            }
            else if (outcome != null && state == QEGameState.LOBBY)
            {
                return outcome;
            }
            else if (frame % 15 == 0)
            {
                PassScreen(host, state);
            }

            try
            {
                host.Frame();
            }
            catch (Exception e)
            {
                exceptions++;
                Write($"soak: exception in a frame: {e.GetType().Name}: {e.Message}");
                return null;
            }

            if (game.State is QEGameState.VICTORY or QEGameState.GAMEOVER && outcome == null)
            {
                player.Release(host.World);
                outcome = game.State;
            }
        }

        return null;
    }

    /// <summary>Taps the first pass button shown; in the lobby with none shown, taps to play once the title takes input.</summary>
    private static void PassScreen(TestHost host, QEGameState state)
    {
        foreach (var button in s_passButtons)
        {
            if (host.TapText(button))
            {
                return;
            }
        }

        if (state == QEGameState.LOBBY && SingletonHelper.Get<TitleScreen>() is { AcceptsInput: true })
        {
            host.Tap(Middle);
        }
    }

    private static int CountErrors(TestHost host)
    {
        var count = 0;
        foreach (var error in host.Log.Errors)
        {
            Write("soak: error: " + error);
            count++;
        }

        // The capture is the test host's too and would otherwise grow with every level's log lines.
        host.Log.Clear();
        return count;
    }

    /// <summary>
    /// The stand-in services' in-memory records of calls and sounds are the test host's, not the game's: emptied
    /// after each level so the heap measures the game (the service calls stay in the data folder's log file).
    /// </summary>
    private static void ForgetRecordings(TestHost host)
    {
        host.World.GetSystem<ServiceLog>().Clear();
        host.World.GetSystem<AudioSystem>().ClearHistory();
    }

    private static string ShownTexts(TestHost host)
    {
        var texts = new List<string>();
        foreach (var text in UiQuery.VisibleTexts(host.World))
        {
            texts.Add(text.Value);
        }

        return string.Join(" | ", texts);
    }

    private static void Write(string line)
    {
#pragma warning disable RS0030 // bench output goes to the console
        Console.WriteLine(line);
#pragma warning restore RS0030
    }

    private static long Heap()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        return GC.GetTotalMemory(forceFullCollection: true);
    }
}
