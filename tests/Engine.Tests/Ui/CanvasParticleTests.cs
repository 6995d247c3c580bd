/*
 * Checks how particle systems below a canvas end up in the canvas draw list. The Burst helper
 * prepares a still system with a known particle count, a test plays it, runs the host, then asks
 * CanvasSystem for its draw list and inspects the vertices. Min and Max measure the drawn extent.
 * Build settings and parents come first, then Play, then at least one frame, since the particles
 * drawn are those the simulation has produced by then.
 */
using System.Numerics;

namespace Engine.Tests.Ui;

[Collection("Engine")]
public sealed class CanvasParticleTests : IDisposable
{
    private readonly TestHost m_host = new();

    public void Dispose() => m_host.Dispose();

    [Fact]
    public void APlayedSystemUnderACanvas_DrawsInCanvasUnits_BetweenItsSiblings_WithSizeAndFadeOverLife()
    {
        // Twice the reference resolution: one canvas unit is two pixels.
        m_host.World.Screen.Width = 1080;
        m_host.World.Screen.Height = 1920;
        var canvas = UiBuilder.Canvas();
        UiBuilder.Image(canvas, "Below", Vector2.Zero, new Vector2(10, 10), Color.Blue);
        // Created between the two images so that sibling order puts its particles between their
        // vertices.
        var burst = Burst(UiBuilder.Centered(canvas, "Burst", new Vector2(100, 0), new Vector2(10, 10)), ParticleMesh.Billboard, count: 3);
        burst.sizeOverLifetime = Curve.Linear(0f, 1f, 1f, 0.5f);
        burst.colorOverLifetime = new Gradient(
            new[] { new GradientColorKey(Color.White, 0f), new GradientColorKey(Color.White, 1f) },
            new[] { new GradientAlphaKey(1f, 0f), new GradientAlphaKey(0f, 1f) });
        UiBuilder.Image(canvas, "Above", Vector2.Zero, new Vector2(10, 10), Color.Green);
        m_host.Frame();
        // Nothing is emitted before Play, although the system already knows that it sits under a
        // canvas.
        Assert.Equal(0, burst.ParticleCount);
        Assert.True(burst.IsOnCanvas);

        burst.Play();
        m_host.Seconds(0.5f);
        var list = m_host.World.GetSystem<CanvasSystem>().BuildDrawList();

        // Below (6), three particles (18), above (6), in that order.
        var vertices = list.Vertices;
        Assert.Equal(30, vertices.Length);
        Assert.Equal(new Color32(0, 0, 255, 255), vertices[0].Color);
        Assert.Equal(new Color32(0, 255, 0, 255), vertices[^1].Color);
        var particles = vertices.Slice(6, 18);
        // Age is read from the particle, not from the clock, so the expected size and alpha do not
        // depend on exact frame times. One particle stands for all three, as they leave in one
        // burst with the same lifetime.
        var age = Math.Clamp(1f - burst.Particles[0].remainingLifetime / burst.Particles[0].startLifetime, 0f, 1f);
        Assert.All(particles.ToArray(), v =>
        {
            Assert.Equal(255, v.Color.r);
            Assert.Equal(0, v.Color.g);
            // Alpha falls from 255 to 0 over life; one step of slack on each side covers rounding
            // to a byte.
            Assert.InRange(v.Color.a, (byte)MathF.Floor((1f - age) * 255f - 1f), (byte)MathF.Ceiling((1f - age) * 255f + 1f));
        });

        // Centred 100 units (200 px) right of the screen's middle, 16 units wide shrunk by the size curve, in pixels.
        var half = 16f * (1f - 0.5f * age);
        Assert.Equal(540f + 200f - half, Min(particles, v => v.Position.X), 2);
        Assert.Equal(540f + 200f + half, Max(particles, v => v.Position.X), 2);
        Assert.Equal(960f - half, Min(particles, v => v.Position.Y), 2);
    }

    /// <summary>
    /// Six vertices make one square of two triangles. An unturned cube shows one face (6), a tilted
    /// one three faces (18), and the sphere is drawn with 12 triangles (36).
    /// </summary>
    [Theory]
    [InlineData(ParticleMesh.Billboard, 0f, 6)]
    [InlineData(ParticleMesh.Quad, 60f, 6)]
    [InlineData(ParticleMesh.Cube, 0f, 6)]
    [InlineData(ParticleMesh.Cube, 35f, 18)]
    [InlineData(ParticleMesh.Sphere, 0f, 36)]
    public void EachMesh_DrawsItsShapeWithinTheParticlesSize(ParticleMesh mesh, float tilt, int verticesPerParticle)
    {
        var canvas = UiBuilder.Canvas();
        var burst = Burst(UiBuilder.Centered(canvas, "Burst", Vector2.Zero, new Vector2(10, 10)), mesh, count: 2);
        burst.startRotation = tilt;
        burst.randomRotation3D = true;
        burst.Play();
        m_host.Frame();

        var vertices = m_host.World.GetSystem<CanvasSystem>().BuildDrawList().Vertices;
        Assert.Equal(2 * verticesPerParticle, vertices.Length);

        // A 16-unit particle stays inside the circle round its 16-unit cube.
        var reach = 8f * MathF.Sqrt(3f) + 0.01f;
        Assert.All(vertices.ToArray(), v => Assert.InRange(Vector2.Distance(new Vector2(v.Position.X, v.Position.Y), new Vector2(270f, 480f)), 0f, reach));
        // Catches shapes that collapse to a line. A quad turned 60 degrees about its upright axis
        // still spans 16 × cos 60° = 8.
        Assert.True(Max(vertices, v => v.Position.X) - Min(vertices, v => v.Position.X) >= 8f);
    }

