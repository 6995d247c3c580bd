/*
 * Covers how Neuron.SendStimulus reaches methods marked with OnStimulus: their order, the data
 * they can read, the coroutines they start and the bookkeeping of destroyed components. Adding a
 * Labelled component registers its marked methods, and a send then calls them and leaves entries
 * in the shared Trace.Calls list. Actions registered in Trace let a callback send again, add or
 * destroy components, or throw. The last tests check how a component's SetActive behaves when it
 * is asked for before creation has finished.
 */
using System.Collections;
using Engine;
using Korvalet;
using static Framework.Tests.Core.Trace;

namespace Framework.Tests.Core;

[Collection("Engine")]
public sealed class StimulusTests : IDisposable
{
    /// <summary>
    /// Compared as a whole with the thrown message, so the two texts must match character for
    /// character.
    /// </summary>
    private const string OutsideSend =
        "Stimulus data cannot only be requested inside stimulus callbacks. It also cannot be requested after first yield in IEnumerators.";

    private readonly TestHost m_host = new();

    /// <summary>
    /// Calls and actions are static and would carry over from the test before.
    /// </summary>
    public StimulusTests()
    {
        Trace.Clear();
    }

    public void Dispose() => m_host.Dispose();

    [Fact]
    public void CallbacksRunByOrderAndNewestFirstAmongEqualOrders()
    {
        Add<OrderZero>("A");
        Add<OrderMinusOne>("C");
        Add<OrderOne>("D");
        Add<OrderZero>("B");

        Neuron.SendStimulus(Stimulus.Break);

        // Lower orders run first. A and B share order 0, and B comes first because it was
        // registered later.
        Assert.Equal("C:-1 B:0 A:0 D:1", string.Join(' ', Calls));
    }

    [Fact]
    public void DataIsReadableOnlyInsideASend()
    {
        // No send is running, yet -1 gives the index error and 0 the outside-send error, so the
        // index is checked first.
        Assert.Equal("Stimulus data does not support negative indices", Assert.Throws<IndexOutOfRangeException>(() => DataReader.Read(-1)).Message);
        Assert.Equal(OutsideSend, Assert.Throws<InvalidOperationException>(() => DataReader.Read(0)).Message);
        Assert.Equal(OutsideSend, Assert.Throws<InvalidOperationException>(() => DataReader.Read("0")).Message);

        object? negative = null;
        Actions["R:data"] = () => negative = Record(() => DataReader.Read(-1));
        Add<DataReader>("R");
        Neuron.SendStimulus(Stimulus.Break);

        Assert.Equal("IndexOutOfRangeException", negative);
        // A send without data is still a send: each read gives null instead of throwing.
        Assert.Equal("R:0=null R:\"0\"=null R:a=null", string.Join(' ', Calls));
    }

    [Fact]
    public void PositionalNamedAndOrderedDataAreReadableByKeyAndPosition()
    {
        Add<DataReader>("R");

        Neuron.SendStimulus(Stimulus.Break, "first", 2);
        Neuron.SendStimulus(Stimulus.Break, new Dictionary<string, object?> { ["a"] = "named", ["b"] = 7 });
        var ordered = new OrderedDictionary<string, object?> { ["z"] = 1.5, ["a"] = "last" };
        Neuron.SendStimulus(Stimulus.Break, ordered);

        // Plain arguments can be read by position or by the position written as text, so 0 and "0"
        // both give "first". A dictionary passed alone supplies named data: position 0 is its
        // first entry, while "0" is an ordinary key that it lacks. In the ordered one, z comes
        // first and gives 1.5 at position 0.
        Assert.Equal(
            "R:0=first R:\"0\"=first R:a=null R:0=named R:\"0\"=null R:a=named R:0=1.5 R:\"0\"=null R:a=last",
            string.Join(' ', Calls));
    }

    [Fact]
    public void NestedSendRestoresTheOuterData()
    {
        var nested = true;
        Actions["R:data"] = () =>
        {
            // The inner send reaches the same listener and runs this action again, so without the
            // flag it would recurse without end.
            if (nested)
            {
                nested = false;
                Neuron.SendStimulus(Stimulus.Break, "inner");
                Calls.Add("after=" + DataReader.Read(0));
            }
        };
        Add<DataReader>("R");

        Neuron.SendStimulus(Stimulus.Break, "outer");

        Assert.Equal("R:0=outer R:\"0\"=outer R:a=null R:0=inner R:\"0\"=inner R:a=null after=outer", string.Join(' ', Calls));
        // Once the outer send has returned there is no data to go back to, so reading fails again.
        Assert.Throws<InvalidOperationException>(() => DataReader.Read(0));
    }

