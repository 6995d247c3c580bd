/*
 * Pins how singleton slots are filled, replaced, emptied and queried, and how execution order
 * markers decide which component is called first. The slots are static and keyed by type, so each
 * test runs in its own TestHost and the "Engine" collection keeps such tests from overlapping.
 * Small private behaviours serve as slot types that the library does not register itself. The
 * anchor tests build an inactive object and then activate it, since activation is what triggers
 * registration.
 */
using Engine;
using QuenLib;

namespace Base.Tests.Flow;

[Collection("Engine")]
public sealed class SingletonTests : IDisposable
{
    /// <summary>
    /// Not readonly, because one test swaps in a second host; Dispose then releases whichever host
    /// is current.
    /// </summary>
    private TestHost m_host = new();

    public void Dispose() => m_host.Dispose();

    [Fact]
    public void NewestRegistrationWins_AndADestroyedInstanceIsReturnedButNotSet()
    {
        var a = new SceneObject("a").AddComponent<Probe>();
        var b = new SceneObject("b").AddComponent<Probe>();
        SingletonHelper.InitSingleton(a, false);
        SingletonHelper.InitSingleton(b, false);
        Assert.Same(b, SingletonHelper.Get<Probe>());
        Assert.True(SingletonHelper.IsSingletonSet<Probe>());

        // The slot keeps its reference to b after destruction, and a does not come back. Get
        // therefore still returns b, and callers must ask IsSingletonSet whether the instance is
        // usable.
        EngineObject.Destroy(b.SceneObject);
        m_host.Frame();

        Assert.Same(b, SingletonHelper.Get<Probe>());
        Assert.False(SingletonHelper.IsSingletonSet<Probe>());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void RegisteringNone_ReadsBackAsNone(bool reset)
    {
        SingletonHelper.InitSingleton(new SceneObject("a").AddComponent<Probe>(), false);
        // Registering null replaces the earlier probe instead of being ignored, whichever value
        // the flag has.
        SingletonHelper.InitSingleton<Probe>(null, reset);
        Assert.Null(SingletonHelper.Get<Probe>());
        Assert.False(SingletonHelper.IsSingletonSet<Probe>());
    }

    [Fact]
    public void NeverRegistered_IsNone()
    {
        Assert.Null(SingletonHelper.Get<Unregistered>());
        Assert.False(SingletonHelper.IsSingletonSet<Unregistered>());
    }

    [Fact]
    public void InitialiseGeneric_RefusesAnotherType()
    {
        var other = new SceneObject("x").AddComponent<Other>();
        // The generic entry point takes an instance whose type is checked only at run time, so a
        // wrong type shows up as a cast exception.
        Assert.Throws<InvalidCastException>(() => Singleton<Probe>.InitialiseGeneric(other));
        var probe = new SceneObject("p").AddComponent<Probe>();
        Singleton<Probe>.InitialiseGeneric(probe);
        Assert.Same(probe, Singleton<Probe>.Instance);
    }

    [Fact]
    public void ANewWorld_StartsWithEmptySlots()
    {
        SingletonHelper.InitSingleton(new SceneObject("a").AddComponent<Probe>(), false);
        // Fills one slot from a component and one from a settings asset, so both kinds are shown
        // to be emptied by the new host.
        new TestSettings().SetSingleton();
        m_host.Dispose();
        m_host = new TestHost();

        Assert.Null(SingletonHelper.Get<Probe>());
        Assert.Null(SingletonHelper.Get<TestSettings>());
    }

    [Fact]
    public void SettingsAsset_RegistersItselfAsItsType()
    {
        var settings = new TestSettings();
        settings.SetSingleton();
        Assert.Same(settings, SingletonHelper.Get<TestSettings>());
        Assert.True(SingletonHelper.IsSingletonSet<TestSettings>());
    }

    [Fact]
    public void Anchor_RegistersItsServices_AndNoneForMissingOnes()
    {
        // Occupies the slot first, so the null found later proves that the anchor overwrote it
        // with none and did not merely leave it untouched.
        SingletonHelper.InitSingleton(new SceneObject("old").AddComponent<GizmosHelper>(), false);
        var obj = new SceneObject("QuenLib");
        // Keeps the callbacks back until every component is attached; otherwise the anchor could
        // look for services that are not there yet.
        obj.SetActive(false);
        var timers = obj.AddComponent<TimerManager>();
        var core = obj.AddComponent<QGameplayCore>();
        var anchor = obj.AddComponent<QuenLibAnchor>();

        obj.SetActive(true);

        Assert.Same(anchor, SingletonHelper.Get<QuenLibAnchor>());
        Assert.Same(timers, SingletonHelper.Get<TimerManager>());
        Assert.Same(core, SingletonHelper.Get<QGameplayCore>());
        Assert.Null(SingletonHelper.Get<GizmosHelper>());
        Assert.Null(SingletonHelper.Get<SaveManager>());
    }

    [Fact]
    public void Anchor_RegistersTheSaveManagerOfItsObject()
    {
        Save.LibraryObject.Settings();
        var obj = new SceneObject("QuenLib");
        obj.SetActive(false);
        var save = obj.AddComponent<SaveManager>();
        obj.AddComponent<QuenLibAnchor>();

        obj.SetActive(true);

        Assert.Same(save, SingletonHelper.Get<SaveManager>());
        Assert.NotNull(save.MainData);
    }

    [Fact]
    public void ExecutionOrderMarkers_PlaceClassesForTheEngine()
    {
        Assert.Equal(-10000, ExecutionOrder.Of(typeof(QuenLibAnchor)));
        Assert.Equal(-9998, ExecutionOrder.Of(typeof(QGameManager)));
        // Markers place a class ten steps from their target: -9998 + 10 = -9988 for after, and
        // -10000 - 10 = -10010 for before. A class with no marker, such as Probe, stays at 0.
        Assert.Equal(-9988, ExecutionOrder.Of(typeof(AfterManager)));
        Assert.Equal(-10010, ExecutionOrder.Of(typeof(BeforeManager)));
        Assert.Equal(0, ExecutionOrder.Of(typeof(Probe)));
    }

    [Fact]
    public void ExecutionOrder_DecidesCallbackOrder()
    {
        var calls = new List<string>();
        var obj = new SceneObject("o");
        obj.SetActive(false);
        // Added in the reverse of the expected order, so adding order cannot explain the result.
        // Calls has to be set before activation, because OnEnable does the recording.
        obj.AddComponent<AfterManager>().Calls = calls;
        obj.AddComponent<BeforeManager>().Calls = calls;
        obj.SetActive(true);

        Assert.Equal(new[] { nameof(BeforeManager), nameof(AfterManager) }, calls);
    }

    private sealed class Probe : Behaviour
    {
    }

    private sealed class Other : Behaviour
    {
    }

    private sealed class Unregistered : Behaviour
    {
    }

    private sealed class TestSettings : SettingsAssetSingleton<TestSettings>
    {
    }

    [ExecuteAfter(typeof(QGameManager))]
    private sealed class AfterManager : Recording
    {
    }

    [ExecuteBefore(typeof(QuenLibAnchor))]
    private sealed class BeforeManager : Recording
    {
    }

    private abstract class Recording : Behaviour
    {
        public List<string>? Calls { get; set; }

        /// <summary>
        /// GetType gives the concrete subclass, so the two recorders can be told apart in the
        /// shared list.
        /// </summary>
        protected override void OnEnable() => Calls?.Add(GetType().Name);
    }
}
