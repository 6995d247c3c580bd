/*
 * Covers the singletons that boot creates, called primes, along with the plain Singleton base and
 * the per-frame calls of UniversalUpdater. Boot discovers the prime classes nested here as well,
 * creates each on its own object in the kept scene and runs its spawn steps. Tests then look at
 * GetInstance, the kept scene and the log, or drive frames through TestHost to see the order of
 * the updater's subscribers.
 */
using Engine;
using Korvalet;

namespace Framework.Tests.Core;

[Collection("Engine")]
public sealed class PrimeTests : IDisposable
{
    /// <summary>
    /// Boot finds FailingPrime in other tests too, so its constructor may throw only while this is
    /// set. Dispose clears it because static state outlives the test.
    /// </summary>
    private static bool s_failPrime;
    private readonly TestHost m_host = new();

    public void Dispose()
    {
        s_failPrime = false;
        m_host.Dispose();
    }

    [Fact]
    public void PrimesAreCreatedAtBootInOrderAndSurviveASceneLoad()
    {
        m_host.World.SceneSource = new EmptyScenes();
        m_host.Boot();
        var updater = UniversalUpdater.GetInstance();
        var recording = RecordingPrime.GetInstance();
        var local = new SceneObject("local");

        // The host runs a frame before the checks. The local object goes with its scene, while the
        // primes stay because they live in the kept scene.
        m_host.World.LoadScene("scenes/Next");
        m_host.Frame();

        Assert.NotNull(updater);
        Assert.NotNull(recording);
        Assert.Equal("scenes/Next", m_host.World.ActiveScene.Path);
        Assert.True(local.IsDestroyed);
        Assert.Same(updater, UniversalUpdater.GetInstance());
        Assert.False(updater.IsDestroyed);
        Assert.True(updater.SceneObject.ActiveInHierarchy);
        Assert.Equal("PRIME_Korvalet.UniversalUpdater", updater.SceneObject.Name);
        // FullName is used because a nested type's name holds its outer class and a plus sign, as
        // in PrimeTests+RecordingPrime.
        Assert.Equal("PRIME_" + typeof(RecordingPrime).FullName, recording.SceneObject.Name);
        var kept = m_host.World.KeptScene.RootObjects;
        // The updater must be the first prime created, ahead of those that other assemblies add.
        Assert.Same(updater.SceneObject, kept[0]);
        Assert.Contains(recording.SceneObject, kept);
    }

    [Fact]
    public void SpawnStepsHaveRunWhenThePrimeCreationReturns()
    {
        // Takes the closed base type, the form that IsPrime returns, not the prime class itself.
        // No boot or frame follows, so the steps must have run inside this call.
        PrimeGenerator.InstantiatePrime(typeof(Prime<RecordingPrime>));

        var prime = RecordingPrime.GetInstance();
        Assert.NotNull(prime);
        Assert.Equal(new[] { "Setup", "Load", "Ready" }, prime.steps);
        Assert.Same(m_host.World.KeptScene, prime.SceneObject.Scene);
    }

    [Fact]
    public void FailingPrimeIsLoggedAndTheOthersAreStillCreated()
    {
        s_failPrime = true;

        m_host.Boot();

        Assert.True(m_host.Log.Contains("The prime " + typeof(FailingPrime).FullName + " failed to initialize, aborting.", LogLevel.Error));
        Assert.True(m_host.Log.Contains("prime broke", LogLevel.Error));
        Assert.NotNull(UniversalUpdater.GetInstance());
        Assert.NotNull(RecordingPrime.GetInstance());
    }

    /// <summary>
    /// The open definition gives null, whereas OpenPrime&lt;int&gt; gives its closed base. A class
    /// that derives from Singleton alone is not a prime.
    /// </summary>
    [Theory]
    [InlineData(typeof(UniversalUpdater), typeof(Prime<UniversalUpdater>))]
    [InlineData(typeof(OpenPrime<>), null)]
    [InlineData(typeof(OpenPrime<int>), typeof(Prime<OpenPrime<int>>))]
    [InlineData(typeof(PlainSingleton), null)]
    [InlineData(typeof(string), null)]
    public void IsPrimeFindsTheClosedPrimeBase(Type type, Type? expected)
    {
        Assert.Equal(expected, PrimeGenerator.IsPrime(type));
    }