    [Fact]
    public void RoutineReadsDataUntilItsFirstYield()
    {
        m_host.Boot();
        Add<RoutineListener>("R");

        Neuron.SendStimulus(Stimulus.Break, "payload");
        m_host.Frame();

        // The part before the first yield runs inside the send and sees the payload. The rest
        // resumes during the frame, when the send is over, so its read throws. Ticks from the
        // listener's second routine are filtered out.
        Assert.Equal("R:before=payload R:after=InvalidOperationException", string.Join(' ', Calls.Where(c => !c.Contains("tick"))));
    }

    [Fact]
    public void RoutineOfAnInactiveComponentRunsOnTheUpdater()
    {
        // Boot creates the UniversalUpdater, which runs the routine in place of the inactive
        // component.
        m_host.Boot();
        var listener = Add<RoutineListener>("R");
        listener.SceneObject.SetActive(false);

        Neuron.SendStimulus(Stimulus.Break);
        m_host.Frames(3);

        Assert.Equal(new[] { "R:tick1", "R:tick2", "R:tick3" }, Calls.Where(c => c.Contains("tick")));
    }

    [Fact]
    public void RoutineOnItsComponentStopsWithTheObjectNotWithTheComponent()
    {
        m_host.Boot();
        var listener = Add<RoutineListener>("R");
        Neuron.SendStimulus(Stimulus.Break);

        // Disabling the component does not stop its routine, so the next frame still gives tick1.
        // Deactivating the object does stop it, and tick2 and tick3 never come.
        listener.Enabled = false;
        m_host.Frame();
        listener.SceneObject.SetActive(false);
        m_host.Frames(2);

        Assert.Equal(new[] { "R:tick1" }, Calls.Where(c => c.Contains("tick")));
    }

    [Fact]
    public void RoutineOfAnInactiveComponentWithoutAnUpdaterIsLogged()
    {
        var listener = Add<RoutineListener>("R");
        listener.SceneObject.SetActive(false);

        // The host was not booted, so no updater exists to take over the routine, and the send
        // logs an error instead of throwing.
        Neuron.SendStimulus(Stimulus.Break);

        Assert.True(m_host.Log.Contains("No UniversalUpdater", LogLevel.Error));
    }

    [Fact]
    public void InvalidReturnTypeIsLoggedPerComponentAndTheOtherCallbacksRegister()
    {
        Add<WrongReturn>("W1");
        Add<WrongReturn>("W2");

        Neuron.SendStimulus(Stimulus.Break);

        // The message carries the method's name and its return type, not the component's class, so
        // both components log the same line.
        var line = "Method \"Count\" of type \"Int32\" has an invalid return type. It must be void or IEnumerator.";
        Assert.Equal(2, m_host.Log.Errors.Count(e => e == line));
        Assert.Equal("W2:good W1:good", string.Join(' ', Calls));
    }

    [Fact]
    public void EachMethodAndOrderPairRegistersOnceAcrossTheClassChain()
    {
        Add<MarkedTwice>("M");

        Neuron.SendStimulus(Stimulus.Break);

        // Same carries two identical marks and registers once, Both registers at 0 and 5, and the
        // inherited Base at 10, which makes four. At order 0 Both runs before Same although it is
        // declared after it.
        Assert.Equal("M:zero M:same M:five M:base", string.Join(' ', Calls));
        Assert.Equal(4, Neuron.RegisteredCount(Stimulus.Break));
    }

    [Fact]
    public void LatestStimulusFollowsTheSendHistory()
    {
        // Break comes back even before anything was sent, so this call alone cannot tell the two
        // cases apart. IsLatestStimulus can, and gives false here.
        Assert.Equal(Stimulus.Break, Neuron.LatestStimulus());
        Assert.False(Neuron.IsLatestStimulus(Stimulus.Break));
        Assert.False(Neuron.IsLatestStimulus(Stimulus.Break, Stimulus.Break));

        Neuron.SendStimulus(Stimulus.Break);

        Assert.Equal(Stimulus.Break, Neuron.LatestStimulus(Stimulus.Break));
        Assert.True(Neuron.IsLatestStimulus(Stimulus.Break));
        Assert.True(Neuron.IsLatestStimulus(Stimulus.Break, Stimulus.Break));
    }

