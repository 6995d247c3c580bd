/*
 * Checks how a DosedValue picks its result for an index or x, and how its sync event treats
 * callbacks. The value tests cover the single, array and function kinds plus the helpers
 * Interpolation.ColorHsv and Ranged, and they need no host. The sync tests create a TestHost
 * first, because their Listener components live on scene objects, one of which is destroyed
 * partway through. There, adding a callback calls it at once and FireSync calls the registered
 * ones again, so the expected counts include both.
 */
using Engine;
using Korvalet;
using Korvalet.Internal.Dosage;

namespace Framework.Tests.Tuning;

[Collection("Engine")]
public sealed class DosedValueTests
{
    private static readonly DosedValue<int> s_array = new(new[] { 5, 60, 360 });

    /// <summary>
    /// Whole indices wrap in both directions: 4 gives entry 1 and -4 gives the last entry. The
    /// fractions pin the rounding: 2.9 stays on entry 2, while -0.5 and -1.5 both give the last
    /// entry. Plain truncation would send -0.5 to the first entry, and plain flooring would send
    /// -1.5 to 60.
    /// </summary>
    [Theory]
    [InlineData(0f, 5)]
    [InlineData(2.9f, 360)]
    [InlineData(3f, 5)]
    [InlineData(4f, 60)]
    [InlineData(-1f, 360)]
    [InlineData(-3f, 5)]
    [InlineData(-4f, 360)]
    [InlineData(-1.5f, 360)]
    [InlineData(-0.5f, 360)]
    public void Array_WrapsIndices(float x, int expected) => Assert.Equal(expected, s_array.GetValue(x));

    [Fact]
    public void Single_AndOneEntryArray_IgnoreTheIndex()
    {
        var single = new DosedValue<int>(7);
        Assert.Equal(7, single.GetValue());
        Assert.Equal(7, single.GetValue(-3.5f));
        Assert.Equal(new[] { 7 }, single.GetValues());
        Assert.Equal("7", single.ToString());
        Assert.Equal(4, new DosedValue<int>(new[] { 4 }).GetValue(-0.5f));
        Assert.Equal("Array (5, 60, 360)", s_array.ToString());
        Assert.Equal(5, (int)s_array);
    }

    /// <summary>
    /// With interpolation x = 0.5 lies halfway between 1 and 1.3, giving 1.15; without it the entry
    /// with the highest tick not above x wins, giving 1. Outside the ticks the end values hold, so
    /// 7 gives 1.3.
    /// </summary>
    [Theory]
    [InlineData(true, -2f, 0.8f)]
    [InlineData(true, -0.5f, 0.9f)]
    [InlineData(true, 0f, 1f)]
    [InlineData(true, 0.5f, 1.15f)]
    [InlineData(true, 1f, 1.3f)]
    [InlineData(true, 7f, 1.3f)]
    [InlineData(false, -0.5f, 0.8f)]
    [InlineData(false, 0.5f, 1f)]
    [InlineData(false, 1f, 1.3f)]
    public void FloatFunction_StepsOrInterpolates(bool interpolate, float x, float expected)
    {
        var f = new DosedValue<float>(new[] { new TickedValue<float>(-1, 0.8f), new TickedValue<float>(0, 1f), new TickedValue<float>(1, 1.3f) }, interpolate);
        Assert.Equal(expected, f.GetValue(x), 4);
    }

    /// <summary>
    /// Interpolated ints drop the fraction instead of rounding: 49.9 gives 19.98 and so 19. The
    /// entries are passed in descending order, and ToString shows them sorted by tick.
    /// </summary>
    [Theory]
    [InlineData(7f, 11)]
    [InlineData(12.5f, 12)]
    [InlineData(25f, 15)]
    [InlineData(49.9f, 19)]
    [InlineData(50f, 20)]
    [InlineData(-3f, 10)]
    public void IntFunction_UsesTheIntegerRule_AndSortsEntries(float x, int expected)
    {
        var f = new DosedValue<int>(new[] { new TickedValue<int>(50, 20), new TickedValue<int>(0, 10) }, true);
        Assert.Equal(expected, f.GetValue(x));
        Assert.Equal("Function (0: 10, 50: 20)", f.ToString());
    }

    /// <summary>
    /// Each x uses only the two entries around it: 5 is 2/7 of the way from tick 3 to 10, so 0.25 *
    /// 2/7 = 0.0714, and 30 is halfway from 10 to 50, giving 0.325.
    /// </summary>
    [Theory]
    [InlineData(2f, 0f)]
    [InlineData(5f, 0.0714f)]
    [InlineData(10f, 0.25f)]
    [InlineData(30f, 0.325f)]
    [InlineData(80f, 0.4f)]
    public void MultiSegmentFunction(float x, float expected)
    {
        var f = new DosedValue<float>(new[] { new TickedValue<float>(0, 0), new TickedValue<float>(3, 0), new TickedValue<float>(10, 0.25f), new TickedValue<float>(50, 0.4f) }, true);
        Assert.Equal(expected, f.GetValue(x), 3);
    }