    [Fact]
    public void SingletonIsTheNewestConstructedUntilDestroyed()
    {
        var first = new SceneObject("first").AddComponent<PlainSingleton>();
        var second = new SceneObject("second").AddComponent<PlainSingleton>();
        Assert.Same(second, PlainSingleton.GetInstance());

        EngineObject.DestroyImmediate(second.SceneObject);
        // The slot becomes empty rather than falling back to the first instance, which is still
        // alive.
        Assert.Null(PlainSingleton.GetInstance());

        var third = new SceneObject("third").AddComponent<PlainSingleton>();
        Assert.Same(third, PlainSingleton.GetInstance());
        Assert.False(first.IsDestroyed);
    }

    [Fact]
    public void SingletonSlotsStartEmptyInEveryWorld()
    {
        new SceneObject("one").AddComponent<PlainSingleton>();
        // Ends the first world early. The test class disposes this host again afterwards, so
        // TestHost.Dispose has to accept a second call.
        m_host.Dispose();

        using var next = new TestHost();

        Assert.Null(PlainSingleton.GetInstance());
    }

    [Fact]
    public void UpdaterCallsSubscribersEveryFrameInSubscriptionOrder()
    {
        m_host.Boot();
        var calls = new List<string>();
        var a = new Ticker("a", calls);
        var b = new Ticker("b", calls);
        var late = new Ticker("late", calls);
        var added = false;
        a.onTick = () =>
        {
            // a ticks twice a frame, so without this flag late would be subscribed over and over.
            if (!added)
            {
                added = true;
                UniversalUpdater.update += late.Tick;
            }
        };
        UniversalUpdater.update += a.Tick;
        UniversalUpdater.update += b.Tick;
        UniversalUpdater.update += a.Tick;

        m_host.Frame();
        Assert.Equal("a b a", string.Join(' ', calls));

        calls.Clear();
        m_host.Frame();
        // A subscriber added during a frame is first called in the next one, at the end of the
        // list.
        Assert.Equal("a b a late", string.Join(' ', calls));

        calls.Clear();
        // Removal takes out the last matching entry: "a b a" becomes "a b", whereas dropping the
        // first would leave "b a".
        UniversalUpdater.update -= a.Tick;
        UniversalUpdater.update -= late.Tick;
        m_host.Frame();
        Assert.Equal("a b", string.Join(' ', calls));
    }

    [Fact]
    public void UpdaterErrorEndsThatFramesCalls()
    {
        m_host.Boot();
        var calls = new List<string>();
        var a = new Ticker("a", calls);
        var b = new Ticker("b", calls);
        a.onTick = () =>
        {
            // Tick records its name before it calls onTick, so the count is 1 on the first tick
            // only. The second frame therefore runs through and adds "a b".
            if (calls.Count == 1)
            {
                throw new InvalidOperationException("subscriber broke");
            }
        };
        UniversalUpdater.update += a.Tick;
        UniversalUpdater.update += b.Tick;

        m_host.Frame();
        Assert.Equal("a", string.Join(' ', calls));
        Assert.True(m_host.Log.Contains("subscriber broke", LogLevel.Error));

        m_host.Frame();
        Assert.Equal("a a b", string.Join(' ', calls));
    }

    private sealed class Ticker
    {
        private readonly string m_name;
        private readonly List<string> m_calls;

        public Ticker(string name, List<string> calls)
        {
            m_name = name;
            m_calls = calls;
        }

        public Action? onTick;

        public void Tick()
        {
            m_calls.Add(m_name);
            onTick?.Invoke();
        }
    }

    private sealed class EmptyScenes : ISceneSource
    {
        public IReadOnlyList<string> BuildScenes { get; } = new[] { "scenes/First", "scenes/Next" };

        public IReadOnlyList<SceneObject> BuildScene(string path) => Array.Empty<SceneObject>();
    }

    private sealed class FailingPrime : Prime<FailingPrime>
    {
        public FailingPrime()
        {
            if (s_failPrime)
            {
                throw new InvalidOperationException("prime broke");
            }
        }
    }

    private sealed class RecordingPrime : Prime<RecordingPrime>
    {
        public readonly List<string> steps = new();

        /// <summary>
        /// Nothing here calls the three hooks; they are found by their names, so renaming one would
        /// silently drop its entry from steps.
        /// </summary>
        private void OnSetup() => steps.Add("Setup");

        private void OnLoad() => steps.Add("Load");

        private void OnReady() => steps.Add("Ready");
    }

    private sealed class OpenPrime<T> : Prime<OpenPrime<T>>
    {
    }

    private sealed class PlainSingleton : Singleton<PlainSingleton>
    {
    }
}
