/*
 * Checks the debug markers drawn by Marker.Spot: how a spot is placed, scaled and coloured, and
 * how Clear hides markers for reuse. Spot returns nothing, so the tests find the result through
 * Marker.IterActives and inspect its renderer.
 */
using System.Numerics;
using Engine;
using Korvalet;

namespace Framework.Tests.Registries;

[Collection("Engine")]
public sealed class MarkerTests : IDisposable
{
    private readonly TestHost m_host = new();

    public void Dispose() => m_host.Dispose();

    [Fact]
    public void SpotPlacesScalesAndColoursAShownMarker()
    {
        Marker.Spot(new Vector3(1f, 2f, 3f), 0.5f, Color.Green);

        var marker = Marker.IterActives().Single();
        var renderer = marker.GetComponent<MeshRenderer>()!;
        Assert.True(renderer.Enabled);
        Assert.Equal(PrimitiveShape.Sphere, renderer.Shape);
        Assert.Equal(Color.Green, renderer.SharedMaterial!.Color);
        Assert.Equal(new Vector3(1f, 2f, 3f), marker.Transform.Position);
        Assert.Equal(new Vector3(0.5f), marker.Transform.LocalScale);
    }

    [Fact]
    public void ClearHidesEveryMarker_AndTheNextSpotReusesOne()
    {
        Marker.Spot(Vector3.Zero, 1f, Color.Red);
        Marker.Spot(Vector3.One, 1f, Color.Red);
        Marker.Spot(Vector3.UnitX, 1f, Color.Red);
        // Copied to a list before Clear, because the active walk no longer yields these markers
        // afterwards.
        var markers = Marker.IterActives().ToList();
        Assert.Equal(3, Marker.GetActiveCount());

        Marker.Clear();

        Assert.Equal(0, Marker.GetActiveCount());
        Assert.All(markers, m => Assert.False(m.GetComponent<MeshRenderer>()!.Enabled));

        Marker.Spot(new Vector3(5f, 0f, 0f), 2f, Color.Blue);
        var reused = Marker.IterActives().Single();
        // The marker spotted last is the first to be reused.
        Assert.Same(markers[^1], reused);
        Assert.True(reused.GetComponent<MeshRenderer>()!.Enabled);
        Assert.Equal(Color.Blue, reused.GetComponent<MeshRenderer>()!.SharedMaterial!.Color);
        // Counting inactive objects too shows that the fourth spot created nothing: three markers
        // exist, one of them shown.
        Assert.Equal(3, m_host.World.FindObjectsOfType<Marker>(includeInactive: true).Count);
    }
}