    [Fact]
    public void ComponentsRegisteredDuringASendJoinTheNextSend()
    {
        var spawned = false;
        Actions["A:0"] = () =>
        {
            // A runs in both sends, so the flag keeps it from adding a second Late.
            if (!spawned)
            {
                spawned = true;
                Add<OrderOne>("Late");
            }
        };
        Add<OrderZero>("A");

        Neuron.SendStimulus(Stimulus.Break);
        // Late has order 1 and would come after A, but a running send does not pick up new
        // registrations.
        Assert.Equal("A:0", string.Join(' ', Calls));

        Calls.Clear();
        Neuron.SendStimulus(Stimulus.Break);
        Assert.Equal("A:0 Late:1", string.Join(' ', Calls));
    }

    [Fact]
    public void DestroyedComponentsAreSkippedAndDropped()
    {
        var victim = Add<OrderOne>("V");
        var gone = Add<OrderOne>("G");
        // A runs at order 0, ahead of the victim's order 1, so the victim dies during the very
        // send that was about to call it.
        Actions["A:0"] = () => EngineObject.DestroyImmediate(victim.SceneObject);
        Add<OrderZero>("A");
        EngineObject.Destroy(gone.SceneObject);
        // Destroy is deferred, unlike DestroyImmediate, so a frame has to pass before G is gone.
        m_host.Frame();

        Neuron.SendStimulus(Stimulus.Break);
        Neuron.SendStimulus(Stimulus.Break);

        Assert.Equal("A:0 A:0", string.Join(' ', Calls));
        // Just A's registration is left; those of both destroyed components have been removed, not
        // merely skipped.
        Assert.Equal(1, Neuron.RegisteredCount(Stimulus.Break));
    }

