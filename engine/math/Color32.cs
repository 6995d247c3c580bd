/*
 * Stores a colour in four bytes and converts it to the float Color or to one packed integer, which
 * also serves as the hash code. Color's hex parser and its byte conversion both produce this type.
 */
using System.Globalization;

namespace Engine;

/// <summary>RGBA colour with one byte per channel, as stored in textures.</summary>
public struct Color32 : IEquatable<Color32>
{
    public byte r;
    public byte g;
    public byte b;
    public byte a;

    public Color32(byte r, byte g, byte b, byte a = 255)
    {
        this.r = r;
        this.g = g;
        this.b = b;
        this.a = a;
    }

    /// <summary>Each channel divided by 255.</summary>
    public readonly Color ToColor() => new(r / 255f, g / 255f, b / 255f, a / 255f);

    /// <summary>
    /// Loses nothing: Color.ToBytes multiplies by 255 and rounds, giving back the same bytes.
    /// </summary>
    public static implicit operator Color(Color32 c) => c.ToColor();

    /// <summary>The channels packed as 0xRRGGBBAA.</summary>
    public readonly uint ToRgba() => (uint)r << 24 | (uint)g << 16 | (uint)b << 8 | a;

    public static bool operator ==(Color32 x, Color32 y) => x.Equals(y);

    public static bool operator !=(Color32 x, Color32 y) => !x.Equals(y);

    public readonly bool Equals(Color32 other) => r == other.r && g == other.g && b == other.b && a == other.a;

    public override readonly bool Equals(object? obj) => obj is Color32 other && Equals(other);

    /// <summary>
    /// The packed value holds all four channels, so different colours never share a hash.
    /// </summary>
    public override readonly int GetHashCode() => (int)ToRgba();

    public override readonly string ToString() => string.Create(CultureInfo.InvariantCulture, $"RGBA({r}, {g}, {b}, {a})");
}