    /// <summary>
    /// The ways a particle system can be faded or hidden, each applied in the switch of the test
    /// below.
    /// </summary>
    public enum Hiding
    {
        GroupAtHalf,
        GroupAtZero,
        NestedCanvasOff,
        ViewHidden,
        RendererOff,
    }

    /// <summary>
    /// An alpha of -1 means that no vertices are expected. A group at half gives 0.5 × 255 = 127.5,
    /// rounded to 128.
    /// </summary>
    [Theory]
    [InlineData(Hiding.GroupAtHalf, 128)]
    [InlineData(Hiding.GroupAtZero, -1)]
    [InlineData(Hiding.NestedCanvasOff, -1)]
    [InlineData(Hiding.ViewHidden, -1)]
    [InlineData(Hiding.RendererOff, -1)]
    public void ParticlesFadeAndHideWithTheirGroupCanvasAndView(Hiding hiding, int alpha)
    {
        var canvas = UiBuilder.Canvas();
        var panel = UiBuilder.Stretch(canvas, "Panel");
        var burst = Burst(UiBuilder.Centered(panel, "Burst", Vector2.Zero, new Vector2(10, 10)), ParticleMesh.Billboard, count: 1);
        switch (hiding)
        {
            case Hiding.GroupAtHalf:
                panel.SceneObject.AddComponent<CanvasGroup>().Alpha = 0.5f;
                break;
            case Hiding.GroupAtZero:
                panel.SceneObject.AddComponent<CanvasGroup>().Alpha = 0f;
                break;
            case Hiding.NestedCanvasOff:
                panel.SceneObject.AddComponent<Canvas>().Enabled = false;
                break;
            case Hiding.ViewHidden:
                // Instant, so the view is hidden by the next frame and no animation has to be
                // waited for.
                panel.SceneObject.AddComponent<UiView>().Hide(instant: true);
                break;
            default:
                burst.rendererEnabled = false;
                break;
        }

        burst.Play();
        m_host.Frame();
        // Hiding affects drawing only: the particle is emitted and alive in each of the cases.
        Assert.Equal(1, burst.ParticleCount);

        var vertices = m_host.World.GetSystem<CanvasSystem>().BuildDrawList().Vertices;
        if (alpha < 0)
        {
            // Hidden particles must be left out of the list altogether, not added with an alpha of
            // zero.
            Assert.Equal(0, vertices.Length);
        }
        else
        {
            Assert.Equal(6, vertices.Length);
            Assert.Equal(alpha, vertices[0].Color.a);
        }
    }

    [Fact]
    public void OnlySystemsUnderACanvasAreTheCanvases_AndMovingOneUnderACanvasMakesItSo()
    {
        var canvas = UiBuilder.Canvas();
        // A RectTransform alone does not put the system on a canvas; it needs a canvas above it.
        var world = Burst(new SceneObject("World Burst").AddComponent<RectTransform>(), ParticleMesh.Cube, count: 4);
        world.Play();
        m_host.Frame();
        Assert.False(world.IsOnCanvas);
        Assert.Equal(0, m_host.World.GetSystem<CanvasSystem>().BuildDrawList().VertexCount);

        // The system is already playing and is not restarted. After one frame its four living
        // particles are drawn by the canvas, six vertices for each unturned cube.
        world.Transform.SetParent(canvas.Transform, worldPositionStays: false);
        m_host.Frame();
        Assert.True(world.IsOnCanvas);
        Assert.Equal(4 * 6, m_host.World.GetSystem<CanvasSystem>().BuildDrawList().VertexCount);
    }

    /// <summary>A still burst of <paramref name="count"/> red particles, 16 units wide and living a second, not yet played.</summary>
    private static ParticleSystem Burst(Component holder, ParticleMesh mesh, int count)
    {
        var burst = holder.SceneObject.AddComponent<ParticleSystem>();
        // Stops and clears the new system, so that nothing is alive or emitting until the test
        // calls Play.
        burst.Stop(withChildren: false, ParticleStopBehavior.StopEmittingAndClear);
        burst.playOnAwake = false;
        burst.loop = false;
        burst.duration = 1f;
        burst.rateOverTime = 0f;
        // With the rate at zero and looping off, this burst at time 0 is the one source of
        // particles, which makes the count exact.
        burst.bursts.Add(new ParticleBurst(0f, count));
        burst.startLifetime = 1f;
        burst.startSpeed = 0f;
        burst.startSize = 16f;
        burst.startColor = Color.Red;
        burst.shape = ParticleShapeType.Sphere;
        // Zero radius and zero speed keep each particle at the holder's centre, so the drawn
        // extent depends on particle size alone.
        burst.radius = 0f;
        burst.renderMesh = mesh;
        return burst;
    }

    private static float Min(ReadOnlySpan<UiVertex> vertices, Func<UiVertex, float> value)
    {
        // Starts at the largest float so that the first vertex replaces it. An empty span returns
        // that value, which fails the position checks.
        var min = float.MaxValue;
        foreach (var v in vertices)
        {
            min = MathF.Min(min, value(v));
        }

        return min;
    }

    private static float Max(ReadOnlySpan<UiVertex> vertices, Func<UiVertex, float> value)
    {
        // Mirrors Min, starting from the most negative float, which an empty span returns
        // unchanged.
        var max = float.MinValue;
        foreach (var v in vertices)
        {
            max = MathF.Max(max, value(v));
        }

        return max;
    }
}
