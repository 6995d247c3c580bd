using System.Numerics;

namespace Engine;

/// <summary>
/// A headless host for tests: a fresh world, a fixed 1/60 s frame, a temporary data folder removed on
/// dispose, a captured log and scripted touches and keys. Positions are screen pixels, origin bottom left.
/// </summary>
public class TestHost : HeadlessHost
{
    public TestHost(HostOptions? options = null)
        : base(WithTempData(options))
    {
        Log = new LogCapture();
    }

    public LogCapture Log { get; }

    /// <summary>
    /// Boots like the headless host. A scene named here is one the test relies on: when it names a type no
    /// loaded assembly holds, the boot throws that content error (file, JSON path, type) rather than leaving an
    /// empty world behind. The default first build scene stays optional, for tests that only need the hooks.
    /// </summary>
    public override void Boot(string? firstScene = null) => World.Boot(firstScene, strict: firstScene != null);

    public string DataPath => World.Options.DataPath;

    public InputState Input => World.Input;

    /// <summary>Puts a finger down (or moves it, when already down) until <see cref="TouchUp"/>.</summary>
    public void TouchDown(Vector2 position, int fingerId = 0) => World.Input.SetPointer(fingerId, position, true);

    public void TouchMove(Vector2 position, int fingerId = 0) => World.Input.SetPointer(fingerId, position, true);

    public void TouchUp(int fingerId = 0)
    {
        var position = fingerId == 0 ? World.Input.MousePosition : FindPosition(fingerId);
        World.Input.SetPointer(fingerId, position, false);
    }

    /// <summary>The system cancels the touch: it reports Canceled next frame, never Ended.</summary>
    public void TouchCancel(int fingerId = 0) => World.Input.CancelPointer(fingerId);

    /// <summary>Touches down for one frame and releases, running two frames.</summary>
    public void Tap(Vector2 position, int fingerId = 0)
    {
        TouchDown(position, fingerId);
        Frame();
        TouchUp(fingerId);
        Frame();
    }

    /// <summary>Drags from one point to another over <paramref name="frames"/> frames, then releases.</summary>
    public void Drag(Vector2 from, Vector2 to, int frames = 10, int fingerId = 0)
    {
        TouchDown(from, fingerId);
        Frame();
        for (var i = 1; i <= frames; i++)
        {
            TouchMove(Vector2.Lerp(from, to, i / (float)frames), fingerId);
            Frame();
        }

        TouchUp(fingerId);
        Frame();
    }

    /// <summary>Presses a key for one frame.</summary>
    public void PressKey(Key key)
    {
        World.Input.SetKey(key, true);
        Frame();
        World.Input.SetKey(key, false);
        Frame();
    }

    public void TypeText(string text)
    {
        foreach (var c in text)
        {
            World.Input.AddText(c);
        }

        Frame();
    }

    public override void Dispose()
    {
        base.Dispose();
        Log.Dispose();
        try
        {
            if (Directory.Exists(DataPath))
            {
                Directory.Delete(DataPath, recursive: true);
            }
        }
        catch (IOException)
        {
            // A file still open by a test; the temp folder is cleaned by the system.
        }

        GC.SuppressFinalize(this);
    }

    private static HostOptions WithTempData(HostOptions? options)
    {
        options ??= new HostOptions();
        options.DataPath ??= Path.Combine(Path.GetTempPath(), "rampart-test-" + Guid.NewGuid().ToString("N"));
        options.IsDevelopmentBuild = true;
        return options;
    }

    private Vector2 FindPosition(int fingerId)
    {
        foreach (var touch in World.Input.Touches)
        {
            if (touch.FingerId == fingerId)
            {
                return touch.Position;
            }
        }

        return Vector2.Zero;
    }
}