    [Fact]
    public void CallbackErrorIsLoggedAndTheNextCallbackRuns()
    {
        Actions["A:-1"] = () => throw new InvalidOperationException("callback broke");
        Add<OrderMinusOne>("A");
        Add<OrderZero>("B");

        Neuron.SendStimulus(Stimulus.Break);

        Assert.Equal("A:-1 B:0", string.Join(' ', Calls));
        Assert.True(m_host.Log.Contains("callback broke", LogLevel.Error));
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void DeactivationAskedBeforeCreationIsAppliedAtItsEnd(bool active, bool expectedActive)
    {
        var obj = new SceneObject("asks");
        obj.SetActive(false);
        // Has to be added before the asker. Its creation comes first and flushes the asker's
        // OnSetup, so the wish is expressed before the asker's own OnCreated.
        obj.AddComponent<NoCallbacks>();
        NextLabel = "S";
        obj.AddComponent<ActivityAsker>().wish = active;

        obj.SetActive(true);

        Assert.Equal(expectedActive, obj.ActiveSelf);
        // The object is still active when the asker's OnCreated begins. The wish takes effect
        // inside base.OnCreated, so a false wish shows up as "created active=False".
        Assert.Equal("S:creating active=True S:created active=" + expectedActive, string.Join(' ', Calls));
    }

    [Fact]
    public void ActivationAskedBeforeTheFirstCreationOnlyRecordsTheWish()
    {
        var obj = new SceneObject("sleeper");
        obj.SetActive(false);
        NextLabel = "S";
        obj.AddComponent<ActivityAsker>().wish = true;

        // Creating this unrelated component flushes the sleeper's OnSetup, which asks for
        // activation. The sleeper itself was never created, so its object stays inactive and
        // OnCreated leaves no entry.
        new SceneObject("flush").AddComponent<NoCallbacks>();

        Assert.False(obj.ActiveSelf);
        Assert.Empty(Calls);
    }

    /// <summary>
    /// Turns a read into text for the trace, with "null" for null and the exception's type name for
    /// a failure, so that a throwing read does not end the callback. Nested Labelled classes must
    /// write StimulusTests.Record, because the Record they inherit hides this one.
    /// </summary>
    private static string? Record(Func<object?> read)
    {
        try
        {
            return read()?.ToString() ?? "null";
        }
        catch (Exception e)
        {
            return e.GetType().Name;
        }
    }

    /// <summary>
    /// Unlike the helper in SpawnStepTests, this gives each component an active object of its own.
    /// The label is set first because the constructor reads it.
    /// </summary>
    private static T Add<T>(string label)
        where T : Labelled, new()
    {
        NextLabel = label;
        return new SceneObject(label).AddComponent<T>();
    }

    private sealed class OrderZero : Labelled
    {
        [OnStimulus(Stimulus.Break)]
        private void Zero() => Record("0");
    }

    private sealed class OrderMinusOne : Labelled
    {
        [OnStimulus(Stimulus.Break, -1)]
        private void MinusOne() => Record("-1");
    }

    private sealed class OrderOne : Labelled
    {
        [OnStimulus(Stimulus.Break, 1)]
        private void One() => Record("1");
    }

    /// <summary>
    /// Its static Read methods let a test ask for data from outside a callback, while OnBreak asks
    /// from inside a send.
    /// </summary>
    private sealed class DataReader : Labelled
    {
        public static object? Read(int index) => GetStimulusData(index);

        public static object? Read(string key) => GetStimulusData(key);

        [OnStimulus(Stimulus.Break)]
        private void OnBreak()
        {
            Calls.Add(Label + ":0=" + StimulusTests.Record(() => Read(0)));
            Calls.Add(Label + ":\"0\"=" + StimulusTests.Record(() => Read("0")));
            Calls.Add(Label + ":a=" + StimulusTests.Record(() => Read("a")));
            // Runs after the three reads are recorded, so entries from a nested send come after
            // the outer ones.
            if (Actions.TryGetValue(Label + ":data", out var action))
            {
                action();
            }
        }
    }

    private sealed class RoutineListener : Labelled
    {
        [OnStimulus(Stimulus.Break)]
        private IEnumerator OnBreak()
        {
            Calls.Add(Label + ":before=" + StimulusTests.Record(() => DataReader.Read(0)));
            yield return null;
            Calls.Add(Label + ":after=" + StimulusTests.Record(() => DataReader.Read(0)));
        }

        [OnStimulus(Stimulus.Break, 1)]
        private IEnumerator Ticker()
        {
            for (var i = 1; i <= 3; i++)
            {
                // Yields before recording, so the send itself leaves no tick and each later frame
                // adds one, up to three.
                yield return null;
                Calls.Add(Label + ":tick" + i);
            }
        }
    }

    private sealed class WrongReturn : Labelled
    {
        /// <summary>
        /// The int return type is what makes this mark invalid; Good beside it must still be
        /// registered.
        /// </summary>
        [OnStimulus(Stimulus.Break)]
        private int Count() => Calls.Count;

        [OnStimulus(Stimulus.Break)]
        private void Good() => Record("good");
    }

    private class MarkedBase : Labelled
    {
        [OnStimulus(Stimulus.Break, 10)]
        protected void Base() => Record("base");
    }

    private sealed class MarkedTwice : MarkedBase
    {
        [OnStimulus(Stimulus.Break, 0)]
        [OnStimulus(Stimulus.Break, 0)]
        private void Same() => Record("same");

        /// <summary>
        /// One method under two orders. The first call, at order 0, finds no "zero" entry and
        /// writes it, so the call at order 5 writes "five".
        /// </summary>
        [OnStimulus(Stimulus.Break, 0)]
        [OnStimulus(Stimulus.Break, 5)]
        private void Both() => Record(Calls.Contains(Label + ":zero") ? "five" : "zero");
    }

    private sealed class NoCallbacks : Neuron
    {
    }

    private sealed class ActivityAsker : Labelled
    {
        /// <summary>
        /// Set after AddComponent returns, which works because the object is inactive at that point
        /// and OnSetup has not run yet.
        /// </summary>
        public bool wish;

        protected override void OnCreated()
        {
            // The entries on both sides of the base call show whether the object's state changed
            // inside it.
            Calls.Add(Label + ":creating active=" + SceneObject.ActiveSelf);
            base.OnCreated();
            Calls.Add(Label + ":created active=" + SceneObject.ActiveSelf);
        }

        private void OnSetup() => SetActive(wish);
    }
}
