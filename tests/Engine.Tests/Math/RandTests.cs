/*
 * Pins the number sequences of `Rand` and checks the ranges and distributions of its draws.
 * `RandTests` works on instances it creates itself, while `SharedRandTests` drives the static
 * generator and puts it back to its default seed when it ends. The statistical checks use fixed
 * seeds, so for a given algorithm they give the same result on each run and their tolerances
 * cannot cause random failures. Changing how many numbers a draw consumes shifts what follows it
 * and can break the pinned values.
 */
using System.Numerics;

namespace Engine.Tests;

public class RandTests
{
    [Fact]
    public void Sequences_are_fixed_by_the_seed()
    {
        // Pinned values: a change here changes every seeded level, replay and test.
        var random = new Rand(42);
        Assert.Equal(new[] { 1768956483u, 4001043839u, 743431577u }, new[] { random.NextUInt(), random.NextUInt(), random.NextUInt() });
        var other = new Rand(0);
        // Array elements are evaluated left to right, so the listed values are successive draws
        // and their order matters.
        Assert.Equal(new[] { 6, 24, 32, 47 }, new[] { other.NextInt(0, 100), other.NextInt(0, 100), other.NextInt(0, 100), other.NextInt(0, 100) });
    }

    [Fact]
    public void Same_seed_same_sequence_and_state_resumes()
    {
        var a = new Rand(1234);
        var b = new Rand(1234);
        var c = new Rand(1235);
        var differs = 0;
        for (var i = 0; i < 100; i++)
        {
            var value = a.NextUInt();
            Assert.Equal(value, b.NextUInt());
            if (value != c.NextUInt())
            {
                differs++;
            }
        }
        // Neighbouring seeds must give unrelated sequences; a few chance matches among the 100
        // draws are tolerated.
        Assert.True(differs > 95);

        // Restoring the saved state rewinds the generator by one draw, so the same float must come
        // out again.
        var saved = a.State;
        var next = a.NextFloat();
        a.State = saved;
        Assert.Equal(next, a.NextFloat());

        // By now a has drawn one number more than b. Reseeding has to discard that difference for
        // the next values to match.
        a.SetSeed(1234);
        b.SetSeed(1234);
        Assert.Equal(b.NextUInt(), a.NextUInt());
    }

    [Theory]
    [InlineData(0, 3)]
    [InlineData(-5, 5)]
    [InlineData(10, 11)]
    [InlineData(0, 7)]
    public void Int_range_excludes_max_and_hits_every_value(int min, int max)
    {
        var random = new Rand(9);
        var counts = new int[max - min];
        const int draws = 20000;
        for (var i = 0; i < draws; i++)
        {
            var value = random.NextInt(min, max);
            Assert.InRange(value, min, max - 1);
            // Subtracting min maps the range to array indexes, for example -5 to 0 in the range -5
            // to 5. The assertion above runs first, so a stray value fails there and not as an
            // index error.
            counts[value - min]++;
        }
        var expected = draws / (float)counts.Length;
        foreach (var count in counts)
        {
            // With three possible values each expects about 6667 of the 20000 draws and may land
            // between 6000 and 7333. A value that is never drawn has a count of 0 and fails.
            Assert.InRange(count, expected * 0.9f, expected * 1.1f);
        }
    }

    [Fact]
    public void Int_range_edge_cases()
    {
        var random = new Rand(2);
        // An empty range returns its bound and does not throw.
        Assert.Equal(5, random.NextInt(5, 5));
        for (var i = 0; i < 1000; i++)
        {
            // With reversed bounds the first argument is still included and the second excluded,
            // so 5 and 2 give 3, 4 or 5.
            Assert.InRange(random.NextInt(5, 2), 3, 5);
            // The width of this range is 4294967295, which overflows an int, so the span has to be
            // computed in a wider or unsigned type.
            Assert.InRange(random.NextInt(int.MinValue, int.MaxValue), int.MinValue, int.MaxValue - 1);
            Assert.Equal(int.MaxValue - 1, random.NextInt(int.MaxValue - 1, int.MaxValue));
            Assert.InRange(random.NextInt(int.MaxValue, int.MinValue), int.MinValue + 1, int.MaxValue);
        }
    }

    [Fact]
    public void Float_ranges_include_both_ends()
    {
        var random = new Rand(4);
        var sum = 0.0;
        const int draws = 100000;
        for (var i = 0; i < draws; i++)
        {
            var value = random.NextFloat();
            Assert.InRange(value, 0f, 1f);
            sum += value;
            Assert.InRange(random.NextFloat(-2f, 3f), -2f, 3f);
            Assert.InRange(random.NextFloat(3f, -2f), -2f, 3f);
            // 0.99999994 is the largest float below 1, so this asserts that 1 itself is never
            // returned by the exclusive draw, while `NextFloat` may return it.
            Assert.InRange(random.NextFloatExclusive(), 0f, 0.99999994f);
        }
        MathAssert.Near(0.5f, (float)(sum / draws), 0.01f);
        Assert.Equal(1.5f, random.NextFloat(1.5f, 1.5f));
    }

