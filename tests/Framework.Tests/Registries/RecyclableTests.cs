/*
 * Checks the Recyclable pool: Get wakes a killed instance or makes one from the resource template
 * named after the type, Kill puts it back, and IterActives walks those in use. A temporary content
 * folder supplies the templates and one scene, and the host is created on top of it. The Pooled
 * component records its wakes and kills and counts its setups, which tells reuse from creation.
 */
using Engine;
using Engine.Tests.Content;

namespace Framework.Tests.Registries;

[Collection("Engine")]
public sealed class RecyclableTests : IDisposable
{
    private readonly ContentFolder m_content = new ContentFolder()
        .With("resources/Pooled.template.json", "{ \"name\": \"Pooled\", \"components\": [ { \"type\": \"Pooled\" } ] }")
        .With("build.json", "{ \"scenes\": [\"scenes/One\"] }")
        .With("scenes/One.scene.json", "{ \"objects\": [ { \"name\": \"Ground\" } ] }")
        .With("resources/Orphan.template.json", "{ \"name\": \"Orphan\", \"components\": [ { \"type\": \"MeshRenderer\" } ] }");

    private readonly TestHost m_host;

    public RecyclableTests()
    {
        m_host = m_content.Host();
        // The counter is static and would carry over from the previous test.
        Pooled.Made = 0;
    }

    public void Dispose()
    {
        // The host goes first, as it runs on the content in the folder.
        m_host.Dispose();
        m_content.Dispose();
    }

    [Fact]
    public void GetMakesOneFromTheTemplate_SetUpAndWokenWithTheArguments()
    {
        var pooled = Pooled.Get(3, "red");

        Assert.Equal(1, Pooled.Made);
        Assert.Equal(new[] { "Wake(3,red)" }, pooled.Calls);
        Assert.True(pooled.IsActive());
        Assert.Equal(1, Pooled.GetActiveCount());
        Assert.Same(pooled.Transform, pooled.transform);
        // Pooled objects live in the kept scene, which is why they outlast a scene load.
        Assert.Same(m_host.World.KeptScene, pooled.SceneObject.Scene);
    }

    [Fact]
    public void KillingTwiceReturnsItOnce()
    {
        var pooled = Pooled.Get();
        pooled.Kill();
        pooled.Kill();

        Assert.Equal(new[] { "Wake()", "Kill" }, pooled.Calls);
        Assert.False(pooled.IsActive());
        Assert.Equal(0, Pooled.GetActiveCount());
        Assert.Same(pooled, Pooled.Get());
        // Had the second Kill put the instance in the pool again, this Get would hand out the same
        // object twice.
        Assert.NotSame(pooled, Pooled.Get());
        Assert.Equal(2, Pooled.Made);
    }

    [Fact]
    public void TheMostRecentlyKilledComesBackFirst_ThenANewOneIsMade()
    {
        var a = Pooled.Get();
        var b = Pooled.Get();
        a.Kill();
        b.Kill();

        // The pool works last in, first out: b was killed after a, so b returns first. Only when
        // both are out does Get make a third.
        Assert.Same(b, Pooled.Get());
        Assert.Same(a, Pooled.Get());
        Assert.Equal(2, Pooled.Made);
        var c = Pooled.Get();
        Assert.Equal(3, Pooled.Made);
        Assert.Equal(3, Pooled.GetActiveCount());
        Assert.Equal(new[] { "Wake()", "Kill", "Wake()" }, a.Calls);
        Assert.Equal(new[] { "Wake()" }, c.Calls);
    }

    [Fact]
    public void KillingDuringAWalkIsSafe()
    {
        var all = new[] { Pooled.Get(), Pooled.Get(), Pooled.Get() };
        var seen = new List<Pooled>();

        // Each step kills the current instance, which changes the active set during the walk; all
        // three must still be visited, in the order they were taken.
        foreach (var pooled in Pooled.IterActives())
        {
            seen.Add(pooled);
            pooled.Kill();
        }

        Assert.Equal(all, seen);
        Assert.Equal(0, Pooled.GetActiveCount());
        Assert.Empty(Pooled.IterActives());
    }

    [Fact]
    public void AWalkLeftEarlyOrNestedDoesNotDisturbTheNext()
    {
        var a = Pooled.Get();
        var b = Pooled.Get();
        foreach (var pooled in Pooled.IterActives())
        {
            // A nested walk inside an unfinished one sees the full set, and leaving the outer walk
            // early must not leave stale entries for the walk after b is killed.
            Assert.Equal(new[] { a, b }, Pooled.IterActives());
            break;
        }

        b.Kill();

        Assert.Equal(new[] { a }, Pooled.IterActives());
    }

    [Fact]
    public void InstancesSurviveASceneLoad()
    {
        // Boot loads the scene listed in build.json, which provides the Ground object.
        m_host.Boot();
        var ground = m_host.World.Find("Ground")!;
        var pooled = Pooled.Get();

        m_host.World.LoadScene("scenes/One");
        // The load is complete after this frame. Ground is destroyed with its scene, while the
        // pooled instance stays alive and active.
        m_host.Frame();

        Assert.True(ground.IsDestroyed);
        Assert.False(pooled.IsDestroyed);
        Assert.Same(pooled, Pooled.IterActives().Single());
    }

    [Fact]
    public void ADestroyedPooledInstanceIsNotHandedOutAgain()
    {
        var gone = Pooled.Get();
        gone.Kill();
        // The instance is destroyed while waiting in the pool, so Get has to pass over it and make
        // another.
        EngineObject.DestroyImmediate(gone.SceneObject);

        var fresh = Pooled.Get();

        Assert.NotSame(gone, fresh);
        Assert.False(fresh.IsDestroyed);
    }

    [Fact]
    public void WithoutAUsableTemplateGetFailsNamingIt()
    {
        var missing = Assert.Throws<InvalidOperationException>(() => Stray.Get());
        Assert.Contains("no resource template 'Stray'", missing.Message);

        var wrong = Assert.Throws<InvalidOperationException>(() => Orphan.Get());
        Assert.Contains("'Orphan' has no Orphan component", wrong.Message);
        // The failed Get must not leave a half-made instance counted as active.
        Assert.Equal(0, Orphan.GetActiveCount());
    }

    [Fact]
    public void ANewWorldStartsWithAnEmptyPool()
    {
        var old = Pooled.Get();
        old.Kill();
        // A second host on the same content: the killed instance from the first world must be
        // neither counted nor reused.
        using var next = m_content.Host();

        Assert.Equal(0, Pooled.GetActiveCount());
        Assert.NotSame(old, Pooled.Get());
    }

    private sealed class Stray : Korvalet.Recyclable<Stray>
    {
    }
}
