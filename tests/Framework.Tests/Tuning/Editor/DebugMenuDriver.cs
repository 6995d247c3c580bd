using System.Numerics;
using Engine;
using Korvalet.Internal.Dosage;
using QuenLib;

namespace Framework.Tests.Tuning.Editor;

/// <summary>
/// A booted test world with the debug menu, driven by scripted taps and keys: opens the menu with D, types the
/// settings' password and opens the "Dosage" page. Finds controls by the texts of the last repaint.
/// </summary>
internal sealed class DebugMenuDriver : IDisposable
{
    public DebugMenuDriver(TestHost? host = null, bool development = true)
    {
        Host = host ?? new TestHost();
        Host.World.App.IsDevelopmentBuild = development;
        Host.Boot();
        var menu = new SceneObject("DebugMenu");
        menu.AddComponent<GuiOverlayManager>();
        Menu = menu.AddComponent<CheatManager>();
        Host.Frame();
    }

    public TestHost Host { get; }

    public CheatManager Menu { get; }

    public DosageUAPanel Panel => DosageUAPanel.GetInstance()!;

    public GuiDrawList Draws => Host.World.GetSystem<GuiSystem>().DrawList;

    public static DebugMenuDriver OpenOnDosage(TestHost? host = null, bool development = true)
    {
        var driver = new DebugMenuDriver(host, development);
        driver.OpenDosage();
        return driver;
    }

    public void OpenDosage()
    {
        Host.PressKey(Key.D);
        Host.Frame();
        Tap("?");
        Host.PressKey(Key.Backspace);
        Host.TypeText(SingletonHelper.Get<QuenLibSettings>()!.CheatManagerPassword);
        Host.Frame();
        OpenDosageFromList();
    }

    /// <summary>Opens the menu when closed and taps "Dosage" in its list of panels (the menu is unlocked).</summary>
    public void OpenDosageFromList()
    {
        if (!Menu.IsOpen)
        {
            Host.PressKey(Key.D);
            Host.Frame();
        }

        Tap("Dosage");
        Host.Frame();
    }

    /// <summary>Texts drawn exactly as <paramref name="text"/>, top to bottom.</summary>
    public List<GuiDrawCommand> Texts(string text)
    {
        var found = new List<GuiDrawCommand>();
        foreach (var command in Draws.Texts)
        {
            if (command.Text == text)
            {
                found.Add(command);
            }
        }

        found.Sort(static (a, b) => a.Rect.y.CompareTo(b.Rect.y));
        return found;
    }

    public GuiDrawCommand Text(string text, int index = 0)
    {
        var found = Texts(text);
        Assert.True(found.Count > index, $"'{text}' is drawn {found.Count} times; wanted number {index + 1}");
        return found[index];
    }

    /// <summary>The tunable names drawn in the list.</summary>
    public List<string> ShownNames()
    {
        var names = new HashSet<string>(DosageUASetup.setup.Names);
        var shown = new List<string>();
        foreach (var command in Draws.Texts)
        {
            if (command.Text != null && names.Contains(command.Text))
            {
                shown.Add(command.Text);
            }
        }

        return shown;
    }

    /// <summary>The first text drawn after the name of a tunable (its entries follow the name).</summary>
    public GuiDrawCommand TextAfter(string name, string text)
    {
        var seen = false;
        foreach (var command in Draws.Texts)
        {
            if (command.Text == name)
            {
                seen = true;
            }
            else if (seen && command.Text == text)
            {
                return command;
            }
        }

        throw new Xunit.Sdk.XunitException($"'{text}' is not drawn after '{name}'");
    }

    /// <summary>The filled rectangle drawn last before <paramref name="text"/> under its centre (a button's background).</summary>
    public GuiDrawCommand BackgroundOf(GuiDrawCommand text)
    {
        var commands = Draws.Commands;
        var index = commands.IndexOf(text);
        var centre = text.Rect.Center;
        for (var i = index - 1; i >= 0; i--)
        {
            if (commands[i].Kind != GuiDrawKind.Text && commands[i].Rect.Contains(centre))
            {
                return commands[i];
            }
        }

        throw new Xunit.Sdk.XunitException($"nothing is drawn under '{text.Text}'");
    }

    public void Tap(string text, int index = 0) => Tap(Text(text, index).Rect.Center);

    public void Tap(GuiDrawCommand command) => Tap(command.Rect.Center);

    /// <summary>Taps a point in screen pixels with the origin at the top left (as the draw list).</summary>
    public void Tap(Vector2 topLeftPoint) => Host.Tap(new Vector2(topLeftPoint.X, Host.World.Screen.Height - topLeftPoint.Y));

    /// <summary>Focuses the text field that shows <paramref name="field"/>, clears it and types <paramref name="text"/>.</summary>
    public void Retype(GuiDrawCommand field, string text) => Retype(field.Rect.Center, text, field.Text?.Length ?? 0);

    /// <summary>Focuses a text field by tapping it, deletes <paramref name="clear"/> characters and types <paramref name="text"/>.</summary>
    public void Retype(Vector2 topLeftPoint, string text, int clear)
    {
        Tap(topLeftPoint);
        for (var i = 0; i < clear; i++)
        {
            Host.PressKey(Key.Backspace);
        }

        Host.TypeText(text);
        Host.Frame();
    }

    /// <summary>The search field: right of "Clear Changes", left of its clear button.</summary>
    public Vector2 SearchField()
    {
        var clear = Text("Clear Changes").Rect;
        foreach (var cross in Texts("✖"))
        {
            if (MathF.Abs(cross.Rect.Center.Y - clear.Center.Y) < 2f)
            {
                return new Vector2((clear.XMax + cross.Rect.XMin) / 2f, clear.Center.Y);
            }
        }

        throw new Xunit.Sdk.XunitException("the search field is not drawn");
    }

    public void Search(string text) => Retype(SearchField(), text, Panel.SearchText?.Length ?? 0);

    public void Dispose() => Host.Dispose();
}
