/*
 * Checks the outline that draws shifted copies of a mesh beneath the glyphs. ModifyMesh expands
 * the indexed quads into a plain list of triangles, six vertices per quad, and writes the copies
 * first and the unshifted glyphs last, so that these are drawn on top. Copy k lies at the angle k
 * × 360° / resolution on an ellipse whose radii are the effect distance, moved by the effect
 * offset. Tests compare the result with the triangle stream of an untouched square.
 */
using System.Numerics;
using Engine;
using Korvalet;

namespace Framework.Tests.Animation;

[Collection("Engine")]
public sealed class SmoothOutlineTests : IDisposable
{
    /// <summary>
    /// Half-transparent, so a copy's alpha can be seen to depend on the glyph's.
    /// </summary>
    private static readonly Color32 Glyph = new(255, 255, 255, 128);

    private readonly TestHost m_host = new();

    public void Dispose() => m_host.Dispose();

    [Fact]
    public void FourCopiesLieRoundTheEllipseOfTheEffectDistance_GlyphsLastOnTop()
    {
        var outline = Outline();
        outline.resolution = 4;
        outline.EffectDistance = new Vector2(2f, 3f);
        outline.effectOffset = new Vector2(0.5f, 0f);
        var mesh = Square();

        outline.ModifyMesh(mesh);

        // Four copies and the glyphs make 5 × 6 = 30 vertices, or ten triangles.
        Assert.Equal(30, mesh.Count);
        Assert.Equal(10, mesh.TriangleCount);
        // Copy 0 lies at 0.5 + 2 = 2.5 to the right, copy 1 at 3 above the offset. The last entry
        // is the glyph layer, which the offset must not move.
        var expected = new[] { new Vector2(2.5f, 0f), new Vector2(0.5f, 3f), new Vector2(-1.5f, 0f), new Vector2(0.5f, -3f), Vector2.Zero };
        var original = Stream(Square());
        for (var copy = 0; copy < 5; copy++)
        {
            for (var j = 0; j < 6; j++)
            {
                var vertex = mesh.GetVertex(copy * 6 + j);
                var moved = new Vector2(vertex.Position.X - original[j].Position.X, vertex.Position.Y - original[j].Position.Y);
                Assert.True(Vector2.Distance(expected[copy], moved) < 1e-4f, $"copy {copy}: {moved}");
                // The copies are black at alpha 64, half the glyph's 128; the glyph layer keeps
                // its colour.
                Assert.Equal(copy < 4 ? new Color32(0, 0, 0, 64) : Glyph, vertex.Color);
            }
        }
    }

    [Fact]
    public void DefaultSixteenCopiesAre22Point5DegreesApart()
    {
        var outline = Outline();
        outline.EffectDistance = new Vector2(4f, 4f);
        var mesh = Square();

        outline.ModifyMesh(mesh);

        Assert.Equal(6 * 17, mesh.Count);
        var first = Stream(Square())[0].Position;
        // Index 2 is the third copy, at 2 × 22.5° = 45°, so it moves by 4 × 0.7071 = 2.828 on both
        // axes.
        var third = mesh.GetVertex(2 * 6).Position - first;
        Assert.Equal(4f * MathF.Cos(MathF.PI / 4f), third.X, 4);
        Assert.Equal(4f * MathF.Sin(MathF.PI / 4f), third.Y, 4);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-3)]
    public void NoCopiesRebuildsTheSameTriangles(int resolution)
    {
        var outline = Outline();
        outline.resolution = resolution;
        var mesh = Square();

        outline.ModifyMesh(mesh);

        // Six vertices instead of four: the quad is still expanded into triangles when there is
        // nothing to add, also for a negative resolution.
        Assert.Equal(6, mesh.Count);
        var original = Stream(Square());
        for (var i = 0; i < 6; i++)
        {
            Assert.Equal(original[i].Position, mesh.GetVertex(i).Position);
        }
    }

    [Fact]
    public void AnInactiveOutlineLeavesTheMeshAlone()
    {
        var outline = Outline();
        outline.Enabled = false;
        var mesh = Square();

        outline.ModifyMesh(mesh);

        // The indexed quad remains, which shows that the mesh was not even expanded.
        Assert.Equal(4, mesh.Count);
        Assert.Equal(6, mesh.IndexCount);
    }

    [Fact]
    public void OnAnImageTheGraphicRebuildsWithTheCopies()
    {
        var obj = new SceneObject("image");
        obj.AddComponent<RectTransform>().SizeDelta = new Vector2(10f, 10f);
        var image = obj.AddComponent<Image>();
        Assert.Equal(4, image.Mesh.Count);

        obj.AddComponent<SmoothOutline>();

        // Adding the component is enough to make the image rebuild: 16 default copies plus the
        // image itself, six vertices each.
        Assert.Equal(6 * 17, image.Mesh.Count);
    }

    private static SmoothOutline Outline() => new SceneObject("outlined").AddComponent<SmoothOutline>();

    private static VertexList Square()
    {
        var mesh = new VertexList();
        mesh.AddQuad(
            new UiVertex(new Vector3(0f, 0f, 0f), Glyph, Vector2.Zero),
            new UiVertex(new Vector3(0f, 1f, 0f), Glyph, Vector2.UnitY),
            new UiVertex(new Vector3(1f, 1f, 0f), Glyph, Vector2.One),
            new UiVertex(new Vector3(1f, 0f, 0f), Glyph, Vector2.UnitX));
        return mesh;
    }

    /// <summary>
    /// Resolves the indices into one vertex per triangle corner, the layout in which the outline
    /// writes its copies, so index j matches between the two.
    /// </summary>
    private static List<UiVertex> Stream(VertexList mesh)
    {
        var stream = new List<UiVertex>();
        mesh.GetTriangleStream(stream);
        return stream;
    }
}
