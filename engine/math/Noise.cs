namespace Engine;

/// <summary>
/// Seeded gradient (Perlin) noise in one, two and three dimensions with quintic fades, plus fractal
/// sums of octaves (fractional Brownian motion). <c>Perlin</c> values lie in [0, 1] and are 0.5 at
/// whole-number coordinates; <c>Signed</c> and <c>Fractal</c> values lie in [-1, 1]. The lattice
/// repeats every 256 units. The same seed gives the same noise on every runtime.
/// Sampling allocates nothing.
/// </summary>
public sealed class Noise
{
    // One-dimensional raw values stay within ±0.5; two and three dimensions reach about ±1 already.
    // Results are clamped after scaling.
    private const float Scale1 = 2f;

    private readonly byte[] _permutation = new byte[512];

    public Noise(int seed)
    {
        Seed = seed;
        Span<byte> table = stackalloc byte[256];
        for (var i = 0; i < 256; i++)
        {
            table[i] = (byte)i;
        }
        var random = new Rand(seed);
        for (var n = 256; n > 1;)
        {
            var k = random.NextInt(0, n);
            n--;
            (table[k], table[n]) = (table[n], table[k]);
        }
        for (var i = 0; i < 512; i++)
        {
            _permutation[i] = table[i & 255];
        }
    }

    /// <summary>Noise with seed 0.</summary>
    public static Noise Default { get; } = new(0);

    public int Seed { get; }

    public float Perlin(float x) => To01(Signed(x));

    public float Perlin(float x, float y) => To01(Signed(x, y));

    public float Perlin(float x, float y, float z) => To01(Signed(x, y, z));

    public float Signed(float x)
    {
        var xf = MathF.Floor(x);
        var xi = (int)xf & 255;
        x -= xf;
        var u = Fade(x);
        var p = _permutation;
        var a = Grad1(p[xi], x);
        var b = Grad1(p[xi + 1], x - 1f);
        return ClampSigned((a + (b - a) * u) * Scale1);
    }

    public float Signed(float x, float y)
    {
        var xf = MathF.Floor(x);
        var yf = MathF.Floor(y);
        var xi = (int)xf & 255;
        var yi = (int)yf & 255;
        x -= xf;
        y -= yf;
        var u = Fade(x);
        var v = Fade(y);
        var p = _permutation;
        var a = p[xi] + yi;
        var b = p[xi + 1] + yi;
        var x0 = Lerp(Grad2(p[a], x, y), Grad2(p[b], x - 1f, y), u);
        var x1 = Lerp(Grad2(p[a + 1], x, y - 1f), Grad2(p[b + 1], x - 1f, y - 1f), u);
        return ClampSigned(Lerp(x0, x1, v));
    }

    public float Signed(float x, float y, float z)
    {
        var xf = MathF.Floor(x);
        var yf = MathF.Floor(y);
        var zf = MathF.Floor(z);
        var xi = (int)xf & 255;
        var yi = (int)yf & 255;
        var zi = (int)zf & 255;
        x -= xf;
        y -= yf;
        z -= zf;
        var u = Fade(x);
        var v = Fade(y);
        var w = Fade(z);
        var p = _permutation;
        var a = p[xi] + yi;
        var aa = p[a] + zi;
        var ab = p[a + 1] + zi;
        var b = p[xi + 1] + yi;
        var ba = p[b] + zi;
        var bb = p[b + 1] + zi;
        var y0 = Lerp(
            Lerp(Grad3(p[aa], x, y, z), Grad3(p[ba], x - 1f, y, z), u),
            Lerp(Grad3(p[ab], x, y - 1f, z), Grad3(p[bb], x - 1f, y - 1f, z), u),
            v);
        var y1 = Lerp(
            Lerp(Grad3(p[aa + 1], x, y, z - 1f), Grad3(p[ba + 1], x - 1f, y, z - 1f), u),
            Lerp(Grad3(p[ab + 1], x, y - 1f, z - 1f), Grad3(p[bb + 1], x - 1f, y - 1f, z - 1f), u),
            v);
        return ClampSigned(Lerp(y0, y1, w));
    }

    /// <summary>
    /// Sum of octaves of signed noise: each octave's frequency is the previous one times lacunarity and
    /// its amplitude the previous one times gain; the sum is divided by the sum of the amplitudes, so the
    /// result stays in [-1, 1].
    /// </summary>
    public float Fractal(float x, int octaves = 3, float lacunarity = 2f, float gain = 0.5f)
    {
        var sum = 0f;
        var amplitude = 1f;
        var total = 0f;
        for (var i = 0; i < octaves; i++)
        {
            sum += Signed(x) * amplitude;
            total += amplitude;
            x *= lacunarity;
            amplitude *= gain;
        }
        return Normalise(sum, total);
    }

    /// <inheritdoc cref="Fractal(float, int, float, float)"/>
    public float Fractal(float x, float y, int octaves = 3, float lacunarity = 2f, float gain = 0.5f)
    {
        var sum = 0f;
        var amplitude = 1f;
        var total = 0f;
        for (var i = 0; i < octaves; i++)
        {
            sum += Signed(x, y) * amplitude;
            total += amplitude;
            x *= lacunarity;
            y *= lacunarity;
            amplitude *= gain;
        }
        return Normalise(sum, total);
    }

    /// <inheritdoc cref="Fractal(float, int, float, float)"/>
    public float Fractal(float x, float y, float z, int octaves = 3, float lacunarity = 2f, float gain = 0.5f)
    {
        var sum = 0f;
        var amplitude = 1f;
        var total = 0f;
        for (var i = 0; i < octaves; i++)
        {
            sum += Signed(x, y, z) * amplitude;
            total += amplitude;
            x *= lacunarity;
            y *= lacunarity;
            z *= lacunarity;
            amplitude *= gain;
        }
        return Normalise(sum, total);
    }

    /// <summary>Fractal noise mapped to [0, 1].</summary>
    public float Fractal01(float x, float y, int octaves = 3, float lacunarity = 2f, float gain = 0.5f)
    {
        return To01(Fractal(x, y, octaves, lacunarity, gain));
    }

    private static float Normalise(float sum, float total)
    {
        return total > 0f ? ClampSigned(sum / total) : 0f;
    }

    private static float To01(float signed) => signed * 0.5f + 0.5f;

    private static float ClampSigned(float value) => MathX.Clamp(value, -1f, 1f);

    private static float Fade(float t) => t * t * t * (t * (t * 6f - 15f) + 10f);

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;

    private static float Grad1(int hash, float x)
    {
        // Slopes ±1/8 .. ±1.
        var slope = (1 + (hash & 7)) * 0.125f;
        return (hash & 8) == 0 ? slope * x : -slope * x;
    }

    private static float Grad2(int hash, float x, float y)
    {
        return (hash & 7) switch
        {
            0 => x + y,
            1 => -x + y,
            2 => x - y,
            3 => -x - y,
            4 => x,
            5 => -x,
            6 => y,
            _ => -y,
        };
    }

    private static float Grad3(int hash, float x, float y, float z)
    {
        var h = hash & 15;
        var u = h < 8 ? x : y;
        var v = h < 4 ? y : (h == 12 || h == 14 ? x : z);
        return ((h & 1) == 0 ? u : -u) + ((h & 2) == 0 ? v : -v);
    }
}
