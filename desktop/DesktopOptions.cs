/*
 * Turns the command line into one set of run options. Parse walks the arguments once, filling a
 * new instance through the private setters, and stops at the first mistake with a message and a
 * null result. Checks on combinations and the default frame count wait until the loop is over, so
 * they do not depend on the order of the options. ResolveDataDir works out the data folder on
 * request, from the option or the environment, and does not create it.
 */
using System.Globalization;

namespace Rampart.Desktop;

/// <summary>The command line of the desktop program.</summary>
public sealed class DesktopOptions
{
    /// <summary>
    /// Written by hand and not derived from the code: a new fixture goes both here and into
    /// FixtureNames, which is what Parse checks. The defaults quoted here (540x960, 60 frames)
    /// repeat the property initialisers and the end of Parse, so change them together.
    /// </summary>
    public const string Usage = """
        Usage: Rampart [options]
          --data-dir DIR        data folder (default $XDG_DATA_HOME/rampart, else ~/.local/share/rampart)
          --window WxH          window size in pixels (default 540x960)
          --screenshot FILE     draw --frames frames (default 60), save the last one as a PNG and exit
          --frames N            number of frames to run, then exit (exit code 1 if errors were logged)
          --headless            run without a window (no display needed)
          --dev                 development build (also on in Debug builds)
          --coins N             set the player's coins after start-up (screenshots of the counters)
          --fixture ui          show the sample canvas instead of the game (UI drawing check)
          --fixture debug       show the open debug menu instead of the game (debug GUI check)
          --fixture dosage      the game under the open debug menu on its tuning editor page
          --fixture debug-advertising  the game under the open debug menu on its advertising page
          --fixture debug-shop  the game under the open debug menu on its shop page
          --fixture debug-appearance  the game under the open debug menu on its appearance page
          --fixture debug-missions  the game under the open debug menu on its daily missions page
          --fixture flow        play one round of the game by scripted taps (lobby, play, win, collect, continue)
          --fixture juice       show the UI effects sample (living text, juicy buttons) instead of the game
          --fixture motion      show a rig running round a spline with effects instead of the game
          --fixture shop        show the gun shop with its 3D previews (preview drawing check)
          --fixture gold-gun    a new legendary gun turned golden, one of its three videos watched
          --fixture materials   show material effects (dissolve, burn, hit flash, fills, shine, sky gradient)
          --fixture ads         the game with an interstitial advertisement on screen (advertisement overlay check)
          --fixture ads-rewarded  the game with a rewarded advertisement on screen
          --fixture ads-banner  the game's lobby with its bottom banner loaded
          --fixture pawns       show survivors, zombies and a mini-boss standing in the street
          --fixture shooting    level 1 being shot at: bullets, blood and kill labels
          --fixture play        the game a few seconds into level 1, the crowd running the route
          --fixture hud         level 1 in play with its HUD: reticle, kill message, multiplier, a mini-boss bar
          --fixture tutorial    a first-time player's level 1: the countdown and the drag-to-shoot sign
          --fixture spawn-house the first house of level 1 letting out its wave
          --fixture skins       every pawn skin's survivor, stuck survivor and zombie side by side
          --fixture traps       a barrel blast among zombies
          --fixture traps-fall  falling traps: a hanging ball dropping, a billboard tipping
          --fixture powers-laser  the laser power cutting zombies in two
          --fixture powers-fire   the fire power setting a huddle of zombies alight
          --fixture powers-balloon  the balloon power floating kills away
          --fixture win         the win effects: confetti, the caption, a pulsing button, coins to the wallet
          --fixture boarding    the end of level 1: survivors jumping into the helicopter
          --fixture win-gauge   the win screen of level 1 with its swinging multiplier gauge
          --fixture skin-popup  the win screen's skin popup, filled to 100 % over the skin's preview
          --fixture boss-offer  the lobby of level 2 offering its boss level
          --fixture game-over   level 1 lost with a temporary power: play again keeping it, or retry
          --fixture keep-power  the keep-power offer over the win screen when a power's last level is won
          --fixture power-reminder  the lobby's launch held by the reminder offering a power for a video
          --fixture wheel       the power wheel turning on a free first spin
          --fixture wheel-won   the power wheel's end panel with the power it won
          --fixture upgrades    the lobby's upgrade buttons: one affordable, one offered free for a video
          --fixture missions    the missions screen: a mission to collect, one under way, a refill timer
          --fixture missions-collect  the missions screen a moment after a collect, coins bursting
          --fixture splash      the splash loading the game behind its progress bar
          --fixture home        the lobby with its settings bar open
          --fixture settings    the settings screen with its sound, vibration and blood switches
          --fixture rating      the rating screen over the lobby
          --fixture notify      the lobby with the notification-permission prompt open
          --fixture level-06    level 6 (mirrored) in play, shot at by the scripted player; also level-09, level-12
          --validate-levels     check every authored level (loads, route to the helipad, houses, camera
                                triggers, ending markers), print each problem and exit (1 if any)
          --bench draw          measure drawing: 300 running rigs against a bare instanced draw (needs a display)
          --help                show this text

        Keys (in the window):
          F11 or Alt+Enter      full screen on and off
          F12                   screenshot into the data folder's screenshots/
          F9                    simulated internet connection on and off (offline offers, advertisements)
          D                     debug menu (or tap, with the mouse, the corners top-left, top-right, top-left,
                                top-right, bottom-right, bottom-left, bottom-right, bottom-left, top-left);
                                it asks for the password of the game's settings
          Losing focus counts as the game going to the background (it saves); closing the window
          saves and quits.

        Files (in the data folder):
          preferences.json      the progress save and the settings (previous copy: preferences.json.bak;
                                copies of unreadable files are kept beside them as *.corrupt-N)
          SaveData, _.data      the first save's version and the framework's stored values
          rampart.log           this session's log (rampart.1.log to rampart.4.log: the previous ones)
          screenshots/          F12 pictures

        Exit codes: 0 done, 1 failed (with --frames: also when errors were logged), 2 bad command line,
        3 no display, 4 the data folder cannot be used.
        """;

