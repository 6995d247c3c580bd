using System.Numerics;
using Engine;

namespace QuenLib;

/// <summary>
/// A joystick anywhere on the screen: a touch that begins off the UI sets the origin, and while it is held the
/// deflection from the origin is published in the static outputs, scaled by the joystick's radius in pixels
/// (computed when the component starts). Within one pixel of the origin the direct outputs are 0. The relative
/// outputs add up the finger's per-frame movements, bounded after each addition.
/// </summary>
public sealed class VirtualJoystick : Behaviour
{
    private const float DeadZonePixels = 1f;

    public static Vector2 JoyStickInput;
    public static float JoyStickHorizontalInput;
    public static float JoyStickVerticalInput;
    public static float JoyStickHorizontalInputRelative;
    public static float JoyStickVerticalInputRelative;
    public static float JoyStickHorizontalUnsignedInputRelative;
    public static float JoyStickVerticalUnsignedInputRelative;

    /// <summary>Wanted radius of full deflection.</summary>
    [Authored]
    internal JoyStickSize m_joystickPreferredSize = new(2.5f, JoyStickSizeMode.CM);

    /// <summary>Upper bound of that radius (useful when the size is a share of the screen).</summary>
    [Authored]
    internal JoyStickSize m_maxJoystickSize = new(12f, JoyStickSizeMode.CM);

    [Authored]
    internal bool m_resetInputOnRelease = true;

    private float m_joystickSizeInPX;
    private Vector2 m_joystickOrigin;
    private Vector2 m_joystickLastPos;
    private bool m_isJoyStickOriginSet;

    /// <summary>Radius of full deflection in pixels.</summary>
    public float SizeInPixels => m_joystickSizeInPX;

    /// <summary>All outputs back to 0.</summary>
    [EngineStart(EngineStartPhase.Reset)]
    public static void Reset()
    {
        JoyStickInput = Vector2.Zero;
        JoyStickHorizontalInput = 0f;
        JoyStickVerticalInput = 0f;
        JoyStickHorizontalInputRelative = 0f;
        JoyStickVerticalInputRelative = 0f;
        JoyStickHorizontalUnsignedInputRelative = 0f;
        JoyStickVerticalUnsignedInputRelative = 0f;
    }

    protected override void OnStart()
    {
        m_joystickSizeInPX = MathF.Min(m_joystickPreferredSize.ComputeSizeInPX(), m_maxJoystickSize.ComputeSizeInPX());
    }

    protected override void OnUpdate()
    {
        if (InputHelper.IsTouchDownNoUI(0))
        {
            m_joystickOrigin = InputHelper.GetTouchPosition(0);
            m_joystickLastPos = m_joystickOrigin;
            m_isJoyStickOriginSet = true;
        }

        if (m_isJoyStickOriginSet && InputHelper.IsTouchNoUI(0))
        {
            Follow(InputHelper.GetTouchPosition(0));
        }

        if (m_isJoyStickOriginSet && InputHelper.IsTouchUp(0))
        {
            m_isJoyStickOriginSet = false;
            if (m_resetInputOnRelease)
            {
                Reset();
            }
        }
    }

    private void Follow(Vector2 position)
    {
        var offset = position - m_joystickOrigin;
        var distance = offset.Length();
        if (distance <= DeadZonePixels)
        {
            JoyStickInput = Vector2.Zero;
            JoyStickHorizontalInput = 0f;
            JoyStickVerticalInput = 0f;
        }
        else
        {
            // A size of 0 (no dpi) gives full deflection in the direction of any movement.
            var size = m_joystickSizeInPX;
            JoyStickInput = offset / distance * MathX.Clamp01(distance / size);
            JoyStickHorizontalInput = Math.Clamp(Ratio(offset.X, size), -1f, 1f);
            JoyStickVerticalInput = Math.Clamp(Ratio(offset.Y, size), -1f, 1f);
            var movedX = Ratio(position.X - m_joystickLastPos.X, size);
            var movedY = Ratio(position.Y - m_joystickLastPos.Y, size);
            JoyStickHorizontalInputRelative = Math.Clamp(JoyStickHorizontalInputRelative + movedX, -1f, 1f);
            JoyStickVerticalInputRelative = Math.Clamp(JoyStickVerticalInputRelative + movedY, -1f, 1f);
            JoyStickHorizontalUnsignedInputRelative = Math.Clamp(JoyStickHorizontalUnsignedInputRelative + movedX, 0f, 1f);
            JoyStickVerticalUnsignedInputRelative = Math.Clamp(JoyStickVerticalUnsignedInputRelative + movedY, 0f, 1f);
        }

        m_joystickLastPos = position;
    }

    /// <summary>Distance over size; no distance is 0 also when the size is 0, so the sums never turn into NaN.</summary>
    private static float Ratio(float movement, float size) => movement == 0f ? 0f : movement / size;
}
