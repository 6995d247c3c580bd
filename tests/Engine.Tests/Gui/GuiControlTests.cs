/*
 * Runs small pieces of GUI code inside a GuiProbe and feeds them touches, keys and typed text
 * through a TestHost. Results come back in two ways: through locals captured by the drawing
 * lambda, and through the GuiSystem's draw list. Each interactive test runs a frame first, so that
 * controls have been drawn before input arrives. GUI points have Y running down and touches have
 * it running up, so positions go through TouchAt, which GuiLayoutTests uses as well.
 */
using System.Numerics;

namespace Engine.Tests.Gui;

[Collection("Engine")]
public sealed class GuiControlTests
{
    [Fact]
    public void ALayoutButtonClicksOnceWhenTappedAndNotWhenDraggedOff()
    {
        using var host = new TestHost();
        var clicks = 0;
        GuiProbe.Create(() =>
        {
            GuiLayout.BeginArea(new Rect(20, 40, 200, 300));
            if (GuiLayout.Button("Press"))
            {
                clicks++;
            }

            GuiLayout.EndArea();
        });
        host.Frame();
        var button = ButtonRect(host, "Press");

        host.Tap(TouchAt(host, button.Center));
        Assert.Equal(1, clicks);

        // A press that starts on the button but is released 40 units below it must not count, so
        // the total stays at 1. The tap after it, wholly outside, must not count either.
        host.TouchDown(TouchAt(host, button.Center));
        host.Frame();
        host.TouchMove(TouchAt(host, new Vector2(button.Center.X, button.YMax + 40)));
        host.Frame();
        host.TouchUp();
        host.Frame();
        Assert.Equal(1, clicks);

        host.Tap(TouchAt(host, new Vector2(button.Center.X, button.YMax + 40)));
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void TheMatrixScalesAVirtualScreenAndTouchesFollowIt()
    {
        using var host = new TestHost(new HostOptions { ScreenWidth = 1080, ScreenHeight = 1920 });
        var clicks = 0;
        // The virtual screen is 320 units wide, so the scale is 3.375 and the 100 × 30 button at
        // (10, 10) covers pixels 33.75 to 371.25 across and 33.75 to 135 down.
        var scale = 1080f / 320f;
        GuiProbe.Create(() =>
        {
            Engine.Gui.Matrix = Matrix4x4.CreateScale(scale, scale, 1f);
            if (Engine.Gui.Button(new Rect(10, 10, 100, 30), "Go"))
            {
                clicks++;
            }
        });
        host.Frame();

        var background = host.World.GetSystem<GuiSystem>().DrawList.Commands[0];
        Assert.Equal(GuiDrawKind.Rect, background.Kind);
        AssertRect(new Rect(10 * scale, 10 * scale, 100 * scale, 30 * scale), background.Rect);

        // This point is about (354, 118) in pixels: inside the scaled button, but outside the rect
        // if it were read as pixels.
        host.Tap(TouchAt(host, new Vector2(105 * scale, 35 * scale)));
        Assert.Equal(1, clicks);
        // Pixel (20, 20) is about (5.9, 5.9) in virtual units, left of and above the button,
        // though it would hit an unscaled one.
        host.Tap(TouchAt(host, new Vector2(20, 20)));
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void ToggleFlipsOnClickAndDisabledControlsIgnoreInput()
    {
        using var host = new TestHost();
        var on = false;
        var enabled = true;
        var pressed = 0;
        GuiProbe.Create(() =>
        {
            on = Engine.Gui.Toggle(new Rect(10, 10, 150, 24), on, "Blood");
            // Enabled affects the controls drawn after it, so the toggle above keeps working while
            // the button is off.
            Engine.Gui.Enabled = enabled;
            if (Engine.Gui.Button(new Rect(10, 50, 150, 24), "Reset"))
            {
                pressed++;
            }
        });
        host.Frame();

        host.Tap(TouchAt(host, new Vector2(80, 22)));
        Assert.True(on);
        host.Tap(TouchAt(host, new Vector2(80, 22)));
        Assert.False(on);

        enabled = false;
        host.Tap(TouchAt(host, new Vector2(80, 62)));
        Assert.Equal(0, pressed);
        var reset = host.World.GetSystem<GuiSystem>().DrawList.FindText("Reset")!.Value;
        // A disabled control is still drawn, but faded, so its text is found with reduced alpha.
        Assert.True(reset.Color.a < 0.6f);

        enabled = true;
        host.Tap(TouchAt(host, new Vector2(80, 62)));
        Assert.Equal(1, pressed);
    }

    [Fact]
    public void ATextFieldTakesFocusByClickOrNameAndEditsTypedText()
    {
        using var host = new TestHost();
        var text = "?";
        var other = "";
        GuiProbe.Create(() =>
        {
            GuiLayout.BeginArea(new Rect(0, 0, 300, 200));
            Engine.Gui.SetNextControlName("password");
            text = GuiLayout.TextField(text);
            Engine.Gui.SetNextControlName("other");
            other = GuiLayout.TextField(other);
            GuiLayout.EndArea();
        });
        host.Frame();
        var gui = host.World.GetSystem<GuiSystem>();
        Assert.Equal(string.Empty, gui.GetNameOfFocusedControl());

        // No field has focus yet, so typed text goes nowhere.
        host.TypeText("x");
        Assert.Equal("?", text);

        var field = gui.DrawList.Commands[0].Rect;
        host.Tap(TouchAt(host, field.Center));
        Assert.Equal("password", gui.GetNameOfFocusedControl());
        // Backspace removes the "?", then Left puts the caret before the final "s", so "_" lands
        // inside the word and not at its end.
        host.PressKey(Key.Backspace);
        host.TypeText("Trellis");
        host.PressKey(Key.Left);
        host.TypeText("_");
        Assert.Equal("Trelli_s", text);

        // Focus set by name redirects typing without a tap: "ab" less one Backspace leaves "a",
        // and the first field is untouched. Passing null drops the focus, so "zz" is ignored.
        gui.FocusControl("other");
        host.TypeText("ab");
        host.PressKey(Key.Backspace);
        Assert.Equal("a", other);
        Assert.Equal("Trelli_s", text);

        gui.FocusControl(null);
        host.TypeText("zz");
        Assert.Equal("a", other);

        // Clicking where no control is clears the focus.
        host.Tap(TouchAt(host, field.Center));
        Assert.Equal("password", gui.GetNameOfFocusedControl());
        host.Tap(TouchAt(host, new Vector2(500, 900)));
        Assert.Equal(string.Empty, gui.GetNameOfFocusedControl());
    }

    [Fact]
    public void ATextFieldTakesQueuedPressesAndKeyRepeats_EachOnce()
    {
        using var host = new TestHost();
        var text = "";
        GuiProbe.Create(() =>
        {
            Engine.Gui.SetNextControlName("field");
            text = Engine.Gui.TextField(new Rect(0, 0, 200, 24), text);
        });
        host.Frame();
        host.World.GetSystem<GuiSystem>().FocusControl("field");
        host.TypeText("abcdef");

        // Pressed and released within one frame: only the queue saw it.
        host.Input.AddKeyPress(Key.Backspace);
        host.Frame();
        Assert.Equal("abcde", text);

        // Held: the key's own edge and its queued press are one press; then one repeat a frame.
        host.Input.SetKey(Key.Backspace, true);
        host.Input.AddKeyPress(Key.Backspace);
        host.Frame();
        Assert.Equal("abcd", text);
        // The key is still down but nothing new is queued, so nothing is deleted: repeats come
        // from queued presses, not from the held state.
        host.Frame();
        Assert.Equal("abcd", text);
        // Two presses queued within one frame both count, taking "abcd" to "ab". Letting go of the
        // key deletes nothing.
        host.Input.AddKeyPress(Key.Backspace);
        host.Input.AddKeyPress(Key.Backspace);
        host.Frame();
        Assert.Equal("ab", text);
        host.Input.SetKey(Key.Backspace, false);
        host.Frame();
        Assert.Equal("ab", text);
    }

    [Fact]
    public void TheSliderFollowsTheFingerBetweenItsEnds()
    {
        using var host = new TestHost();
        var value = 0.5f;
        GuiProbe.Create(() => value = Engine.Gui.HorizontalSlider(new Rect(10, 10, 212, 20), value, 0f, 1f));
        host.Frame();

        // The rect spans x = 10 to 222, so 116 is its middle. The drag ends at 400, far past the
        // right end, yet still drives the slider, and the value is clamped to 1.
        host.Drag(TouchAt(host, new Vector2(116, 20)), TouchAt(host, new Vector2(400, 20)), frames: 4);
        Assert.Equal(1f, value);
        // x = 16 already gives 0 although the rect starts at 10, so the range of values is inset
        // from the rect's edges.
        host.Tap(TouchAt(host, new Vector2(16, 20)));
        Assert.Equal(0f, value);
        host.Tap(TouchAt(host, new Vector2(116, 20)));
        Assert.Equal(0.5f, value, 3);
    }

    [Fact]
    public void RepeatButtonReportsOncePerFrameWhileHeld()
    {
        using var host = new TestHost();
        var repeats = 0;
        GuiProbe.Create(() =>
        {
            if (Engine.Gui.RepeatButton(new Rect(0, 0, 100, 40), "+"))
            {
                repeats++;
            }
        });
        host.Frame();

        host.TouchDown(TouchAt(host, new Vector2(50, 20)));
        // Five held frames give five reports; the three frames after the release add none, even
        // the one that handles it.
        host.Frames(5);
        host.TouchUp();
        host.Frames(3);

        Assert.Equal(5, repeats);
    }

    [Fact]
    public void AReservedIdIsFollowedByTheNextControlsId()
    {
        using var host = new TestHost();
        var focusedWhenDrawn = false;
        var text = "1.5";
        GuiProbe.Create(() =>
        {
            // Ids are handed out in call order, so the text field drawn next gets reserved + 1.
            // That lets code learn whether a field has focus before drawing it.
            var reserved = Engine.Gui.GetControlId("FloatField", FocusType.Keyboard);
            focusedWhenDrawn = Engine.Gui.KeyboardControl == reserved + 1;
            text = Engine.Gui.TextField(new Rect(0, 0, 100, 24), text);
        });
        host.Frame();
        Assert.False(focusedWhenDrawn);

        host.Tap(TouchAt(host, new Vector2(50, 12)));
        Assert.True(focusedWhenDrawn);
    }

    [Fact]
    public void LayoutCallsThatDifferBetweenPassesDoNotBreakTheFrame()
    {
        using var host = new TestHost();
        // These calls run in the repaint pass only, so the layout pass never saw the group or the
        // button, and the second EndVertical has no matching Begin. Neither may log an error, and
        // the second frame shows that no broken state carries over.
        GuiProbe.Create(() =>
        {
            if (GuiEvent.Current.Type == GuiEventType.Repaint)
            {
                GuiLayout.BeginVertical();
                GuiLayout.Button("Late");
                GuiLayout.EndVertical();
                GuiLayout.EndVertical();
            }
        });

        host.Frames(2);

        Assert.Empty(host.Log.Errors);
    }

    [Fact]
    public void GuiCallsOutsideOnGuiFail()
    {
        // No probe is created, so Label is called outside any GUI pass and must throw.
        using var host = new TestHost();
        Assert.Throws<InvalidOperationException>(() => Engine.Gui.Label(new Rect(0, 0, 10, 10), "x"));
    }

    /// <summary>
    /// Converts a GUI point in screen pixels, Y down from the top, to a touch position with Y up
    /// from the bottom. On a screen 1000 high, y = 40 becomes 960.
    /// </summary>
    internal static Vector2 TouchAt(TestHost host, Vector2 guiScreenPoint) =>
        new(guiScreenPoint.X, host.World.Screen.Height - guiScreenPoint.Y);

    /// <summary>
    /// Finds a control through its drawn text, so a frame must have been drawn first. The rect is
    /// the text command's.
    /// </summary>
    internal static Rect ButtonRect(TestHost host, string text)
    {
        var label = host.World.GetSystem<GuiSystem>().DrawList.FindText(text);
        Assert.NotNull(label);
        return label.Value.Rect;
    }

    /// <summary>
    /// Compares each side within 0.01, as scaled rects can carry float rounding, and prints both
    /// rects on failure.
    /// </summary>
    internal static void AssertRect(Rect expected, Rect actual)
    {
        Assert.True(
            MathF.Abs(expected.x - actual.x) < 0.01f && MathF.Abs(expected.y - actual.y) < 0.01f
            && MathF.Abs(expected.width - actual.width) < 0.01f && MathF.Abs(expected.height - actual.height) < 0.01f,
            $"Expected {expected}, got {actual}");
    }
}
