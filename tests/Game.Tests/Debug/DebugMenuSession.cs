using System.Numerics;
using Engine;
using QuenLib;

namespace Game.Tests.Debug;

/// <summary>
/// The game scene booted headless with its debug menu, driven as a player would: the D key, the settings'
/// password typed into the lock, then taps on the texts the last repaint drew. The wall clock stands at
/// <see cref="Now"/>. The screen is tall by default so that long panels fit without scrolling.
/// </summary>
internal sealed class DebugMenuSession : IDisposable
{
    public static readonly DateTime Start = new(2024, 5, 6, 10, 0, 0, DateTimeKind.Local);

    public DebugMenuSession(int width = 540, int height = 2000)
    {
        Clock.Set(() => Now);
        Host = new TestHost(new HostOptions { ScreenWidth = width, ScreenHeight = height });
        Host.World.App.SystemLanguage = "English";
        Host.Boot("scenes/Game");
        Host.Frames(3);
    }

    public DateTime Now { get; set; } = Start;

    public TestHost Host { get; }

    public CheatManager Menu => SingletonHelper.Get<CheatManager>()!;

    public SaveDataMainV1 Save => SingletonHelper.Get<SaveManager>()!.MainData;

    public GInventory Inventory => Save.Inventory;

    public UAWndow Capture => SingletonHelper.Get<UAWndow>()!;

    public GuiDrawList Draws => Host.World.GetSystem<GuiSystem>().DrawList;

    /// <summary>Opens the menu, unlocks it when locked and taps the panel's button in the list.</summary>
    public void OpenPanel(string name)
    {
        if (!Menu.IsOpen)
        {
            Host.PressKey(Key.D);
            Host.Frame();
        }

        if (Menu.IsLocked)
        {
            Tap("?");
            Host.PressKey(Key.Backspace);
            Host.TypeText(SingletonHelper.Get<QuenLibSettings>()!.CheatManagerPassword);
            Host.Frame();
        }

        if (Menu.CurrentPanel != null)
        {
            Tap("<");
        }

        Tap(name);
    }

    /// <summary>A text drawn exactly as <paramref name="text"/> and not clipped away, or null.</summary>
    public GuiDrawCommand? Find(string text)
    {
        foreach (var command in Draws.Texts)
        {
            if (command.Text == text && command.Clip.Contains(command.Rect.Center))
            {
                return command;
            }
        }

        return null;
    }

    public bool Shows(string text) => Find(text) != null;

    /// <summary>Taps the centre of a drawn text (a button's label) and lets the panel draw again.</summary>
    public void Tap(string text)
    {
        var command = Find(text) ?? throw new Xunit.Sdk.XunitException($"'{text}' is not drawn; drawn: {string.Join(" | ", DrawnTexts())}");
        Host.Tap(ToTouch(command.Rect.Center));
        Host.Frame();
    }

    /// <summary>The widest shape drawn right of a label across its middle: the track of the slider on its row, or null.</summary>
    public Rect? TrackRightOf(Rect label)
    {
        Rect? track = null;
        foreach (var command in Draws.Commands)
        {
            var r = command.Rect;
            if (command.Kind != GuiDrawKind.Text && r.XMin >= label.XMax && r.YMin <= label.Center.Y && r.YMax >= label.Center.Y
                && (track == null || r.width > track.Value.width))
            {
                track = r;
            }
        }

        return track;
    }

    /// <summary>A GUI point (origin top left) as a touch (origin bottom left).</summary>
    public Vector2 ToTouch(Vector2 gui) => new(gui.X, Host.World.Screen.Height - gui.Y);

    public List<string> DrawnTexts()
    {
        var texts = new List<string>();
        foreach (var command in Draws.Texts)
        {
            texts.Add(command.Text ?? string.Empty);
        }

        return texts;
    }

    public void Dispose()
    {
        Host.Dispose();
        Clock.Set(null);
    }
}