    [Fact]
    public void Chance_limits_and_rate()
    {
        var random = new Rand(6);
        var hits = 0;
        for (var i = 0; i < 10000; i++)
        {
            // Chances of 0 and 1 must be certain in each round, even when the underlying draw
            // falls on an end of its range.
            Assert.False(random.NextChance(0f));
            Assert.True(random.NextChance(1f));
            if (random.NextChance(0.3f))
            {
                hits++;
            }
        }
        // 3000 hits are expected with a standard deviation near 46, so the window of 200 either
        // way is over four deviations wide.
        Assert.InRange(hits, 2800, 3200);
    }

    [Fact]
    public void Geometric_draws()
    {
        var random = new Rand(8);
        var sphereSum = Vector3.Zero;
        const int draws = 20000;
        for (var i = 0; i < draws; i++)
        {
            Assert.True(random.NextInsideUnitCircle().Length() <= 1.0001f);
            Assert.True(random.NextInsideUnitSphere().Length() <= 1.0001f);
            var onSphere = random.NextOnUnitSphere();
            MathAssert.Near(1f, onSphere.Length());
            // Independent unit vectors would average to a length of about 1/√20000, or 0.007, so
            // the limit of 0.03 below leaves room for chance but catches a bias towards one side.
            sphereSum += onSphere;
            MathAssert.Near(1f, random.NextRotation().Length());
        }
        // Uniform on the sphere: the mean is close to the centre.
        Assert.True((sphereSum / draws).Length() < 0.03f);
    }

    [Fact]
    public void Shuffle_permutes_deterministically()
    {
        var list = new List<int>();
        for (var i = 0; i < 20; i++)
        {
            list.Add(i);
        }
        // The copy is taken before shuffling, so both lists start in the same order and equal
        // seeds must produce equal results.
        var again = new List<int>(list);
        new Rand(77).ShuffleList(list);
        new Rand(77).ShuffleList(again);
        Assert.Equal(again, list);
        Assert.NotEqual(Enumerable.Range(0, 20), list);
        // Sorting brings back 0 to 19 if no element was lost or doubled.
        Assert.Equal(Enumerable.Range(0, 20), list.Order());

        // Lists with one or no element must not consume a draw; otherwise such a call would shift
        // all later values of the sequence.
        var random = new Rand(1);
        var state = random.State;
        random.ShuffleList(new List<int> { 5 });
        random.ShuffleList(Array.Empty<int>());
        Assert.Equal(state, random.State);
    }

    [Fact]
    public void Pick_returns_an_element_and_rejects_empty_lists()
    {
        var random = new Rand(3);
        var items = new[] { "a", "b", "c" };
        var seen = new HashSet<string>();
        for (var i = 0; i < 100; i++)
        {
            seen.Add(random.PickFrom(items));
        }
        Assert.Equal(3, seen.Count);
        // `Assert.Throws` wants this exact exception type, so a derived one would fail too.
        Assert.Throws<ArgumentException>(() => random.PickFrom(Array.Empty<string>()));
    }
}

/// <summary>
/// The static generator is shared by the whole process, so this class sits in the "Engine"
/// collection, whose classes do not run in parallel with each other. A draw from elsewhere between
/// two of these lines would break the comparisons.
/// </summary>
[Collection("Engine")]
public class SharedRandTests
{
    [Fact]
    public void Reseed_and_reset_make_the_shared_generator_deterministic()
    {
        Rand.Reseed(99);
        // This instance is a twin of the shared generator. Each static call below is paired with
        // one instance call, so the two stay in step only while the pairs keep their order.
        var expected = new Rand(99);
        Assert.Equal(expected.NextInt(0, 1000), Rand.Range(0, 1000));
        Assert.Equal(expected.NextFloat(2f, 4f), Rand.Range(2f, 4f));
        Assert.Equal(expected.NextFloat(), Rand.Value);
        Assert.Equal(expected.NextChance(0.5f), Rand.Chance(0.5f));
        Assert.Equal(expected.NextOnUnitSphere(), Rand.OnUnitSphere);

        Rand.ResetShared();
        var first = Rand.Range(0, int.MaxValue);
        // An extra draw moves the generator on, so the next reset has something to undo.
        Rand.Range(0, 10);
        Rand.ResetShared();
        Assert.Equal(first, Rand.Range(0, int.MaxValue));
        Assert.Equal(first, new Rand(Rand.DefaultSeed).NextInt(0, int.MaxValue));
        Rand.ResetShared();
    }
}
