/*
 * Tests the debug menu from the outside: opening it by gesture, key or code, unlocking it with the
 * settings password, finding and listing panels, and deciding which screen points belong to it.
 * Input goes through the `DebugWorld` helpers, which look up a drawn text and tap its centre, so a
 * text must have been drawn by an earlier frame before it can be tapped. The order is open,
 * unlock, then choose a panel. Tests needing other settings or another screen size build a second
 * world of their own.
 */
using Engine;
using QuenLib;

namespace Base.Tests.Debug;

[Collection("Engine")]
public sealed class CheatManagerTests : IDisposable
{
    private readonly DebugWorld m_world = new();

    public void Dispose() => m_world.Dispose();

    [Fact]
    public void NineQuadrantTapsOpenTheMenu_AWrongTapStartsOver()
    {
        var steps = CheatManager.s_touchCorners;
        for (var i = 0; i < 8; i++)
        {
            m_world.TapQuadrant(steps[i]);
        }

        Assert.Equal(8, m_world.Menu.OpenStep);
        // Negating both coordinates of the ninth step gives the diagonally opposite quadrant,
        // which is wrong whatever that step is. The eight correct taps before it are lost and the
        // count returns to 0.
        m_world.TapQuadrant((-steps[8].X, -steps[8].Y));
        Assert.Equal(0, m_world.Menu.OpenStep);
        Assert.False(m_world.Menu.IsOpen);

        // The wrong tap does not count as a first step, even when it is in the first step's quadrant.
        m_world.OpenWithGesture();

        Assert.True(m_world.Menu.IsOpen);
        Assert.True(m_world.Menu.IsLocked);
        Assert.True(m_world.Shows(CheatManager.INITIAL_PASSWORD_TEXT));
    }

    [Fact]
    public void TheDKeyOpensTheMenu()
    {
        Assert.False(m_world.Overlays.IsDrawing);

        m_world.Host.PressKey(Key.D);

        Assert.True(m_world.Menu.IsOpen);
        Assert.True(m_world.Overlays.IsDrawing);
        // An object of this name exists in the scene while an overlay is drawing. The closing test
        // checks that it is gone again.
        Assert.NotNull(m_world.Host.World.Find(GuiOverlayManager.CALLER_NAME));
    }

    [Fact]
    public void TheSettingsPasswordUnlocks_AWrongOneDoesNot()
    {
        m_world.Host.PressKey(Key.D);
        m_world.Host.Frame();
        m_world.TypePassword("TrellisMoon");
        Assert.True(m_world.Menu.IsLocked);
        Assert.False(m_world.Shows("Cheat Manager:"));

        // Select the wrong text and replace it: the field keeps focus, so backspace it all away.
        for (var i = 0; i < "TrellisMoon".Length; i++)
        {
            m_world.Host.PressKey(Key.Backspace);
        }

        // `TypePassword` can't be used a second time, because it finds the field by its initial
        // text and that text has been deleted. The field still has focus, so typing directly
        // reaches it.
        m_world.Host.TypeText(DebugWorld.Password);
        m_world.Host.Frame();

        Assert.False(m_world.Menu.IsLocked);
        Assert.True(m_world.Shows("Cheat Manager:"));
        Assert.False(m_world.Shows(DebugWorld.Password));
    }

    [Fact]
    public void WithAnEmptySettingsPassword_DeletingTheQuestionMarkUnlocks()
    {
        // This world lives alongside the one in the field, and its constructor registers its own
        // settings. The steps below therefore have to go through `world`, not `m_world`.
        using var world = new DebugWorld(password: "");
        world.Host.PressKey(Key.D);
        world.Host.Frame();

        world.TypePassword("");

        Assert.False(world.Menu.IsLocked);
    }

    [Fact]
    public void WithoutSettings_TheMenuStaysLocked()
    {
        // The constructor has already registered settings, so they are removed here. The password
        // typed below would unlock the menu in the other tests; without settings it has nothing to
        // match.
        Singleton<QuenLibSettings>.Reset();
        m_world.Host.PressKey(Key.D);
        m_world.Host.Frame();

        m_world.TypePassword(DebugWorld.Password);

        Assert.True(m_world.Menu.IsLocked);
    }

