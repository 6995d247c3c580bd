/*
 * Feeds pointer and key events to a TestHost and checks what the static Input class reports. An
 * event takes effect at the next Frame(), so each step queues events, runs one frame and then
 * reads Input. Phases and key edges describe a single frame and must be read before the next one
 * runs. Input is static, so these tests rely on their collection to keep them from running beside
 * others that use it.
 */
using System.Numerics;
using Engine;

namespace Engine.Tests.Core;

[Collection("Engine")]
public sealed class InputTests : IDisposable
{
    private readonly TestHost m_host = new();

    public void Dispose() => m_host.Dispose();

    [Fact]
    public void TouchPhases_FollowDownMoveHoldUp_AndTheMouseIsTouchZero()
    {
        var phases = new List<TouchPhase>();
        m_host.TouchDown(new Vector2(10, 20));
        m_host.Frame();
        phases.Add(Input.GetTouch(0).Phase);
        Assert.True(Input.GetMouseButtonDown(0));
        m_host.TouchMove(new Vector2(15, 20));
        m_host.Frame();
        phases.Add(Input.GetTouch(0).Phase);
        // The delta covers the last frame only: 15 - 10 = 5 along x.
        Assert.Equal(new Vector2(5, 0), Input.GetTouch(0).DeltaPosition);
        // A frame without an event turns the held touch from Moved to Stationary.
        m_host.Frame();
        phases.Add(Input.GetTouch(0).Phase);
        m_host.TouchUp();
        m_host.Frame();
        phases.Add(Input.GetTouch(0).Phase);
        Assert.True(Input.GetMouseButtonUp(0));
        // An ended touch can still be read for this one frame and keeps the position where it went
        // down; the next frame removes it.
        Assert.Equal(new Vector2(10, 20), Input.GetTouch(0).StartPosition);
        m_host.Frame();

        Assert.Equal(new[] { TouchPhase.Began, TouchPhase.Moved, TouchPhase.Stationary, TouchPhase.Ended }, phases);
        Assert.Equal(0, Input.TouchCount);
    }

    [Fact]
    public void ACanceledTouch_ReportsCanceledOnce_NeverEnded_ThenIsGone()
    {
        var phases = new List<TouchPhase>();
        m_host.TouchDown(new Vector2(10, 20), fingerId: 2);
        m_host.TouchDown(new Vector2(50, 60), fingerId: 0);
        m_host.Frame();
        m_host.TouchMove(new Vector2(12, 20), fingerId: 2);
        m_host.Frame();

        m_host.TouchCancel(fingerId: 2);
        m_host.TouchCancel(fingerId: 0);
        m_host.Frame();
        Assert.Equal(new[] { TouchPhase.Canceled, TouchPhase.Canceled }, new[] { Input.GetTouch(0).Phase, Input.GetTouch(1).Phase });
        // Finger 2 went down first but sits at index 1, behind finger 0, so an index says nothing
        // about the order of arrival.
        Assert.Equal(new Vector2(10, 20), Input.GetTouch(1).StartPosition);
        // Finger 0 doubles as the mouse, so cancelling it also releases the mouse button.
        Assert.False(Input.GetMouseButton(0));

        m_host.Frame();
        Assert.Equal(0, Input.TouchCount);

        // Cancelling a pointer that is not down, or one canceled before any frame saw it, reports nothing.
        m_host.TouchCancel(fingerId: 5);
        m_host.TouchDown(new Vector2(1, 1), fingerId: 4);
        m_host.TouchCancel(fingerId: 4);
        m_host.Frame();
        Assert.Equal(0, Input.TouchCount);

        // Down again right after a cancel: Canceled, then a new touch begins.
        m_host.TouchDown(new Vector2(5, 5));
        m_host.Frame();
        // Both events fall before one frame, yet a touch has one phase per frame. The cancel is
        // reported first and the new touch is held over, so Began arrives a frame later.
        m_host.TouchCancel();
        m_host.TouchDown(new Vector2(7, 7));
        m_host.Frame();
        phases.Add(Input.GetTouch(0).Phase);
        m_host.Frame();
        phases.Add(Input.GetTouch(0).Phase);
        Assert.Equal(new[] { TouchPhase.Canceled, TouchPhase.Began }, phases);
    }

    [Fact]
    public void SecondFinger_IsReportedBesideTheFirst_AndKeysHaveEdges()
    {
        m_host.TouchDown(new Vector2(1, 1));
        m_host.TouchDown(new Vector2(2, 2), fingerId: 3);
        m_host.Frame();
        Assert.Equal(2, Input.TouchCount);
        // GetTouch takes an index, not a finger id: index 1 holds finger 3.
        Assert.Equal(3, Input.GetTouch(1).FingerId);

        m_host.Input.SetKey(Key.F1, true);
        m_host.Frame();
        Assert.True(Input.GetKeyDown(Key.F1));
        m_host.Frame();
        // The down edge lasts one frame, while GetKey stays true for as long as the key is held.
        Assert.False(Input.GetKeyDown(Key.F1));
        Assert.True(Input.GetKey(Key.F1));
    }
}
