/*
 * Represents large amounts as a float mantissa and a power of 1000, trading exactness for range.
 * Addition and subtraction scale the operand with the smaller exponent to the larger one, then
 * shift the result towards a mantissa in [1, 1000); multiplication shifts as often as needed.
 * Constructors do not shift, and comparisons trust the exponent, so operands are expected in
 * normalised form. ToString joins a rounded mantissa with the suffix from GetExponentIdentifier.
 */
using System.Globalization;

namespace Korvalet;

#pragma warning disable CS8981 // The framework's big-number type is named in lower case.

/// <summary>
/// A large number: <see cref="value"/> × 1000^<see cref="exponent"/>. Normalised numbers have a mantissa in
/// [1, 1000), or exponent 0 with any mantissa from 0 up. Comparisons between different exponents compare
/// the exponents only.
/// </summary>
public struct unlimited : IEquatable<unlimited>
{
    public const string LETTERS = "ABCDEFGHIJKLMNOPQRSTUVWXYZ";
    /// <summary>
    /// Indexed by exponent. The offset 18 in GetExponentIdentifier is 27 minus these nine entries,
    /// so adding or removing one means changing it too.
    /// </summary>
    public static readonly string[] EXPONENT_IDENTIFIERS = { string.Empty, "k", "m", "b", "t", "q", "Q", "u", "U" };

    public float value;
    public int exponent;

    public unlimited(float value)
    {
        this.value = value;
        exponent = 0;
    }

    public unlimited(float value, int exponent)
    {
        this.value = value;
        // Zero takes exponent 0, so it has one form for equality and does not outrank numbers with
        // a smaller exponent.
        this.exponent = value == 0f ? 0 : exponent;
    }

    public static unlimited operator +(unlimited a, unlimited b)
    {
        float sum;
        int exp;
        if (a.exponent == b.exponent)
        {
            sum = a.value + b.value;
            exp = a.exponent;
        }
        else if (a.exponent > b.exponent)
        {
            // 2k + 500 is 2 + 500 × 0.001 = 2.5 with exponent 1. From a gap of 4, a normalised
            // smaller operand falls below float precision and the sum equals the larger.
            sum = a.value + b.value * MathF.Pow(0.001f, a.exponent - b.exponent);
            exp = a.exponent;
        }
        else
        {
            sum = b.value + a.value * MathF.Pow(0.001f, b.exponent - a.exponent);
            exp = b.exponent;
        }

        // Two mantissas under 1000 sum to under 2000, so one carry is enough: 600 + 700 becomes
        // 1.3k.
        if (sum >= 1000f)
        {
            sum *= 0.001f;
            exp++;
        }

        return sum == 0f ? new unlimited(0f, 0) : new unlimited(sum, exp);
    }

    /// <summary>Never below 0: a larger subtrahend gives 0.</summary>
    public static unlimited operator -(unlimited a, unlimited b)
    {
        if (a.exponent < b.exponent || (a.exponent == b.exponent && a.value <= b.value))
        {
            return new unlimited(0f, 0);
        }

        var difference = a.value - b.value * MathF.Pow(0.001f, a.exponent - b.exponent);
        var exp = a.exponent;
        if (difference == 0f)
        {
            return new unlimited(0f, 0);
        }

        // 2k - 1.5k leaves 0.5 with exponent 1, which becomes 500 with exponent 0.
        if (difference < 1f && exp > 0)
        {
            difference *= 1000f;
            exp--;
        }

        return new unlimited(difference, exp);
    }

    public static unlimited operator *(unlimited a, float f)
    {
        var mantissa = a.value * f;
        var exp = a.exponent;
        while (mantissa >= 1000f)
        {
            mantissa *= 0.001f;
            exp++;
        }

        // Stopping at exponent 0 keeps small results as plain fractions and ends the loop for a
        // product of 0.
        while (mantissa < 1f && exp > 0)
        {
            mantissa *= 1000f;
            exp--;
        }

        return new unlimited(mantissa, exp);
    }

    public static bool operator <(unlimited a, unlimited b) => a.exponent == b.exponent ? a.value < b.value : a.exponent < b.exponent;

    public static bool operator >(unlimited a, unlimited b) => a.exponent == b.exponent ? a.value > b.value : a.exponent > b.exponent;

    public static bool operator <=(unlimited a, unlimited b) => a.exponent == b.exponent ? a.value <= b.value : a.exponent < b.exponent;

    public static bool operator >=(unlimited a, unlimited b) => a.exponent == b.exponent ? a.value >= b.value : a.exponent > b.exponent;

    public static bool operator ==(unlimited a, unlimited b) => a.Equals(b);

    public static bool operator !=(unlimited a, unlimited b) => !a.Equals(b);

    /// <summary>Suffix of an exponent: "", k, m, b, t, q, Q, u, U, then AA, AB, ... like spreadsheet columns.</summary>
    public static string GetExponentIdentifier(int exponent)
    {
        if (exponent >= 0 && exponent < EXPONENT_IDENTIFIERS.Length)
        {
            return EXPONENT_IDENTIFIERS[exponent];
        }

        if (exponent < 0)
        {
            return string.Empty;
        }

        // Exponent 9 gives 27, which is AA in column numbering, and 10 gives 28, AB. Letters have
        // no zero digit, hence the n - 1 in each step; long keeps the sum from overflowing near
        // int.MaxValue.
        var n = (long)exponent + 18;
        var name = string.Empty;
        while (n > 0)
        {
            name = LETTERS[(int)((n - 1) % 26)] + name;
            n = (n - 1) / 26;
        }

        return name;
    }

    public override readonly string ToString()
    {
        if (value == 0f)
        {
            return "0";
        }

        string mantissa;
        if (value < 10f)
        {
            mantissa = value.ToString("0.00", CultureInfo.CurrentCulture);
        }
        else if (value < 100f)
        {
            mantissa = value.ToString("00.0", CultureInfo.CurrentCulture);
        }
        else
        {
            // Halves go to the even number: 122.5 shows as 122.
            mantissa = ((long)MathF.Round(value, MidpointRounding.ToEven)).ToString(CultureInfo.CurrentCulture);
        }

        return string.Format(CultureInfo.CurrentCulture, "{0}{1}", mantissa, GetExponentIdentifier(exponent));
    }

    /// <summary>
    /// float.Equals treats NaN as equal to itself, unlike ==. The stored parts are compared, so
    /// 1000 with exponent 0 differs from 1 with exponent 1.
    /// </summary>
    public readonly bool Equals(unlimited other) => value.Equals(other.value) && exponent == other.exponent;

    public override readonly bool Equals(object? obj) => obj is unlimited other && Equals(other);

    public override readonly int GetHashCode() => HashCode.Combine(value, exponent);
}
