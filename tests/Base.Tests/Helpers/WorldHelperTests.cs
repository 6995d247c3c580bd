/*
 * Covers four static helpers: list shuffling, single-axis transform edits, world scale and timed
 * debug shapes. The shuffle tests work through Rand.Shared, whose state is read or seeded around
 * the calls, so they depend on nothing else drawing from it in between. The transform tests give
 * the child a moved or scaled parent, so that world and local values differ. The gizmo tests
 * register a component through InitSingleton first, because the static Add methods are then
 * checked through that component's Shapes list.
 */
using System.Numerics;
using Engine;
using QuenLib;

namespace Base.Tests.Helpers;

[Collection("Engine")]
public sealed class WorldHelperTests : IDisposable
{
    private readonly TestHost m_host = new();

    public void Dispose() => m_host.Dispose();

    [Fact]
    public void Shuffle_PermutesInPlace_AndLeavesShortListsAlone()
    {
        var list = Enumerable.Range(0, 20).ToList();
        CollectionHelper.Shuffle(list);
        // Sorting shows that no element was lost or doubled; the next check shows that the order
        // did change.
        Assert.Equal(Enumerable.Range(0, 20), list.Order());
        Assert.NotEqual(Enumerable.Range(0, 20), list);

        var state = Rand.Shared.State;
        var one = new List<string> { "a" };
        CollectionHelper.Shuffle(one);
        CollectionHelper.Shuffle(new List<int>());
        Assert.Equal(new[] { "a" }, one);
        // A list of zero or one elements must not draw a random number, or later results for a
        // given seed would shift.
        Assert.Equal(state, Rand.Shared.State);
    }

    [Fact]
    public void Shuffle_IsTheSameForTheSameSeed()
    {
        Rand.Shared.SetSeed(7);
        var first = Enumerable.Range(0, 10).ToList();
        CollectionHelper.Shuffle(first);
        Rand.Shared.SetSeed(7);
        var second = Enumerable.Range(0, 10).ToList();
        CollectionHelper.Shuffle(second);
        Assert.Equal(first, second);
    }

    [Fact]
    public void TransformExt_EditsOneAxisOfTheWorldPosition()
    {
        var parent = new SceneObject("parent");
        parent.Transform.Position = new Vector3(10, 0, 0);
        var t = new SceneObject("child").Transform;
        t.SetParent(parent.Transform);
        t.Position = new Vector3(1, 2, 3);

        t.SetX(4);
        Assert.Equal(new Vector3(4, 2, 3), t.Position);
        t.AddY(1);
        Assert.Equal(new Vector3(4, 3, 3), t.Position);
        t.MulZ(2);
        Assert.Equal(new Vector3(4, 3, 6), t.Position);
        t.DivX(2);
        Assert.Equal(new Vector3(2, 3, 6), t.Position);
        t.SetY(0);
        t.SetZ(1);
        t.AddX(1);
        t.AddZ(1);
        t.MulX(2);
        t.MulY(5);
        t.DivY(2);
        t.DivZ(2);
        Assert.Equal(new Vector3(6, 0, 1), t.Position);
        // World X went 2 + 1 = 3, then 3 * 2 = 6. The parent stands at X 10, so the local X is 6 -
        // 10 = -4.
        Assert.Equal(new Vector3(-4, 0, 1), t.LocalPosition);
    }

    [Fact]
    public void SetGlobalScale_MakesTheWorldScaleAsked()
    {
        var parent = new SceneObject("parent");
        parent.Transform.LocalScale = new Vector3(2, 4, 0.5f);
        var t = new SceneObject("child").Transform;
        t.SetParent(parent.Transform);

        t.SetGlobalScale(new Vector3(1, 1, 1));

        // The local scale is the wanted world scale divided by the parent's: 1/2, 1/4 and 1/0.5.
        Assert.Equal(new Vector3(0.5f, 0.25f, 2f), t.LocalScale);
        Assert.Equal(Vector3.One, t.LossyScale);
    }

    [Fact]
    public void Gizmos_AreKeptForTheirDurationInDevelopmentBuilds()
    {
        var gizmos = new SceneObject("gizmos").AddComponent<GizmosHelper>();
        SingletonHelper.InitSingleton(gizmos, true);

        GizmosHelper.AddSphere(Vector3.Zero, 2f, Color.Blue, 10f);
        GizmosHelper.AddLine(Vector3.One, Vector3.UnitX, Color.Red, 0.5f);
        Assert.Equal(2, gizmos.Shapes.Count);
        // For a line, Size holds the end point: start (1, 1, 1) plus direction (1, 0, 0).
        Assert.Equal(new Vector3(2, 1, 1), gizmos.Shapes[1].Size);

        m_host.Seconds(1f);
        // One second outlasts the line's 0.5 but not the sphere's 10.
        Assert.Single(gizmos.Shapes);
        Assert.Equal(GizmosHelper.ShapeKind.Sphere, gizmos.Shapes[0].Kind);
    }

    [Fact]
    public void Gizmos_DoNothingInAShippingBuild()
    {
        var gizmos = new SceneObject("gizmos").AddComponent<GizmosHelper>();
        SingletonHelper.InitSingleton(gizmos, true);
        // The singleton is in place as in the test above, so the empty list below comes from this
        // flag and not from a missing helper.
        m_host.World.App.IsDevelopmentBuild = false;

        GizmosHelper.AddBox(Vector3.Zero, Vector3.One, Color.Blue, 10f);
        GizmosHelper.AddText(Vector3.Zero, "blast", Color.Blue, 10f);
        GizmosHelper.AddLineTo(Vector3.Zero, Vector3.One, Color.Blue, 10f);

        Assert.Empty(gizmos.Shapes);
    }
}
