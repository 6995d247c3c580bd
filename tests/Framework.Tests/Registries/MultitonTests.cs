/*
 * Checks the name registry behind Multiton: exact lookup with Get and GetAll, substring lookup
 * with Search and SearchAll, and when an instance enters or leaves it. Instances register during
 * OnSetup and are found by the name of their scene object, in registration order. The registry is
 * static per component type, so each test starts with a new host, which empties it.
 */
using Engine;
using Korvalet;

namespace Framework.Tests.Registries;

[Collection("Engine")]
public sealed class MultitonTests : IDisposable
{
    private readonly TestHost m_host = new();

    public void Dispose() => m_host.Dispose();

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("   ")]
    public void AnAbsentEmptyOrBlankNameFindsNothingByName(string? name)
    {
        // Objects with blank and empty names do exist here, so finding nothing shows that such
        // lookups are refused, not merely unmatched.
        Add("   ");
        Add("");
        Add("alpha");

        Assert.Null(Named.Get(name));
        Assert.Empty(Named.GetAll(name));
    }

    [Fact]
    public void GetIsExactAndCaseSensitive_TheFirstRegisteredWins()
    {
        var first = Add("crate");
        var second = Add("crate");
        Add("Crate");

        Assert.Same(first, Named.Get("crate"));
        Assert.Equal(new[] { first, second }, Named.GetAll("crate"));
        Assert.Null(Named.Get("crat"));
        Assert.Null(Named.Get("CRATE"));
    }

    [Fact]
    public void SearchMatchesSubstrings_AnAbsentNameMatchesEveryInstance()
    {
        var barrel = Add("barrel");
        var bar = Add("bar");
        var crane = Add("crane");

        // Null and empty text match everything in Search, the opposite of Get, so the first
        // registered instance is returned. Matching is case-sensitive: "Bar" finds neither barrel
        // nor bar.
        Assert.Same(barrel, Named.Search(null));
        Assert.Same(barrel, Named.Search(""));
        Assert.Same(crane, Named.Search("ran"));
        Assert.Null(Named.Search("Bar"));
        Assert.Equal(new[] { barrel, bar }, Named.SearchAll("bar"));
        Assert.Equal(new[] { barrel, bar, crane }, Named.SearchAll(null));
        Assert.Equal(new[] { barrel, bar, crane }, Named.SearchAll(""));
    }

    [Fact]
    public void LookupsReadTheNameAtTheTimeOfTheLookup_AndRunLazily()
    {
        var named = Add("before");
        // The query is created before the rename and before the second object exists, yet yields
        // both, because it runs only when the assertion enumerates it.
        var all = Named.GetAll("after");
        named.SceneObject.Name = "after";
        var late = Add("after");

        Assert.Null(Named.Get("before"));
        Assert.Equal(new[] { named, late }, all);
    }

    [Fact]
    public void DestroyedInstancesArePassedOver()
    {
        var gone = Add("pawn");
        var kept = Add("pawn");
        EngineObject.Destroy(gone.SceneObject);
        // Destroy takes effect by the end of the frame, so one must pass before the lookups are
        // checked.
        m_host.Frame();
        Assert.True(gone.IsDestroyed);

        Assert.Same(kept, Named.Get("pawn"));
        Assert.Equal(new[] { kept }, Named.GetAll("pawn"));
        Assert.Same(kept, Named.Search(null));
        Assert.Equal(new[] { kept }, Named.SearchAll("aw"));
    }

    [Fact]
    public void RegistrationHappensAtSetup_AndAnOverrideMustCallIt()
    {
        var inactive = new SceneObject("sleeper");
        inactive.SetActive(false);
        inactive.AddComponent<Named>();
        Assert.Null(Named.Get("sleeper"));

        // The sleeper stays inactive throughout; adding another component is what brings its
        // pending setup, and with it the registration, about.
        Add("trigger");
        Assert.NotNull(Named.Get("sleeper"));

        var silent = new SceneObject("silent").AddComponent<Unregistered>();
        var chained = new SceneObject("chained").AddComponent<Chained>();
        Assert.Null(Unregistered.Get("silent"));
        Assert.Same(chained, Chained.Get("chained"));
        Assert.True(chained.SetUp);
        Assert.NotNull(silent);
    }

    [Fact]
    public void ANewWorldStartsWithAnEmptyRegistry()
    {
        Add("old");
        using var next = new TestHost();

        Assert.Null(Named.Search(null));
    }

    private static Named Add(string name) => new SceneObject(name).AddComponent<Named>();

    private sealed class Unregistered : Multiton<Unregistered>
    {
        /// <summary>
        /// Leaves out base.OnSetup on purpose, so the component exists but is never registered.
        /// </summary>
        protected override void OnSetup()
        {
        }
    }

    private sealed class Chained : Multiton<Chained>
    {
        public bool SetUp { get; private set; }

        protected override void OnSetup()
        {
            base.OnSetup();
            SetUp = true;
        }
    }
}
