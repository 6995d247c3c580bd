using System.Numerics;

namespace Engine;

/// <summary>
/// Seeded pseudo-random generator (PCG32, XSH-RR output), the engine's only source of random numbers.
/// Sequences depend on the seed alone, so they stay the same across runtimes and platforms.
/// <para>Instance members carry the Next prefix; the static members with the short names
/// (<see cref="Range(int, int)"/>, <see cref="Value"/>, ...) draw from <see cref="Shared"/>, which a new
/// game world resets with <see cref="ResetShared"/>. Not thread-safe; used from the main thread.</para>
/// </summary>
public sealed class Rand
{
    /// <summary>Seed of <see cref="Shared"/> after <see cref="ResetShared"/>.</summary>
    public const int DefaultSeed = 12345;

    private const ulong Multiplier = 6364136223846793005UL;
    private const ulong Increment = 1442695040888963407UL;

    private ulong _state;

    public Rand(int seed)
    {
        SetSeed(seed);
    }

    /// <summary>The generator behind the static members.</summary>
    public static Rand Shared { get; } = new(DefaultSeed);

    /// <summary>The whole generator state; assigning a saved value resumes its sequence.</summary>
    public ulong State
    {
        get => _state;
        set => _state = value;
    }

    /// <summary>Restarts the sequence of this seed.</summary>
    public void SetSeed(int seed)
    {
        // SplitMix64 spreads neighbouring seeds apart.
        var z = (ulong)(uint)seed + 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        _state = z ^ (z >> 31);
        NextUInt();
    }

    public uint NextUInt()
    {
        var old = _state;
        _state = old * Multiplier + Increment;
        var xorShifted = (uint)(((old >> 18) ^ old) >> 27);
        var rotation = (int)(old >> 59);
        return BitOperations.RotateRight(xorShifted, rotation);
    }

    /// <summary>Uniform integer in [0, bound); 0 for bound 0. Unbiased.</summary>
    public uint NextBelow(uint bound)
    {
        if (bound == 0)
        {
            return 0;
        }
        // Lemire's multiply-and-reject.
        var product = (ulong)NextUInt() * bound;
        var low = (uint)product;
        if (low < bound)
        {
            var threshold = (0u - bound) % bound;
            while (low < threshold)
            {
                product = (ulong)NextUInt() * bound;
                low = (uint)product;
            }
        }
        return (uint)(product >> 32);
    }

    /// <summary>
    /// Uniform integer from minInclusive up to but not including maxExclusive; minInclusive when the
    /// two are equal. With max below min the range is mirrored: (max, min].
    /// </summary>
    public int NextInt(int minInclusive, int maxExclusive)
    {
        if (maxExclusive > minInclusive)
        {
            return (int)(minInclusive + (long)NextBelow((uint)((long)maxExclusive - minInclusive)));
        }
        if (maxExclusive < minInclusive)
        {
            return (int)(minInclusive - (long)NextBelow((uint)((long)minInclusive - maxExclusive)));
        }
        return minInclusive;
    }

    /// <summary>Uniform float in [0, 1], both ends included.</summary>
    public float NextFloat() => (NextUInt() >> 8) / 16777215f;

    /// <summary>Uniform float in [0, 1), never 1.</summary>
    public float NextFloatExclusive() => (NextUInt() >> 8) * (1f / 16777216f);

    /// <summary>Uniform float between min and max, both included (either order).</summary>
    public float NextFloat(float min, float max)
    {
        var result = min + (max - min) * NextFloat();
        // Rounding must not leave the range.
        return min <= max ? MathX.Clamp(result, min, max) : MathX.Clamp(result, max, min);
    }

    /// <summary>True with probability p: never for p ≤ 0, always for p ≥ 1.</summary>
    public bool NextChance(float p) => NextFloatExclusive() < p;

    /// <summary>Uniform point on the unit circle's disc.</summary>
    public Vector2 NextInsideUnitCircle()
    {
        var radius = MathF.Sqrt(NextFloat());
        var (sin, cos) = MathF.SinCos(NextFloatExclusive() * 2f * MathF.PI);
        return new Vector2(cos * radius, sin * radius);
    }

    /// <summary>Uniform unit vector.</summary>
    public Vector3 NextOnUnitSphere()
    {
        var z = NextFloat() * 2f - 1f;
        var (sin, cos) = MathF.SinCos(NextFloatExclusive() * 2f * MathF.PI);
        var r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        return new Vector3(cos * r, sin * r, z);
    }

    /// <summary>Uniform point inside the unit ball.</summary>
    public Vector3 NextInsideUnitSphere()
    {
        var direction = NextOnUnitSphere();
        return direction * MathF.Cbrt(NextFloat());
    }

    /// <summary>Uniformly distributed rotation.</summary>
    public Quaternion NextRotation()
    {
        var u1 = NextFloat();
        var (sin2, cos2) = MathF.SinCos(NextFloatExclusive() * 2f * MathF.PI);
        var (sin3, cos3) = MathF.SinCos(NextFloatExclusive() * 2f * MathF.PI);
        var a = MathF.Sqrt(1f - u1);
        var b = MathF.Sqrt(u1);
        return Quaternion.Normalize(new Quaternion(a * sin2, a * cos2, b * sin3, b * cos3));
    }

    /// <summary>Fisher-Yates shuffle from the end: while n > 1, k = NextInt(0, n), n--, swap k and n.</summary>
    public void ShuffleList<T>(IList<T> list)
    {
        var n = list.Count;
        while (n > 1)
        {
            var k = NextInt(0, n);
            n--;
            (list[k], list[n]) = (list[n], list[k]);
        }
    }

    /// <summary>A uniformly chosen element; throws for an empty list.</summary>
    public T PickFrom<T>(IList<T> list)
    {
        if (list.Count == 0)
        {
            throw new ArgumentException("cannot pick from an empty list", nameof(list));
        }
        return list[NextInt(0, list.Count)];
    }

    /// <summary>Restarts <see cref="Shared"/> with the seed.</summary>
    public static void Reseed(int seed) => Shared.SetSeed(seed);

    /// <summary>Restarts <see cref="Shared"/> with <see cref="DefaultSeed"/>; a new game world calls it.</summary>
    public static void ResetShared() => Shared.SetSeed(DefaultSeed);

    /// <summary>Shared integer in [minInclusive, maxExclusive); see <see cref="NextInt"/>.</summary>
    public static int Range(int minInclusive, int maxExclusive) => Shared.NextInt(minInclusive, maxExclusive);

    /// <summary>Shared float in [min, max], both included.</summary>
    public static float Range(float min, float max) => Shared.NextFloat(min, max);

    /// <summary>Shared float in [0, 1], both included.</summary>
    public static float Value => Shared.NextFloat();

    public static Vector2 InsideUnitCircle => Shared.NextInsideUnitCircle();

    public static Vector3 InsideUnitSphere => Shared.NextInsideUnitSphere();

    public static Vector3 OnUnitSphere => Shared.NextOnUnitSphere();

    public static Quaternion RotationUniform => Shared.NextRotation();

    public static bool Chance(float p) => Shared.NextChance(p);

    public static void Shuffle<T>(IList<T> list) => Shared.ShuffleList(list);

    public static T Pick<T>(IList<T> list) => Shared.PickFrom(list);
}
