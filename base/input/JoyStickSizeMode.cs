namespace QuenLib;

/// <summary>Unit of a <see cref="JoyStickSize"/>.</summary>
public enum JoyStickSizeMode
{
    CM = 0,
    INCH = 1,

    /// <summary>A share of the screen width (0.25 is a quarter).</summary>
    SCREEN_WIDTH_PERCENT = 2,

    /// <summary>A share of the screen height (0.25 is a quarter).</summary>
    SCREEN_HEIGHT_PERCENT = 3,
}