    [Fact]
    public void PanelsOfTheBaseLibraryAndOfAssembliesBuildingOnItAreFound()
    {
        var names = new List<string>();
        foreach (var panel in m_world.Menu.Panels)
        {
            names.Add(panel.GetUIName());
        }

        Assert.Contains("Language", names);
        Assert.Contains("Performance", names);
        Assert.Contains("Save", names);
        Assert.Contains(TestCheatPanel.Name, names);
        // Exactly one entry may carry this name, so a panel type found twice during the search
        // fails here although the check above passes.
        Assert.Single(names, TestCheatPanel.Name);

        // The base library's panels come first.
        var firstForeign = names.IndexOf(TestCheatPanel.Name);
        for (var i = 0; i < m_world.Menu.Panels.Count; i++)
        {
            // Comparing the two conditions covers both halves of the list: before `firstForeign`
            // each panel must come from the library's assembly, and from that index on none may.
            // The test panel therefore also has to be the first one from outside the library.
            Assert.Equal(i < firstForeign, m_world.Menu.Panels[i].GetType().Assembly == typeof(CheatManager).Assembly);
        }
    }

    [Fact]
    public void TheListShowsEveryPanel_TwoPerRow_AndAPanelOpensAndGoesBack()
    {
        m_world.OpenAndUnlock();
        var buttons = new List<GuiDrawCommand>();
        foreach (var panel in m_world.Menu.Panels)
        {
            buttons.Add(m_world.DrawList.FindText(panel.GetUIName()) ?? throw new Xunit.Sdk.XunitException($"No button for {panel.GetUIName()}"));
        }

        // `i` is the left button of a row, `i + 1` the right one and `i + 2` the left one of the
        // next row. With five buttons the loop runs for 0 and 2, and the fifth, which has no
        // partner, is still checked to lie below the second row.
        for (var i = 0; i + 1 < buttons.Count; i += 2)
        {
            Assert.Equal(buttons[i].Rect.Center.Y, buttons[i + 1].Rect.Center.Y, 0.5f);
            Assert.True(buttons[i].Rect.XMax <= buttons[i + 1].Rect.XMin);
            if (i + 2 < buttons.Count)
            {
                Assert.True(buttons[i + 2].Rect.YMin >= buttons[i].Rect.YMax);
            }
        }

        m_world.TapGuiText(TestCheatPanel.Name);
        var testPanel = Assert.IsType<TestCheatPanel>(m_world.Menu.CurrentPanel);
        Assert.True(m_world.Shows("Test Panel:"));
        Assert.True(m_world.Shows("Inside the test panel"));
        Assert.False(m_world.Shows("Cheat Manager:"));
        // `Draws` counts calls of the panel's GUI method rather than frames, so only a lower bound
        // is checked. `Presses` below must be exact: one tap, one press.
        Assert.True(testPanel.Draws > 0);

        m_world.TapGuiText("Poke");
        Assert.Equal(1, testPanel.Presses);

        m_world.TapGuiText("<");
        Assert.Null(m_world.Menu.CurrentPanel);
        Assert.True(m_world.Shows("Cheat Manager:"));
    }

    [Fact]
    public void XClosesTheMenu_ANewGestureIsNeeded_TheLockStaysOpen()
    {
        m_world.OpenWithGesture();
        m_world.TypePassword(DebugWorld.Password);
        Assert.False(m_world.Menu.IsLocked);

        m_world.TapGuiText("X");
        m_world.Host.Frames(2);

        Assert.False(m_world.Menu.IsOpen);
        Assert.Equal(0, m_world.Menu.OpenStep);
        Assert.False(m_world.Overlays.IsDrawing);
        Assert.Null(m_world.Host.World.Find(GuiOverlayManager.CALLER_NAME));
        Assert.Empty(m_world.DrawnTexts());

        m_world.OpenWithGesture();
        Assert.True(m_world.Menu.IsOpen);
        // Closing resets the gesture but not the lock, so the second opening leads straight to the
        // panel list.
        Assert.False(m_world.Menu.IsLocked);
        Assert.True(m_world.Shows("Cheat Manager:"));
    }

