namespace Engine;

/// <summary>The generated shapes a <see cref="Sprite"/> can be (white, tinted by the image colour, except the coin).</summary>
public enum SpriteShape
{
    /// <summary>Pixels given in code (<see cref="Sprite.FromPixels"/>).</summary>
    Pixels = 0,
    Rectangle = 1,

    /// <summary>Rectangle with round corners of <see cref="Sprite.cornerRadius"/>; its border slices at the radius.</summary>
    RoundedRectangle = 2,
    Circle = 3,

    /// <summary>Circle outline of <see cref="Sprite.thickness"/>.</summary>
    Ring = 4,

    /// <summary>Triangle pointing up.</summary>
    Triangle = 5,

    /// <summary>Arrow pointing right (rotate with <see cref="Sprite.rotation"/>).</summary>
    Arrow = 6,

    /// <summary>Play icon: a rounded triangle pointing right.</summary>
    Play = 7,

    /// <summary>Gold coin with a rim and a raised centre (coloured, not white).</summary>
    Coin = 8,

    /// <summary>Check mark.</summary>
    Check = 9,

    /// <summary>Diagonal cross.</summary>
    Cross = 10,

    /// <summary>Five-pointed star.</summary>
    Star = 11,

    /// <summary>Soft round blob fading to the edge (glows, shadows).</summary>
    SoftCircle = 12,
}