    /// <summary>The --help text with the data folder this run would use.</summary>
    public string HelpText() => Usage + Environment.NewLine + "Data folder of this run: " + ResolveDataDir() + Environment.NewLine;

    /// <summary>
    /// Kept as typed, possibly relative; null when the option is absent. ResolveDataDir gives the
    /// absolute folder.
    /// </summary>
    public string? DataDir { get; private set; }

    /// <summary>
    /// Size asked for when the window is created; it can be resized later. The default is exactly
    /// 9:16 (960 * 0.5625 = 540), so DesignViewport fits a drawing surface of that size without
    /// bars.
    /// </summary>
    public int WindowWidth { get; private set; } = 540;

    public int WindowHeight { get; private set; } = 960;

    /// <summary>
    /// A non-null path puts DesktopHost in screenshot mode: no frame rate cap, no vertical sync,
    /// and focus changes do not pause the game. The host takes the picture on its last frame, so
    /// Frames must be set as well, which Parse sees to.
    /// </summary>
    public string? ScreenshotPath { get; private set; }

    /// <summary>Frames to run; null runs until the game quits.</summary>
    public int? Frames { get; private set; }

    /// <summary>
    /// Parse refuses this together with ScreenshotPath or Bench, so a parsed instance never has
    /// both.
    /// </summary>
    public bool Headless { get; private set; }

    public bool Development { get; private set; }

    /// <summary>Coins the wallet is set to after start-up, or null.</summary>
    public long? Coins { get; private set; }

    public bool Help { get; private set; }

    /// <summary>A window bench to run instead of the game ("draw"), or null.</summary>
    public string? Bench { get; private set; }

    /// <summary>Check the authored levels and exit instead of running the game.</summary>
    public bool ValidateLevels { get; private set; }

    /// <summary>A test fixture shown instead of the game (one of <see cref="FixtureNames"/>; see the help text), or null.</summary>
    public string? Fixture { get; private set; }

