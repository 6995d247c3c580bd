using Engine;

namespace Game.Tests.Notifications;

/// <summary>The weighted pool: its total, removal from the end, and picks in proportion to the weights.</summary>
public sealed class WeightedPoolTests
{
    [Fact]
    public void TheTotal_FollowsAddsRemovesAndClear_AndRemoveTakesTheLastEqualEntry()
    {
        var pool = new WeightedPool<string>();
        Assert.Equal((0, 0), (pool.Count, pool.TotalWeight));
        pool.Add("a", 2);
        pool.Add("b", 5);
        pool.Add("a", 7);
        Assert.Equal(14, pool.TotalWeight);

        // The later "a" (7) goes, so the earlier one (2) is still picked before "b" once the total is 7.
        Assert.True(pool.Remove("a"));
        Assert.Equal(7, pool.TotalWeight);
        Assert.False(pool.Remove("c"));
        var random = new Rand(3);
        var picks = Enumerable.Range(0, 700).Select(_ => pool.PickRandom(random)).ToList();
        Assert.InRange(picks.Count(p => p == "a"), 150, 250);

        pool.Clear();
        Assert.Equal((0, 0), (pool.Count, pool.TotalWeight));
        Assert.Null(pool.PickRandom(random));
        Assert.Throws<ArgumentOutOfRangeException>(() => pool.Add("d", -1));
    }

    [Fact]
    public void Picks_FollowTheWeights()
    {
        var pool = new WeightedPool<string>();
        pool.Add("one", 1);
        pool.Add("three", 3);
        pool.Add("six", 6);
        var random = new Rand(11);
        const int draws = 20_000;
        var counts = Enumerable.Range(0, draws).Select(_ => pool.PickRandom(random)!).GroupBy(p => p).ToDictionary(g => g.Key, g => g.Count() / (double)draws);

        Assert.Equal(0.1, counts["one"], 0.015);
        Assert.Equal(0.3, counts["three"], 0.015);
        Assert.Equal(0.6, counts["six"], 0.015);
    }

    public static TheoryData<int[], string?> ZeroWeights => new()
    {
        // A single entry is returned without a draw, whatever its weight.
        { new[] { 0 }, "e0" },

        // Zero weights before a weighted entry are skipped; with every weight 0 nothing comes out.
        { new[] { 0, 0, 4 }, "e2" },
        { new[] { 0, 0 }, null },
    };

    [Theory]
    [MemberData(nameof(ZeroWeights))]
    public void ZeroWeights_AreNeverPicked_ExceptAsTheOnlyEntry(int[] weights, string? expected)
    {
        var pool = new WeightedPool<string>();
        for (var i = 0; i < weights.Length; i++)
        {
            pool.Add("e" + i, weights[i]);
        }

        var random = new Rand(5);
        for (var i = 0; i < 50; i++)
        {
            Assert.Equal(expected, pool.PickRandom(random));
        }
    }
}
