/*
 * Pins down the value types that need no running engine: observable values, the holder-counting
 * BrokerBool, the keyed VariationalValue and the priority queue. Observers are plain delegates
 * that write to local lists or counters, so the tests share no state and need neither a host nor
 * the engine collection. The expected lists fix both how often observers are called and in which
 * order.
 */
using Engine;
using Korvalet;

namespace Framework.Tests.Core;

public sealed class ObservableTests
{
    /// <summary>
    /// Each registration calls the observer at once, which gives a3, b3:3 and a3 again. Setting 3
    /// over 3 calls nobody. Setting 4 calls b before a, because registering a again moved it behind
    /// b, and b already reads 4 through GetValue, so the value is stored before observers run.
    /// </summary>
    [Fact]
    public void Observer_IsCalledAtRegistration_OncePerChange_AndReRegistrationMovesItLast()
    {
        var calls = new List<string>();
        var value = new ObservableValue<int>(3);
        ObservableValue<int>.OnValueChanged a = v => calls.Add("a" + v);
        ObservableValue<int>.OnValueChanged b = v => calls.Add("b" + v + ":" + value.GetValue());
        value.RegisterObserver(a);
        value.RegisterObserver(b);
        value.RegisterObserver(a);
        value.SetValue(3);
        value.SetValue(4);

        Assert.Equal(new[] { "a3", "b3:3", "a3", "b4:4", "a4" }, calls);
        Assert.Equal(4, (int)value);
        Assert.Equal("4", value.ToString());
        Assert.Equal("Null", new ObservableValue<string>().ToString());
    }

    [Fact]
    public void FloatNaN_CountsAsEqual_AndObserverErrorReachesTheCaller()
    {
        var calls = 0;
        var value = new ObservableValue<float>(float.NaN);
        value.RegisterObserver(_ => calls++);
        // NaN == NaN is false in C#, so a plain operator comparison would report a change here.
        // The count stays at the one call made by registration.
        value.SetValue(float.NaN);
        Assert.Equal(1, calls);

        // Registration passes NaN, and NaN > 5 is false, so this observer first throws when 6 is
        // set. The new value stays in place despite the error.
        value.RegisterObserver(v =>
        {
            if (v > 5)
            {
                throw new InvalidOperationException("observer");
            }
        });
        Assert.Throws<InvalidOperationException>(() => value.SetValue(6));
        Assert.Equal(6f, value.GetValue());
    }

    [Fact]
    public void BrokerBool_NeedsDistinctHolders_AndCannotBeSet()
    {
        var changes = new List<bool>();
        var flag = new BrokerBool(2);
        flag.RegisterObserver(changes.Add);
        // Drops the call made by registration, leaving only real changes in the list.
        changes.Clear();

        flag.Buy("p");
        Assert.False(flag.GetValue());
        flag.Buy("q");
        Assert.True(flag.GetValue());
        flag.Buy("r");
        // Holders go from three back to two, which still meets the threshold, so no change is
        // reported.
        flag.Sell("r");
        Assert.True(flag.GetValue());
        flag.Sell("p");
        Assert.False(flag.GetValue());
        // With p sold only q is left, so this purchase brings the count back to two and gives the
        // third change.
        flag.Buy(new string('p', 1));
        Assert.True(flag.GetValue());
        Assert.Equal(new[] { true, false, true }, changes);

        var error = Assert.Throws<InvalidOperationException>(() => flag.SetValue(false));
        Assert.Equal("BrokerBool values cannot be set directly. Instead use Buy/Sell.", error.Message);
        Assert.True(flag.GetValue());
        flag.Reset();
        Assert.False(flag.GetValue());
    }

    /// <summary>
    /// The keys are given in descending order on purpose. Without loop, positions outside 0 to 10
    /// take the nearest key's value. With loop, 12 reads as 2 and gives 20, while -3 gives 30, the
    /// value at 3, and not the 70 that wrapping round to 7 would give. Without interpolation, 5
    /// keeps the value of the key below it.
    /// </summary>
    [Theory]
    [InlineData(true, false, 5f, 50f)]
    [InlineData(true, false, -1f, 0f)]
    [InlineData(true, false, 11f, 100f)]
    [InlineData(true, true, 12f, 20f)]
    [InlineData(true, true, -3f, 30f)]
    [InlineData(false, false, 5f, 0f)]
    [InlineData(false, false, 10f, 100f)]
    public void VariationalValue_StepsOrInterpolates(bool interpolate, bool loop, float at, float expected)
    {
        var v = new VariationalValue<float>(new[] { new KeyValue<float>(10, 100), new KeyValue<float>(0, 0) }, interpolate, loop);
        Assert.Equal(expected, v.Evaluate(at), 3);
    }

    [Fact]
    public void VariationalValue_InterpolatesEveryTypeWithArithmetic_AndStepsIntegers()
    {
        static VariationalValue<TValue> Of<TValue>(TValue low, TValue high) =>
            new(new[] { new KeyValue<TValue>(0, low), new KeyValue<TValue>(10, high) }, true, false);

        Assert.Equal(50.0, Of(0.0, 100.0).Evaluate(5), 6);
        Assert.Equal(25.0, Of(0.0, 100.0).Evaluate(2.5f), 6);
        Assert.Equal(new System.Numerics.Vector3(5, 10, 0), Of(System.Numerics.Vector3.Zero, new System.Numerics.Vector3(10, 20, 0)).Evaluate(5));
        Assert.Equal(0.5f, Of(Color.Black, Color.White).Evaluate(5).r, 4);
        // Although interpolation is requested, long and decimal keep the lower key's value until
        // the next key is reached.
        Assert.Equal(0L, Of(0L, 100L).Evaluate(5));
        Assert.Equal(0m, Of(0m, 100m).Evaluate(5));
    }

    [Fact]
    public void VariationalValue_IntSteps_AndFollowsItsSource()
    {
        var ints = new VariationalValue<int>(new[] { new KeyValue<int>(0, 0), new KeyValue<int>(10, 100) }, true, false);
        Assert.Equal(0, ints.Evaluate(5));
        var source = new ObservableValue<float>(2);
        var driven = new VariationalValue<float>(new[] { new KeyValue<float>(0, 0), new KeyValue<float>(10, 100) }, source, true, false);
        Assert.Equal(20f, driven.GetValue(), 3);
        source.SetValue(7);
        Assert.Equal(70f, driven.GetValue(), 3);
    }

    [Fact]
    public void PriorityQueue_DequeuesByPriority_AndEmptyThrows()
    {
        var queue = new Korvalet.PriorityQueue<string>();
        queue.Enqueue("one", 1);
        queue.Enqueue("five", 5);
        queue.Enqueue("three", 3);
        Assert.Equal("five", queue.Peek());
        // The largest number leaves first, unlike the .NET queue of the same name, which hands out
        // the smallest priority first. Array elements are evaluated left to right, so the calls
        // run in the order written.
        Assert.Equal(new[] { "five", "three", "one" }, new[] { queue.Dequeue(), queue.Dequeue(), queue.Dequeue() });
        Assert.Equal("The PriorityQueue is empty.", Assert.Throws<InvalidOperationException>(() => queue.Dequeue()).Message);
        Assert.Equal("The PriorityQueue is empty.", Assert.Throws<InvalidOperationException>(() => queue.Peek()).Message);
    }
}