    /// <summary>The fixtures the program can show: views for screenshots and checks, not part of the game.</summary>
    public static readonly string[] FixtureNames =
    {
        "ui", "debug", "dosage", "flow", "juice", "motion", "shop", "gold-gun", "materials", "ads", "ads-rewarded", "ads-banner",
        "pawns", "shooting", "play", "spawn-house", "skins", "traps", "traps-fall", "hud", "tutorial",
        "powers-laser", "powers-fire", "powers-balloon", "win", "boarding", "boss-offer", "win-gauge", "skin-popup",
        "wheel", "wheel-won", "upgrades", "missions", "missions-collect", "notify",
        "splash", "home", "settings", "rating", "game-over", "keep-power", "power-reminder",
        "debug-advertising", "debug-shop", "debug-appearance", "debug-missions",
        "level-06", "level-09", "level-12",
    };

    /// <summary>Parses the arguments; null with <paramref name="error"/> set when they are wrong.</summary>
    public static DesktopOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        // Filled in place as the arguments are read. Error returns drop it, so a caller never gets
        // a half-filled instance.
        var options = new DesktopOptions();
        error = null;
        // Value() moves i past the value it takes, so each turn starts at the next unread
        // argument. A repeated option overwrites the earlier one: "--frames 10 --frames 20" leaves
        // 20.
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            // Takes the argument after the option, moving the loop's own i. At the end of the
            // list, or when the next argument starts with "--", it returns null and leaves i
            // alone: "--data-dir --dev" is reported as a missing folder and does not use "--dev"
            // as its name. A single dash does not count as an option here, so "-h" after
            // "--data-dir" is taken as the folder.
            string? Value()
            {
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                {
                    return null;
                }

                // Steps onto the value before reading it; the loop's i++ then moves on to the
                // argument behind it.
                return args[++i];
            }