    [Fact]
    public void ColourRule_BlendsTheShortWayInHsv_WithFullAlpha()
    {
        // Red has hue 0 and blue 2/3, so the short way runs backwards through 5/6, which is
        // magenta; the long way would give green. Alpha comes out as 1 although both inputs have
        // 0.5.
        var magenta = Interpolation.ColorHsv(new Color(1, 0, 0, 0.5f), new Color(0, 0, 1, 0.5f), 0.5f);
        AssertColor(new Color(1, 0, 1, 1), magenta);
        AssertColor(new Color(1, 1, 0, 1), Interpolation.ColorHsv(new Color(1, 0, 0, 1), new Color(0, 1, 0, 1), 0.5f));
    }

    [Fact]
    public void BoolFunction_AndRanged()
    {
        // A bool cannot be blended, so the interpolate flag has no effect and the value flips
        // exactly at tick 5.
        var b = new DosedValue<bool>(new[] { new TickedValue<bool>(0, false), new TickedValue<bool>(5, true) }, true);
        Assert.False(b.GetValue(4.9f));
        Assert.True(b.GetValue(5f));
        var r = new Ranged<float>(2, 6);
        Assert.Equal(2f, r.Evaluate(-0.1f));
        Assert.Equal(3f, r.Evaluate(0.25f));
        Assert.Equal(6f, r.Evaluate(1.5f));
    }

    [Fact]
    public void Sync_CallsOnAdd_Once_DropsDestroyedOwners_AndSurvivesThrowingCallbacks()
    {
        using var host = new TestHost();
        var value = new DosedValue<int>(3);
        var owner = new SceneObject("o").AddComponent<Listener>();
        var other = new SceneObject("p").AddComponent<Listener>();
        value.sync += owner.OnValue;
        value.sync += owner.OnValue;
        // The immediate call on add reaches the subscriber; later notifications log and go on.
        Assert.Throws<InvalidOperationException>(() => value.sync += other.Throw);
        value.sync += other.OnValue;
        // The second add of the same callback neither calls it again nor registers it twice, as
        // the single new entry after FireSync shows.
        Assert.Equal(new[] { 3 }, owner.seen);

        value.FireSync();
        Assert.Equal(new[] { 3, 3 }, owner.seen);
        Assert.Equal(2, other.seen.Count);
        Assert.True(host.Log.Contains("listener failed", LogLevel.Error));

        EngineObject.Destroy(owner.SceneObject);
        host.Frame();
        value.FireSync();
        value.FireSync();
        // The destroyed owner stays at its two earlier calls, while the other listener rises from
        // 2 to 4 over the two notifications.
        Assert.Equal(2, owner.seen.Count);
        Assert.Equal(4, other.seen.Count);
    }

    [Fact]
    public void Sync_CallbacksMayAddAndRemoveCallbacksDuringANotification()
    {
        using var host = new TestHost();
        var value = new DosedValue<int>(1);
        var late = new List<int>();
        var seen = new List<string>();
        DosedValue<int>.ValueChangedCallback lateCallback = v => late.Add(v);
        // Declared before the adder so that its lambda can capture the variable; the callback
        // itself is assigned below, before the adder is armed.
        DosedValue<int>.ValueChangedCallback? removed = null;
        var armed = false;
        DosedValue<int>.ValueChangedCallback adder = v =>
        {
            seen.Add("adder");
            if (!armed)
            {
                return;
            }

            armed = false;
            value.sync -= removed;
            value.sync += lateCallback;
        };
        removed = v => seen.Add("removed");
        var owner = new SceneObject("o").AddComponent<Listener>();
        value.sync += owner.OnValue;
        value.sync += adder;
        value.sync += removed;
        // Each add has already called its callback once, so those entries are cleared to leave
        // only what the notifications write.
        seen.Clear();
        EngineObject.Destroy(owner.SceneObject);
        host.Frame();

        armed = true;
        value.FireSync();
        // Exceptions during a notification are logged, not thrown, so a broken enumeration would
        // show up only in the log.
        Assert.False(host.Log.Contains("Collection was modified", LogLevel.Error));
        Assert.Contains("adder", seen);
        // Added during the pass: called once at once on add, then from the next change on.
        Assert.Equal(new[] { 1 }, late);

        value.FireSync();
        Assert.Equal(new[] { 1, 1 }, late);
        Assert.Equal(2, seen.Count(static s => s == "adder"));
        // The callback was registered after the adder, which removes it during the first pass, so
        // it must be skipped even in the pass already running.
        Assert.DoesNotContain("removed", seen);
        Assert.Single(owner.seen);
    }

    private static void AssertColor(Color expected, Color actual)
    {
        Assert.Equal(expected.r, actual.r, 3);
        Assert.Equal(expected.g, actual.g, 3);
        Assert.Equal(expected.b, actual.b, 3);
        Assert.Equal(expected.a, actual.a, 3);
    }

    private sealed class Listener : Behaviour
    {
        public readonly List<int> seen = new();

        public void OnValue(int v) => seen.Add(v);

        public void Throw(int v) => throw new InvalidOperationException("listener failed");
    }
}
