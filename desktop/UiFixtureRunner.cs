/*
 * Parses the options, opens a window and runs a frame loop around the sample canvas until the
 * window closes or the frame limit is reached. Each pass copies the window size and input into the
 * world, begins the frame, draws canvases and then the GUI, and ends the frame. The window must
 * exist before fonts and textures are loaded, and they must be released before it closes, since
 * they live in its graphics context. A screenshot is taken within the last permitted frame.
 */
using System.Globalization;
using Engine;
using ConfigFlags = Raylib_cs.ConfigFlags;
using Raylib = Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;

namespace Rampart.Desktop;

/// <summary>
/// Opens a window on the sample canvas (<c>--fixture ui</c>): options <c>--window WxH</c>, <c>--frames N</c>
/// (close after N frames) and <c>--screenshot FILE</c> (save the last frame as a PNG). Draws canvases and the
/// GUI the way the game's host does, after a plain sky-coloured background.
/// </summary>
internal static class UiFixtureRunner
{
    /// <summary>
    /// Returns 0 after a normal run, 2 for a bad option value and 3 when no display is set.
    /// </summary>
    public static int Run(string[] args)
    {
        var width = 540;
        var height = 960;
        // Negative means no limit: the loop then runs until the window is closed.
        var frames = -1;
        string? screenshot = null;
        // Stops one short because each option reads the argument after it, so an option in last
        // place without a value is ignored. Unknown arguments are skipped too.
        for (var i = 0; i < args.Length - 1; i++)
        {
            switch (args[i])
            {
                case "--window":
                    var parts = args[i + 1].Split('x');
                    // The part count is tested first so that parts[1] exists. NumberStyles.None
                    // admits digits alone, so signs and spaces fail, as do numbers too large for
                    // an int.
                    if (parts.Length != 2 || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out width)
                        || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out height) || width < 64 || height < 64)
                    {
                        Console.Error.WriteLine($"--window expects WIDTHxHEIGHT (at least 64x64), got '{args[i + 1]}'");
                        return 2;
                    }

                    break;
                case "--frames":
                    if (!int.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out frames) || frames < 1)
                    {
                        Console.Error.WriteLine($"--frames expects a positive number, got '{args[i + 1]}'");
                        return 2;
                    }

                    break;
                case "--screenshot":
                    screenshot = Path.GetFullPath(args[i + 1]);
                    // A screenshot needs a last frame, so 10 is assumed unless a limit was already
                    // given; a later --frames still replaces it.
                    frames = frames < 0 ? 10 : frames;
                    break;
            }
        }

        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            Console.Error.WriteLine("No display: run under Xvfb (xvfb-run -s '-screen 0 1280x1024x24' ...)");
            return 3;
        }

        using var host = new HeadlessHost(new HostOptions { ScreenWidth = width, ScreenHeight = height });
        var world = host.World;
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint);
        Raylib.InitWindow(width, height, "Rampart UI fixture");
        Raylib.SetTargetFPS(60);
        var fonts = UiFonts.Load();
        var textures = new UiTextures();
        var canvases = new UiLayer(fonts, textures);
        var gui = new GuiLayer(fonts, textures);
        UiFixture.Build(world);
        var sky = UiFixture.Sky.ToBytes();
        var drawn = 0;
        try
        {
            while (!Raylib.WindowShouldClose() && (frames < 0 || drawn < frames))
            {
                // Copied every frame because the window is resizable and the layout follows these
                // values.
                world.Screen.Width = Raylib.GetScreenWidth();
                world.Screen.Height = Raylib.GetScreenHeight();
                UiInput.Feed(world);
                // Caps the step, so a stall of 0.4 seconds advances the world by 0.1.
                world.BeginFrame(MathF.Min(Raylib.GetFrameTime(), 0.1f));
                Raylib.BeginDrawing();
                Raylib.ClearBackground(new RlColor(sky.r, sky.g, sky.b, sky.a));
                canvases.Draw(world);
                // The OnGui callbacks must run before the GUI layer draws their output. Coming
                // after the canvases puts the GUI on top.
                world.RunGui();
                gui.Draw(world);
                drawn++;
                // The counter has already been raised, so this matches on the final frame. The
                // pixels are read before EndDrawing swaps the buffers; closing the window earlier
                // leaves no screenshot.
                if (screenshot != null && drawn == frames)
                {
                    var image = Raylib.LoadImageFromScreen();
                    Directory.CreateDirectory(Path.GetDirectoryName(screenshot)!);
                    Raylib.ExportImage(image, screenshot);
                    Raylib.UnloadImage(image);
                    Log.Info($"Screenshot saved to {screenshot}");
                }

                Raylib.EndDrawing();
                world.EndFrame();
            }
        }
        finally
        {
            textures.Dispose();
            fonts.Dispose();
            Raylib.CloseWindow();
        }

        return 0;
    }
}
