/*
 * Runs the Benchmark component for three frames and checks that it logs its two timings once, in
 * order, and leaves the shared random state as it was.
 */
using Engine;

namespace Game.Tests.Debug;

[Collection("Engine")]
public sealed class BenchmarkTests
{
    [Fact]
    public void AtStart_ItLogsBothLoopTimes_OnceAndWithoutTouchingTheSharedRandomSequence()
    {
        using var host = new TestHost();
        // The state is read before the component exists, so random numbers drawn at any point in
        // its start would show.
        var before = Rand.Shared.State;
        var benchmark = new SceneObject("Benchmark").AddComponent<Benchmark>();

        host.Frames(3);

        Assert.Equal(before, Rand.Shared.State);
        Assert.NotEqual(0f, benchmark.Checksum);
        var lines = host.Log.Entries.Where(e => e.Message.StartsWith("Benchmark: ", StringComparison.Ordinal)).Select(e => e.Message).ToList();
        Assert.Equal(2, lines.Count);
        Assert.Matches(@"^Benchmark: distance \d+ ms$", lines[0]);
        Assert.Matches(@"^Benchmark: random only \d+ ms$", lines[1]);
    }
}