    [Fact]
    public void FromCode_OpenUnlockAndShowAPanel()
    {
        m_world.Menu.Open();
        // `Unlock` returns whether the password was accepted. A refused attempt does not prevent
        // the next one from succeeding.
        Assert.False(m_world.Menu.Unlock("TrellisMoon"));
        Assert.True(m_world.Menu.Unlock(DebugWorld.Password));
        m_world.Menu.ShowPanel(m_world.Menu.Panels[0]);
        m_world.Host.Frames(2);

        Assert.True(m_world.Shows(m_world.Menu.Panels[0].GetUIName() + ":"));
    }

    /// <summary>
    /// In both portrait rows the scale is the width divided by 320 (1080 / 320 = 3.375), so the box
    /// spans the whole screen. In the landscape row 2.16 gives a box of 691.2 pixels on a screen
    /// 1920 wide.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, 3.375f)]
    [InlineData(1920, 1080, 2.16f)]
    [InlineData(540, 960, 1.6875f)]
    public void TheMenuBoxIs320VirtualUnitsWide(int width, int height, float scale)
    {
        using var world = new DebugWorld(width, height);
        world.OpenAndUnlock();

        Assert.Equal(scale, BetterGUI.ScaleFactor, 3);
        var box = world.Menu.LastCheatGUIRect;
        Assert.Equal(320f * scale, box.width, 1);
        Assert.True(box.height > 0f);
        Assert.Equal(box.width, world.DrawList.Commands[0].Rect.width, 1);
    }

    [Fact]
    public void ThePointerTestUsesTheBoxOfTheLastRepaint()
    {
        // Nothing has been drawn yet, so even a point near the top left corner does not count as
        // menu.
        Assert.False(m_world.Menu.IsPointerOnCheatUI(m_world.ToTouch(new System.Numerics.Vector2(10, 10))));
        m_world.OpenAndUnlock();
        var listBox = m_world.Menu.LastCheatGUIRect;
        // This point lies 5 pixels under the list's lower edge. GUI coordinates grow downwards and
        // touch coordinates upwards, hence the conversion before each pointer test.
        var belowList = m_world.ToTouch(new System.Numerics.Vector2(listBox.Center.X, listBox.YMax + 5f));
        Assert.True(m_world.Menu.IsPointerOnCheatUI(m_world.ToTouch(listBox.Center)));
        Assert.False(m_world.Menu.IsPointerOnCheatUI(belowList));

        // The test panel is taller than the list: the new size counts from its first repaint on.
        m_world.TapGuiText(TestCheatPanel.Name);
        Assert.True(m_world.Menu.LastCheatGUIRect.height > listBox.height);
        Assert.True(m_world.Menu.IsPointerOnCheatUI(belowList));
    }

    [Fact]
    public void WhatAPanelDrawsOutsideTheMenuBox_CountsAsMenuToo()
    {
        // The flag is static and would carry over into other tests, so the `finally` block clears
        // it even when an assertion fails.
        TestCheatPanel.DrawsOwnArea = true;
        try
        {
            m_world.OpenAndUnlock();
            m_world.TapGuiText(TestCheatPanel.Name);
            m_world.Host.Frame();
            var own = m_world.DrawList.FindText("Own area") ?? throw new Xunit.Sdk.XunitException("The panel's own box was not drawn");
            Assert.True(m_world.Menu.IsPointerOnCheatUI(m_world.ToTouch(own.Rect.Center)));
            // Same column as the panel's own box but 5 pixels above the bottom of the screen: the
            // extra area must end with the box and not swallow everything below the menu.
            Assert.False(m_world.Menu.IsPointerOnCheatUI(m_world.ToTouch(new System.Numerics.Vector2(own.Rect.Center.X, m_world.Height - 5f))));
        }
        finally
        {
            TestCheatPanel.DrawsOwnArea = false;
        }
    }
}
