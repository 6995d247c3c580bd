using Engine;

namespace QuenLib;

/// <summary>A length on screen in a physical or screen-relative unit.</summary>
[Serializable]
public struct JoyStickSize
{
    public float size;
    public JoyStickSizeMode unit;

    public JoyStickSize(float size, JoyStickSizeMode unit)
    {
        this.size = size;
        this.unit = unit;
    }

    /// <summary>The length in pixels on the current screen; a dpi of 0 gives 0 for the physical units.</summary>
    public readonly float ComputeSizeInPX() => unit switch
    {
        JoyStickSizeMode.CM => size / 2.54f * Screen.Dpi,
        JoyStickSizeMode.INCH => size * Screen.Dpi,
        JoyStickSizeMode.SCREEN_WIDTH_PERCENT => size * Screen.Width,
        JoyStickSizeMode.SCREEN_HEIGHT_PERCENT => size * Screen.Height,
        _ => throw new ArgumentOutOfRangeException(nameof(unit), unit, "Unknown joystick size unit"),
    };
}
