/*
 * Tests the on-screen joystick, which turns the distance of a touch from where it began into
 * values between -1 and 1. Results are read from static properties of VirtualJoystick, so the
 * tests must not run in parallel, which the Engine collection ensures. The Joystick helper builds
 * one with a radius of 100 pixels, so a 30 pixel move reads as 0.3. Absolute outputs depend on the
 * offset from the starting point, while the Relative ones add up movement from frame to frame. A
 * touch therefore goes down and gets its own frame before it is moved.
 */
using System.Numerics;
using Engine;
using QuenLib;

namespace Base.Tests.Input;

[Collection("Engine")]
public sealed class VirtualJoystickTests : IDisposable
{
    private static readonly Vector2 s_origin = new(200, 300);

    private readonly TestHost m_host = new();

    public void Dispose() => m_host.Dispose();

    [Theory]
    [InlineData(JoyStickSizeMode.SCREEN_WIDTH_PERCENT, 0.25f, 135f)]
    [InlineData(JoyStickSizeMode.SCREEN_HEIGHT_PERCENT, 0.25f, 240f)]
    public void SizeInPixels_FollowsTheUnit(JoyStickSizeMode unit, float size, float pixels)
    {
        // The screen is 540 by 960, so a quarter is 135 of the width or 240 of the height.
        Assert.Equal(pixels, new JoyStickSize(size, unit).ComputeSizeInPX(), 3);
        // 7 is not a defined unit and must throw rather than yield some default size.
        Assert.Throws<ArgumentOutOfRangeException>(() => new JoyStickSize(1f, (JoyStickSizeMode)7).ComputeSizeInPX());
    }

    [Fact]
    public void Deflection_IsScaledByTheSize_WithADeadZoneOfOnePixel()
    {
        var joystick = Joystick(resetOnRelease: true);
        Assert.Equal(100f, joystick.SizeInPixels, 3);
        m_host.TouchDown(s_origin);
        m_host.Frame();

        // Half a pixel is inside the one-pixel dead zone, so even the relative output stays at
        // zero.
        m_host.TouchMove(s_origin + new Vector2(0.5f, 0f));
        m_host.Frame();
        Assert.Equal(Vector2.Zero, VirtualJoystick.JoyStickInput);
        Assert.Equal(0f, VirtualJoystick.JoyStickHorizontalInput);
        Assert.Equal(0f, VirtualJoystick.JoyStickHorizontalInputRelative);

        m_host.TouchMove(s_origin + new Vector2(30f, -40f));
        m_host.Frame();
        // 30 / 100 and -40 / 100. The length is 0.5, so nothing is clamped yet.
        Assert.Equal(0.3f, VirtualJoystick.JoyStickInput.X, 4);
        Assert.Equal(-0.4f, VirtualJoystick.JoyStickInput.Y, 4);
        Assert.Equal(0.3f, VirtualJoystick.JoyStickHorizontalInput, 4);
        Assert.Equal(-0.4f, VirtualJoystick.JoyStickVerticalInput, 4);

        // 300 pixels would be 3 times the radius; the input is clamped to length 1.
        m_host.TouchMove(s_origin + new Vector2(300f, 0f));
        m_host.Frame();
        Assert.Equal(1f, VirtualJoystick.JoyStickInput.Length(), 4);
        Assert.Equal(1f, VirtualJoystick.JoyStickHorizontalInput);

        m_host.TouchUp();
        m_host.Frame();
        Assert.Equal(Vector2.Zero, VirtualJoystick.JoyStickInput);
        Assert.Equal(0f, VirtualJoystick.JoyStickHorizontalInputRelative);
    }

