/*
 * Checks how InputHelper reports touches by index, and how its NoUI variants leave out touches
 * over a button or the open debug menu. A test queues a touch change on the host and then runs a
 * frame, since the queries describe the state of the current frame. Most tests use m_host, while
 * the debug menu test builds a DebugWorld and sends its touches through that world's own host. The
 * Engine collection keeps these tests from running in parallel, which matters because the input
 * queries are static.
 */
using System.Numerics;
using Base.Tests.Debug;
using Engine;
using QuenLib;

namespace Base.Tests.Input;

[Collection("Engine")]
public sealed class InputHelperTests : IDisposable
{
    /// <summary>
    /// The button from AddButton is 200 by 100 around the middle of the 540 by 960 screen, so it
    /// spans Y 430 to 530. This point is its centre, and the one below lies well outside it.
    /// </summary>
    private static readonly Vector2 s_onButton = new(270, 480);
    private static readonly Vector2 s_offButton = new(270, 100);

    private readonly TestHost m_host = new();

    public void Dispose() => m_host.Dispose();

    [Fact]
    public void PhasesOfOneTouch_DownHeldUp()
    {
        m_host.TouchDown(new Vector2(10, 20));
        m_host.Frame();
        Assert.True(InputHelper.IsTouchDown(0));
        Assert.True(InputHelper.IsTouch(0));
        Assert.False(InputHelper.IsTouchUp(0));
        Assert.Equal(new Vector2(10, 20), InputHelper.GetTouchPosition(0));

        m_host.TouchMove(new Vector2(30, 40));
        m_host.Frame();
        Assert.False(InputHelper.IsTouchDown(0));
        Assert.True(InputHelper.IsTouch(0));
        // A frame without any movement must still count as held.
        m_host.Frame();
        Assert.True(InputHelper.IsTouch(0));

        m_host.TouchUp();
        m_host.Frame();
        Assert.True(InputHelper.IsTouchUp(0));
        Assert.False(InputHelper.IsTouch(0));
        Assert.False(InputHelper.IsTouchDown(0));

        // The up state lasts one frame. After that the touch is gone, and a missing touch gives a
        // zero position.
        m_host.Frame();
        Assert.False(InputHelper.IsTouchUp(0));
        Assert.Equal(Vector2.Zero, InputHelper.GetTouchPosition(0));
    }

    [Fact]
    public void ACanceledTouch_IsNeitherHeldNorUp()
    {
        m_host.TouchDown(new Vector2(10, 20));
        m_host.Frame();
        m_host.TouchCancel();
        m_host.Frame();

        // The cancelled touch is still listed in this frame, which is why its position can be read
        // although none of the three phase queries is true.
        Assert.Equal(TouchPhase.Canceled, Engine.Input.GetTouch(0).Phase);
        Assert.False(InputHelper.IsTouchUp(0));
        Assert.False(InputHelper.IsTouch(0));
        Assert.False(InputHelper.IsTouchDown(0));
        Assert.Equal(new Vector2(10, 20), InputHelper.GetTouchPosition(0));
    }

    [Fact]
    public void WithTwoFingers_TheSecondIndexExists_TheThirdDoesNot()
    {
        m_host.TouchDown(new Vector2(10, 10), fingerId: 0);
        m_host.TouchDown(new Vector2(200, 300), fingerId: 1);
        m_host.Frame();

        Assert.True(InputHelper.IsTouch(1));
        Assert.True(InputHelper.IsTouchDown(1));
        Assert.Equal(new Vector2(200, 300), InputHelper.GetTouchPosition(1));
        // Two fingers fill indices 0 and 1. An index past them gives false or zero instead of
        // throwing.
        Assert.False(InputHelper.IsTouch(2));
        Assert.False(InputHelper.IsTouchDownNoUI(2));
        Assert.Equal(Vector2.Zero, InputHelper.GetTouchPosition(2));
    }

    [Fact]
    public void NoUIQueries_IgnoreTouchesOverUi_AndWorkWithoutADebugMenu()
    {
        AddButton();
        m_host.Frame();

        m_host.TouchDown(s_onButton);
        m_host.Frame();
        Assert.True(InputHelper.IsTouchDown(0));
        Assert.False(InputHelper.IsTouchDownNoUI(0));
        Assert.False(InputHelper.IsTouchNoUI(0));
        m_host.TouchUp();
        // One frame reports the release and the next one drops the touch, so that the following
        // touch starts fresh at index 0.
        m_host.Frames(2);

        m_host.TouchDown(s_offButton);
        m_host.Frame();
        Assert.True(InputHelper.IsTouchDownNoUI(0));
        Assert.True(InputHelper.IsTouchNoUI(0));
        // On the second frame the touch is no longer new but is still held, so the two NoUI
        // queries part ways.
        m_host.Frame();
        Assert.False(InputHelper.IsTouchDownNoUI(0));
        Assert.True(InputHelper.IsTouchNoUI(0));
    }

    [Fact]
    public void NoUIQueries_IgnoreTouchesOnTheOpenDebugMenu_NotBesideIt()
    {
        using var world = new DebugWorld();
        world.OpenAndUnlock();
        var box = world.Menu.LastCheatGUIRect;
        var host = world.Host;

        // Four units inside the menu's far corner tests the edge of the blocked area. ToTouch
        // turns menu coordinates into touch coordinates.
        host.TouchDown(world.ToTouch(new Vector2(box.XMax - 4f, box.YMax - 4f)));
        host.Frame();
        Assert.True(InputHelper.IsTouchDown(0));
        Assert.False(InputHelper.IsTouchDownNoUI(0));
        Assert.False(InputHelper.IsTouchNoUI(0));
        host.TouchUp();
        host.Frames(2);

        // Twenty units past the same edge, with the menu still open, the touch belongs to the game
        // again.
        var beside = world.ToTouch(new Vector2(box.Center.X, box.YMax + 20f));
        host.TouchDown(beside);
        host.Frame();
        Assert.True(InputHelper.IsTouchDownNoUI(0));
        host.TouchUp();
        host.Frames(2);

        // Closed, the menu keeps nothing from the game.
        world.Menu.Close();
        host.Frames(2);
        // box was measured while the menu was open, so this touch lands where the menu used to be.
        host.TouchDown(world.ToTouch(box.Center));
        host.Frame();
        Assert.True(InputHelper.IsTouchDownNoUI(0));
    }

    private static void AddButton()
    {
        var canvas = new SceneObject("Canvas").AddComponent<Canvas>();
        var obj = new SceneObject("Button");
        obj.Transform.SetParent(canvas.Transform, worldPositionStays: false);
        var rect = obj.AddComponent<RectTransform>();
        rect.SizeDelta = new Vector2(200, 100);
        obj.AddComponent<Image>();
        obj.AddComponent<Button>();
    }
}
