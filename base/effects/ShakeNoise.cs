using Engine;

namespace QuenLib;

/// <summary>
/// Two-dimensional fractal Perlin noise for shakes: 3 octaves, lacunarity 2, gain 0.5, quintic fades, values in
/// about [-1, 1]. Seeded from the engine's random generator (0 to 9,999) when created.
/// </summary>
public sealed class ShakeNoise
{
    private readonly Noise m_noise;

    public ShakeNoise(float frequency)
        : this(frequency, Rand.Range(0, 10000))
    {
    }

    public ShakeNoise(float frequency, int seed)
    {
        Frequency = frequency;
        m_noise = new Noise(seed);
    }

    public float Frequency { get; }

    public int Seed => m_noise.Seed;

    /// <summary>The noise at (x, y) times the frequency.</summary>
    public float Sample(float x, float y) => m_noise.Fractal(x * Frequency, y * Frequency, 3, 2f, 0.5f);
}