    [Fact]
    public void RelativeOutputs_SignedOnesReturn_UnsignedOnesStopAtZero_AndStayWithoutResetOnRelease()
    {
        Joystick(resetOnRelease: false);
        m_host.TouchDown(s_origin);
        m_host.Frame();

        m_host.TouchMove(s_origin + new Vector2(0f, 30f));
        m_host.Frame();
        m_host.TouchMove(s_origin + new Vector2(0f, -10f));
        m_host.Frame();
        // From +30 to -10 is a step of -0.4. The signed sum gives 0.3 - 0.4 = -0.1, while the
        // unsigned one stops at 0.
        Assert.Equal(-0.1f, VirtualJoystick.JoyStickVerticalInputRelative, 5);
        Assert.Equal(0f, VirtualJoystick.JoyStickVerticalUnsignedInputRelative, 5);

        m_host.TouchMove(s_origin + new Vector2(0f, 30f));
        m_host.Frame();
        // The step back is +0.4: signed -0.1 + 0.4 = 0.3, unsigned 0 + 0.4 = 0.4. Having stopped
        // at zero, the unsigned output no longer matches the finger's offset.
        Assert.Equal(0.3f, VirtualJoystick.JoyStickVerticalInputRelative, 5);
        Assert.Equal(0.4f, VirtualJoystick.JoyStickVerticalUnsignedInputRelative, 5);

        m_host.TouchUp();
        m_host.Frame();
        Assert.Equal(0.3f, VirtualJoystick.JoyStickVerticalInputRelative, 5);
        Assert.Equal(0.3f, VirtualJoystick.JoyStickVerticalInput, 5);
    }

    [Fact]
    public void WithoutDpi_AnyMovementIsFullDeflection_AndNoOutputTurnsNaN()
    {
        // Without a DPI a size in centimetres has no usable pixel length. It is set before the
        // joystick is built.
        m_host.World.Screen.Dpi = 0f;
        Joystick(resetOnRelease: false, JoyStickSizeMode.CM);
        m_host.TouchDown(s_origin);
        m_host.Frame();

        m_host.TouchMove(s_origin + new Vector2(0f, 5f));
        m_host.Frame();
        // A second frame without movement makes the step zero, a case where dividing zero by a
        // zero size would give NaN and spoil the running sums.
        m_host.Frame();

        Assert.Equal(new Vector2(0f, 1f), VirtualJoystick.JoyStickInput);
        Assert.Equal(0f, VirtualJoystick.JoyStickHorizontalInput);
        Assert.Equal(1f, VirtualJoystick.JoyStickVerticalInput);
        Assert.Equal(0f, VirtualJoystick.JoyStickHorizontalInputRelative);
        Assert.Equal(1f, VirtualJoystick.JoyStickVerticalInputRelative);
    }

    [Fact]
    public void ACanceledTouch_IsNotARelease_TheJoystickHoldsUntilTheNextTouchBegins()
    {
        Joystick(resetOnRelease: true);
        m_host.TouchDown(s_origin);
        m_host.Frame();
        m_host.TouchMove(s_origin + new Vector2(30f, 0f));
        m_host.Frame();

        m_host.TouchCancel();
        m_host.Frames(2);
        // Even with resetOnRelease the value holds, because a cancelled touch never reports the
        // release that triggers the reset.
        Assert.Equal(0.3f, VirtualJoystick.JoyStickHorizontalInput, 4);

        // The new touch begins 50 pixels to the left and becomes the new centre, so the result is
        // 0 and not -0.5.
        m_host.TouchDown(s_origin + new Vector2(-50f, 0f));
        m_host.Frame();
        Assert.Equal(0f, VirtualJoystick.JoyStickHorizontalInput, 4);
    }

    /// <summary>A joystick 100 pixels in radius (a share of the 540-pixel-wide screen) unless a unit is given.</summary>
    private VirtualJoystick Joystick(bool resetOnRelease, JoyStickSizeMode? unit = null)
    {
        var obj = new SceneObject("Joystick");
        // Inactive until the sizes and the reset flag are set, so the joystick does not start up
        // with its defaults.
        obj.SetActive(false);
        var joystick = obj.AddComponent<VirtualJoystick>();
        joystick.m_joystickPreferredSize = unit == null ? new JoyStickSize(100f / 540f, JoyStickSizeMode.SCREEN_WIDTH_PERCENT) : new JoyStickSize(2.5f, unit.Value);
        // The limit is the full screen width, 540 pixels, so it does not cut down the 100 pixel
        // radius.
        joystick.m_maxJoystickSize = new JoyStickSize(1f, JoyStickSizeMode.SCREEN_WIDTH_PERCENT);
        joystick.m_resetInputOnRelease = resetOnRelease;
        obj.SetActive(true);
        m_host.Frame();
        return joystick;
    }
}
