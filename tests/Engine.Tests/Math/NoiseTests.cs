/*
 * Samples `Noise` at fixed coordinates and asserts the properties callers can build on: Perlin
 * values in 0 to 1, signed fractal values in -1 to 1, small changes for small steps, and a repeat
 * after 256 units. Each test builds its own seeded generator, so results do not depend on test
 * order. The range tests gather a minimum and maximum over a grid first and judge them afterwards,
 * which lets them reject output that is in range but flat.
 */
namespace Engine.Tests;

public class NoiseTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(9999)]
    public void Perlin_stays_in_unit_range_and_spreads(int seed)
    {
        var noise = new Noise(seed);
        // Each minimum starts at the top of the range and each maximum at the bottom, so the first
        // samples replace them and a value outside 0 to 1 still shows up in one of the two.
        float min1 = 1f, max1 = 0f, min2 = 1f, max2 = 0f, min3 = 1f, max3 = 0f;
        for (var i = 0; i < 200; i++)
        {
            for (var j = 0; j < 200; j++)
            {
                // x runs from -17 to about 17.4, so negative coordinates are covered, and the
                // fractional steps place nearly all samples between lattice points.
                var x = i * 0.173f - 17f;
                var y = j * 0.191f + 3f;
                var v1 = noise.Perlin(x * 3.1f + y);
                var v2 = noise.Perlin(x, y);
                var v3 = noise.Perlin(x, y, (i + j) * 0.07f);
                min1 = MathF.Min(min1, v1);
                max1 = MathF.Max(max1, v1);
                min2 = MathF.Min(min2, v2);
                max2 = MathF.Max(max2, v2);
                min3 = MathF.Min(min3, v3);
                max3 = MathF.Max(max3, v3);
            }
        }
        foreach (var (min, max) in new[] { (min1, max1), (min2, max2), (min3, max3) })
        {
            // Noise stuck near 0.5 would pass a plain range check; demanding a low below 0.25 and
            // a high above 0.75 makes it fail.
            Assert.InRange(min, 0f, 0.25f);
            Assert.InRange(max, 0.75f, 1f);
        }
    }

    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(3f, -7f, 12f)]
    [InlineData(-256f, 255f, 1000f)]
    public void Lattice_points_are_one_half(float x, float y, float z)
    {
        // Equality is exact here, with no tolerance. The inputs include negative coordinates and
        // 1000, which lies beyond the 256-unit period.
        var noise = new Noise(42);
        Assert.Equal(0.5f, noise.Perlin(x));
        Assert.Equal(0.5f, noise.Perlin(x, y));
        Assert.Equal(0.5f, noise.Perlin(x, y, z));
    }

    [Fact]
    public void Noise_is_continuous()
    {
        var noise = new Noise(5);
        // A step of 0.001 with a limit of 0.01 allows slopes up to 10 per unit. x reaches about
        // 135, where floats are still far finer than the step, so rounding does not swallow it.
        const float step = 1e-3f;
        for (var i = 0; i < 5000; i++)
        {
            var x = i * 0.0371f - 50f;
            var y = i * 0.0193f + 7f;
            var z = i * 0.0117f;
            // Slopes are bounded (a few units per unit), so a tiny step moves the value a tiny amount.
            Assert.True(MathF.Abs(noise.Perlin(x + step) - noise.Perlin(x)) < 0.01f, $"1D jump at {x}");
            Assert.True(MathF.Abs(noise.Perlin(x + step, y) - noise.Perlin(x, y)) < 0.01f, $"2D jump at {x}");
            Assert.True(MathF.Abs(noise.Perlin(x, y + step) - noise.Perlin(x, y)) < 0.01f, $"2D jump at {y}");
            Assert.True(MathF.Abs(noise.Perlin(x, y, z + step) - noise.Perlin(x, y, z)) < 0.01f, $"3D jump at {z}");
        }
    }

    [Fact]
    public void Seeds_are_deterministic_and_distinct()
    {
        var a = new Noise(17);
        var b = new Noise(17);
        var c = new Noise(18);
        var differs = false;
        for (var i = 0; i < 100; i++)
        {
            var x = i * 0.37f + 0.1f;
            Assert.Equal(a.Perlin(x, x * 0.5f), b.Perlin(x, x * 0.5f));
            // One differing sample is enough, because two seeds may agree at single points.
            differs |= a.Perlin(x, x * 0.5f) != c.Perlin(x, x * 0.5f);
        }
        Assert.True(differs);
        Assert.Equal(Noise.Default.Perlin(1.3f, 2.7f), MathX.PerlinNoise(1.3f, 2.7f));
    }

    [Fact]
    public void Noise_repeats_every_256_units()
    {
        var noise = new Noise(3);
        // Both 1.25 and 257.25 are exact as floats, so the shift itself adds no rounding error.
        MathAssert.Near(noise.Perlin(1.25f, 2.5f), noise.Perlin(257.25f, 2.5f), 1e-4f);
    }

    /// <summary>
    /// The gain of 1 is the hard case: four octaves of equal weight could add up to 4, so the
    /// result stays in range only if the sum is scaled down.
    /// </summary>
    [Theory]
    [InlineData(1, 2f, 0.5f)]
    [InlineData(3, 2f, 0.5f)]
    [InlineData(6, 2.3f, 0.7f)]
    [InlineData(4, 2f, 1f)]
    public void Fractal_stays_in_signed_range(int octaves, float lacunarity, float gain)
    {
        var noise = new Noise(11);
        var min = 1f;
        var max = -1f;
        for (var i = 0; i < 150; i++)
        {
            for (var j = 0; j < 150; j++)
            {
                var x = i * 0.131f;
                var y = j * 0.117f - 9f;
                var v1 = noise.Fractal(x, octaves, lacunarity, gain);
                var v2 = noise.Fractal(x, y, octaves, lacunarity, gain);
                var v3 = noise.Fractal(x, y, x - y, octaves, lacunarity, gain);
                // The 1D, 2D and 3D results share one minimum and maximum, so an overshoot in one
                // of them fails the test.
                min = MathF.Min(min, MathF.Min(v1, MathF.Min(v2, v3)));
                max = MathF.Max(max, MathF.Max(v1, MathF.Max(v2, v3)));
                Assert.InRange(noise.Fractal01(x, y, octaves, lacunarity, gain), 0f, 1f);
            }
        }
        Assert.InRange(min, -1f, -0.3f);
        Assert.InRange(max, 0.3f, 1f);
    }

    [Fact]
    public void One_octave_is_plain_signed_noise()
    {
        var noise = new Noise(8);
        Assert.Equal(noise.Signed(1.7f, -3.2f), noise.Fractal(1.7f, -3.2f, octaves: 1));
        // Zero octaves must give a plain 0, not the NaN that dividing an empty sum by a zero total
        // weight would produce.
        Assert.Equal(0f, noise.Fractal(1.7f, -3.2f, octaves: 0));
    }
}
