using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Engine;

/// <summary>
/// A developer component: when it starts it times a million vector distances between random points against a
/// million draws of the random values alone, and logs both in whole milliseconds. It does nothing per frame.
/// </summary>
public sealed class Benchmark : Behaviour
{
    public const int ROUNDS = 1_000_000;

    /// <summary>Its own generator, so timing never shifts the game's shared random sequence.</summary>
    private readonly Rand m_rand = new(Rand.DefaultSeed);

    /// <summary>Sum of the distances, kept so the timed loop is not optimised away.</summary>
    public float Checksum { get; private set; }

    protected override void OnStart()
    {
        var start = Stopwatch.GetTimestamp();
        var sum = 0f;
        for (var i = 0; i < ROUNDS; i++)
        {
            var a = new Vector3(m_rand.NextFloat(), m_rand.NextFloat(), m_rand.NextFloat());
            var b = new Vector3(m_rand.NextFloat(), m_rand.NextFloat(), m_rand.NextFloat());
            sum += (a - b).Length();
        }

        var withDistance = Stopwatch.GetElapsedTime(start);
        start = Stopwatch.GetTimestamp();
        for (var i = 0; i < ROUNDS; i++)
        {
            sum += m_rand.NextFloat() + m_rand.NextFloat() + m_rand.NextFloat() + m_rand.NextFloat() + m_rand.NextFloat() + m_rand.NextFloat();
        }

        var randomOnly = Stopwatch.GetElapsedTime(start);
        Checksum = sum;
        Log.Info(string.Format(CultureInfo.InvariantCulture, "Benchmark: distance {0} ms", (long)withDistance.TotalMilliseconds));
        Log.Info(string.Format(CultureInfo.InvariantCulture, "Benchmark: random only {0} ms", (long)randomOnly.TotalMilliseconds));
    }
}
