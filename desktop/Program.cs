using System.Runtime.InteropServices;
using Engine;

namespace Rampart.Desktop;

/// <summary>
/// The desktop program: parses the command line, opens the data folder and its log, then runs the game in a
/// window, headless, or for a screenshot. Exit codes: 0 done, 1 failed (with a frame limit: also when errors
/// were logged, or when the game scene failed to load), 2 bad command line, 3 no display, 4 the data folder
/// cannot be used.
/// </summary>
public static class Program
{
#if DEBUG
    private const bool DebugBuild = true;
#else
    private const bool DebugBuild = false;
#endif

    /// <summary>The game scene, which fixtures boot straight into (the default run starts at the splash).</summary>
    public const string GameScene = "scenes/Game";

    private static volatile bool s_stopRequested;

    /// <summary>Set by Ctrl+C or a termination signal: the frame loops stop and the game quits properly.</summary>
    public static bool StopRequested => s_stopRequested;

    public static int Main(string[] args)
    {
        var options = DesktopOptions.Parse(args, out var error);
        if (options == null)
        {
            Console.Error.WriteLine("Rampart: " + error);
            Console.Error.WriteLine(DesktopOptions.Usage);
            return 2;
        }

        if (options.Help)
        {
            Console.Out.Write(options.HelpText());
            return 0;
        }

        if (options.ValidateLevels)
        {
            return ValidateLevels();
        }

        // Creating a window without a usable X display kills the process in native code: say so instead.
        if (!options.Headless && DisplayProblem() is { } displayProblem)
        {
            Console.Error.Write($"""
                Rampart: {displayProblem}, so the window cannot open.
                  Run without a window:       dotnet run --project desktop -- --headless --frames 600
                  Or with a virtual display:  xvfb-run -s "-screen 0 1280x1024x24" dotnet run --project desktop

                """);
            return 3;
        }

        if (options.Bench == "draw")
        {
            return DrawBench.Run(options);
        }

        var dataDir = options.ResolveDataDir();
        if (DataFolder.Problem(dataDir) is { } folderProblem)
        {
            Console.Error.WriteLine($"Rampart: {folderProblem.TrimEnd('.')}.");
            Console.Error.WriteLine("  Choose another folder with --data-dir DIR (see --help).");
            return 4;
        }

        using var logs = LogFiles.Start(dataDir);
        AppDomain.CurrentDomain.ProcessExit += static (_, _) => App.RaiseProcessExit();
        using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, OnStopSignal);
        using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnStopSignal);
        var hostOptions = new HostOptions
        {
            DataPath = dataDir,
            IsDevelopmentBuild = options.Development || DebugBuild,
            ScreenWidth = options.WindowWidth,
            ScreenHeight = options.WindowHeight,
        };

        int code;
        try
        {
            code = options.Headless ? RunHeadless(hostOptions, options) : RunWindow(hostOptions, options);
        }
        catch (Exception e)
        {
            Log.Exception(e, "Rampart stopped");
            return 1;
        }

        if (code == 0 && options.Frames != null && logs.ErrorCount > 0)
        {
            Console.Error.WriteLine($"Rampart: {logs.ErrorCount} error(s) were logged (see {logs.Path ?? "standard error"})");
            return 1;
        }

        return code;
    }

    /// <summary>Checks the authored levels without a window or data folder: one line per problem, exit 1 when there is any.</summary>
    private static int ValidateLevels()
    {
        using var host = new HeadlessHost();
        var problems = LevelValidator.ValidateAll();
        foreach (var problem in problems)
        {
            Console.Error.WriteLine(problem);
        }

        Console.Out.WriteLine(problems.Count == 0 ? "levels: all sound" : $"levels: {problems.Count} problem(s)");
        return problems.Count == 0 ? 0 : 1;
    }

    /// <summary>Why no window can open on this display, or null.</summary>
    private static string? DisplayProblem()
    {
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            return "no display (DISPLAY is not set)";
        }

        return XDisplay.Problem(display);
    }

    private static void OnStopSignal(PosixSignalContext context)
    {
        // A second signal ends the process the usual way.
        context.Cancel = !s_stopRequested;
        s_stopRequested = true;
    }

    private static int RunHeadless(HostOptions hostOptions, DesktopOptions options)
    {
        using var host = new HeadlessHost(hostOptions);
        Start(host, options);
        var frames = 0;
        while (frames < (options.Frames ?? int.MaxValue) && !host.World.App.QuitRequested && !s_stopRequested)
        {
            host.Frame();
            frames++;
        }

        host.Quit();
        Log.Info($"Ran {frames} frames headless");
        return SceneFailed(host, 0);
    }

    private static int RunWindow(HostOptions hostOptions, DesktopOptions options)
    {
        using var host = new DesktopHost(hostOptions, options);
        host.OpenWindow();
        host.World.App.UrlOpener = SystemUrlOpener.Open;
        Start(host, options);
        return SceneFailed(host, host.Run());
    }

    /// <summary>A game scene that could not load fails the run (the window showed why).</summary>
    private static int SceneFailed(HeadlessHost host, int code)
    {
        if (host.World.SceneLoadError is not { } error)
        {
            return code;
        }

        Console.Error.WriteLine($"Rampart: the game could not start: {error}");
        return code == 0 ? 1 : code;
    }

    private static void Start(HeadlessHost host, DesktopOptions options)
    {
        StartGameOrFixture(host, options);
        if (options.Coins is { } coins)
        {
            WalletFixture.SetCoinsWhenReady(host.World, coins);
        }
    }

    private static void StartGameOrFixture(HeadlessHost host, DesktopOptions options)
    {
        host.World.App.SystemLanguage = SystemLanguages.FromEnvironment();
        if (options.Fixture == "ui")
        {
            UiFixture.Build(host.World);
            return;
        }

        if (options.Fixture == "debug")
        {
            DebugFixture.Build(host.World);
            return;
        }

        if (options.Fixture == "juice")
        {
            EffectsUiFixture.Build(host.World);
            return;
        }

        if (options.Fixture == "motion")
        {
            MotionFixture.Build(host.World);
            return;
        }

        if (options.Fixture == "materials")
        {
            MaterialsFixture.Build(host.World);
            return;
        }

        if (options.Fixture == "shop")
        {
            ShopFixture.Build(host);
            return;
        }

        if (options.Fixture == "gold-gun")
        {
            ShopFixture.BuildGoldGun(host);
            return;
        }

        if (options.Fixture is "ads" or "ads-rewarded" or "ads-banner")
        {
            AdsFixture.Build(host, options.Fixture);
            return;
        }

        if (options.Fixture != null && LevelFixture.Has(options.Fixture))
        {
            LevelFixture.Build(host, options.Fixture);
            return;
        }

        if (options.Fixture == "play")
        {
            PlayFixture.Build(host);
            return;
        }

        if (options.Fixture is "powers-laser" or "powers-fire" or "powers-balloon")
        {
            PowersFixture.Build(host, options.Fixture);
            return;
        }

        if (options.Fixture == "win")
        {
            WinEffectsFixture.Build(host);
            return;
        }

        if (options.Fixture is "game-over" or "keep-power" or "power-reminder")
        {
            OffersFixture.Build(host, options.Fixture);
            return;
        }

        if (options.Fixture is "win-gauge" or "skin-popup")
        {
            WinScreenFixture.Build(host, options.Fixture);
            return;
        }

        if (options.Fixture is "hud" or "tutorial")
        {
            HudFixture.Build(host, tutorial: options.Fixture == "tutorial");
            return;
        }

        if (options.Fixture == "upgrades")
        {
            UpgradesFixture.Build(host);
            return;
        }

        if (options.Fixture is "missions" or "missions-collect")
        {
            MissionsFixture.Build(host, collect: options.Fixture == "missions-collect");
            return;
        }

        if (options.Fixture == "notify")
        {
            NotificationFixture.Build(host);
            return;
        }

        if (options.Fixture is "boarding" or "boss-offer")
        {
            EndingFixture.Build(host, options.Fixture);
            return;
        }

        if (options.Fixture is "splash" or "home" or "settings" or "rating")
        {
            ShellFixture.Build(host, options.Fixture);
            return;
        }

        if (options.Fixture is "wheel" or "wheel-won")
        {
            WheelFixture.Build(host, options.Fixture);
            return;
        }

        if (options.Fixture == "pawns")
        {
            PawnsFixture.Build(host);
            return;
        }

        if (options.Fixture == "spawn-house")
        {
            SpawningFixture.BuildSpawnHouse(host);
            return;
        }

        if (options.Fixture == "skins")
        {
            SpawningFixture.BuildSkins(host);
            return;
        }

        if (options.Fixture == "shooting")
        {
            ShootingFixture.Build(host);
            return;
        }

        if (options.Fixture is "traps" or "traps-fall")
        {
            TrapsFixture.Build(host, falling: options.Fixture == "traps-fall");
            return;
        }

        var page = DebugFixture.PageOf(options.Fixture);
        host.Boot(page != null || options.Fixture == "flow" ? GameScene : null);
        if (page != null)
        {
            DebugFixture.BuildOnPage(host.World, page);
        }

        if (options.Fixture == "flow")
        {
            FlowFixture.Build(host.World);
        }
    }
}