            // Names match whole and case-sensitively, with the value as a separate argument:
            // "--frames=10" ends in the default case.
            switch (arg)
            {
                case "--data-dir":
                    options.DataDir = Value();
                    // Refuses a missing value (null) and an empty or blank one alike.
                    // Path.GetFullPath in ResolveDataDir would throw on an empty string.
                    if (string.IsNullOrWhiteSpace(options.DataDir))
                    {
                        error = "--data-dir needs a folder";
                        return null;
                    }

                    break;
                case "--window":
                    // TryParseSize accepts null and returns false, so a missing size and a
                    // malformed one share this message. The options change only once both sides
                    // are valid.
                    if (!TryParseSize(Value(), out var w, out var h))
                    {
                        error = "--window needs a size like 540x960 (each side 64 to 16384 pixels)";
                        return null;
                    }

                    options.WindowWidth = w;
                    options.WindowHeight = h;
                    break;
                case "--screenshot":
                    options.ScreenshotPath = Value();
                    // DesktopHost tests the path only for null, so a blank one has to be stopped
                    // here or it would switch screenshot mode on.
                    if (string.IsNullOrWhiteSpace(options.ScreenshotPath))
                    {
                        error = "--screenshot needs a file name";
                        return null;
                    }

                    break;
                case "--frames":
                    // NumberStyles.None accepts digits only: "-1", "+5", " 5" and "1,000" fail, as
                    // do null and numbers beyond int.MaxValue. Zero does parse, hence the extra
                    // test; DesktopHost.Run draws a frame before it looks at the limit, so it
                    // could not honour zero.
                    if (!int.TryParse(Value(), NumberStyles.None, CultureInfo.InvariantCulture, out var frames) || frames < 1)
                    {
                        error = "--frames needs a whole number of at least 1";
                        return null;
                    }

                    options.Frames = frames;
                    break;
                case "--headless":
                    options.Headless = true;
                    break;
                case "--dev":
                    options.Development = true;
                    break;
                case "--coins":
                    // A minus sign never parses, so only the upper limit needs a test; the limit
                    // itself is accepted. Zero is a real amount, distinct from null, which means
                    // the option was not given.
                    if (!long.TryParse(Value(), NumberStyles.None, CultureInfo.InvariantCulture, out var coins) || coins > 1_000_000_000_000)
                    {
                        error = "--coins needs a whole number from 0 to 1000000000000";
                        return null;
                    }

                    options.Coins = coins;
                    break;
                case "--fixture":
                    options.Fixture = Value();
                    // The comparison is exact, and a missing name (null) is not in the array
                    // either, so both cases give -1 and list the valid names.
                    if (Array.IndexOf(FixtureNames, options.Fixture) < 0)
                    {
                        error = "--fixture needs a fixture name: " + string.Join(", ", FixtureNames);
                        return null;
                    }

                    break;
                case "--bench":
                    options.Bench = Value();
                    // A missing name is null, which also differs from "draw" and gets the same
                    // message.
                    if (options.Bench != "draw")
                    {
                        error = "--bench needs a bench name: draw";
                        return null;
                    }

                    break;
                case "--validate-levels":
                    options.ValidateLevels = true;
                    break;
                // Only noted, not acted on: parsing continues, so a mistake later on the line
                // still returns an error and not the options with Help set.
                case "--help" or "-h":
                    options.Help = true;
                    break;
                default:
                    // Stray values end here too: in "--dev extra" no option takes "extra", so it
                    // is read as an option name.
                    error = $"unknown option '{arg}'";
                    return null;
            }
        }

        // Runs after the loop because either option may come first. With --bench, --headless and
        // --screenshot all given, this message is the one reported.
        if (options.Bench != null && (options.Headless || options.ScreenshotPath != null))
        {
            error = "--bench needs a window of its own; it cannot be combined with --headless or --screenshot";
            return null;
        }

        if (options.Headless && options.ScreenshotPath != null)
        {
            error = "--screenshot needs a window; it cannot be combined with --headless";
            return null;
        }

        if (options.ScreenshotPath != null)
        {
            // Keeps an explicit --frames wherever it stood. With 60, DesktopHost.Run requests the
            // picture when its counter reaches 59, just before the last frame. Were Frames null,
            // that comparison would never hold and the run would have no frame limit.
            options.Frames ??= 60;
        }

        return options;
    }

    /// <summary>The data folder: the option, else $XDG_DATA_HOME/rampart, else ~/.local/share/rampart.</summary>
    public string ResolveDataDir()
    {
        // A relative folder is resolved against the current directory at the moment of the call.
        // DesktopHost.OpenWindow changes that directory while it creates the window, so a call
        // made during that step would give another folder.
        if (DataDir != null)
        {
            return Path.GetFullPath(DataDir);
        }

        // XDG says relative values are to be ignored.
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        // An unset, empty or relative value falls through to the home folder. "/srv/data" gives
        // "/srv/data/rampart".
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg))
        {
            return Path.Combine(xdg, "rampart");
        }

        // HOME is asked first, so the environment can redirect the data; the platform's profile
        // folder serves where HOME is unset or empty. "/home/player" leads to
        // "/home/player/.local/share/rampart".
        var home = Environment.GetEnvironmentVariable("HOME");
        if (string.IsNullOrEmpty(home))
        {
            home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        }

        return Path.Combine(home, ".local", "share", "rampart");
    }

    /// <summary>
    /// Reads a size such as "800x600". The out values mean something only when the result is true:
    /// "800x" fails but leaves width at 800 and height at 0.
    /// </summary>
    private static bool TryParseSize(string? text, out int width, out int height)
    {
        // Both need a value up front, because the chain of conditions below can stop before either
        // parse has run.
        width = height = 0;
        if (text == null)
        {
            return false;
        }

        // The first x in either case is the separator. Requiring x > 0 refuses both a text without
        // one (-1) and an empty width (0). "800x600" splits at 3 into "800" and "600"; in
        // "800x600x2" the rest is "600x2", which the digits-only parse rejects. With nothing after
        // the separator the second span is empty and fails to parse without throwing. Both limits
        // are inclusive: 64x16384 passes, 63x960 does not.
        var x = text.IndexOfAny(new[] { 'x', 'X' });
        return x > 0
            && int.TryParse(text.AsSpan(0, x), NumberStyles.None, CultureInfo.InvariantCulture, out width)
            && int.TryParse(text.AsSpan(x + 1), NumberStyles.None, CultureInfo.InvariantCulture, out height)
            && width is >= 64 and <= 16384
            && height is >= 64 and <= 16384;
    }
}
