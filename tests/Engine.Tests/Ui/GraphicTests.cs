/*
 * Checks the vertices that UI graphics produce, from the mesh of one image or text up to the
 * batched draw list of the canvases, and the pixels of generated sprites. Several tests change a
 * property and read Mesh again without a frame between, so they also rely on Mesh being current
 * when it is read. Meshes hold four vertices per quad until a shadow or outline turns them into
 * separate triangles, six per quad, which explains the different counts.
 */
using System.Numerics;

namespace Engine.Tests.Ui;

[Collection("Engine")]
public sealed class GraphicTests
{
    /// <summary>
    /// The radial cases use quarter turns of a square or splits along a line of symmetry, where the
    /// share of the angle is also the share of the area. At other angles the two can differ, so a
    /// new radial case can't take just any amount.
    /// </summary>
    [Theory]
    [InlineData(FillMethod.Radial360, 0, 0.25f, 100f, 100f)]
    [InlineData(FillMethod.Radial360, 1, 0.5f, 100f, 100f)]
    [InlineData(FillMethod.Radial360, 2, 0.75f, 100f, 100f)]
    [InlineData(FillMethod.Radial90, 0, 0.5f, 100f, 100f)]
    [InlineData(FillMethod.Radial180, 0, 0.5f, 200f, 100f)]
    [InlineData(FillMethod.Horizontal, 0, 0.3f, 200f, 100f)]
    [InlineData(FillMethod.Vertical, 1, 0.6f, 200f, 100f)]
    public void FilledImagesCoverTheirShareOfTheRectangle(FillMethod method, int origin, float amount, float width, float height)
    {
        using var host = new TestHost();
        var canvas = UiBuilder.Canvas();
        var bar = UiBuilder.Image(canvas, "Bar", Vector2.Zero, new Vector2(width, height));
        bar.Type = ImageType.Filled;
        bar.FillMethod = method;
        bar.FillOrigin = origin;
        bar.FillAmount = amount;
        host.Frame();

        Assert.Equal(amount * width * height, Area(bar.Mesh), 1);
    }

    [Fact]
    public void AHorizontalFillFromTheLeftShrinksTheQuadAndItsUv()
    {
        using var host = new TestHost();
        var canvas = UiBuilder.Canvas();
        var bar = UiBuilder.Image(canvas, "Bar", Vector2.Zero, new Vector2(200, 20));
        bar.Type = ImageType.Filled;
        bar.FillMethod = FillMethod.Horizontal;
        bar.FillAmount = 0.25f;
        host.Frame();

        var mesh = bar.Mesh;
        Assert.Equal(-100f, mesh.GetVertex(0).Position.X, 3);
        // A quarter of 200 is 50, so the right edge is at -100 + 50, and the texture is cut at the
        // same share instead of being squeezed.
        Assert.Equal(-50f, mesh.GetVertex(2).Position.X, 3);
        Assert.Equal(0.25f, mesh.GetVertex(2).Uv0.X, 3);

        bar.FillAmount = 0f;
        Assert.Equal(0, bar.Mesh.Count);
        bar.FillAmount = 2f;
        Assert.Equal(1f, bar.FillAmount);
    }

    [Fact]
    public void SlicedImagesKeepTheirBorderAndScaleItDownWhenTooSmall()
    {
        using var host = new TestHost();
        var canvas = UiBuilder.Canvas();
        var sprite = Sprite.Create(SpriteShape.RoundedRectangle, 64, 64, cornerRadius: 15);
        Assert.Equal(new Vector4(16, 16, 16, 16), sprite.Border);
        var panel = UiBuilder.Image(canvas, "Panel", Vector2.Zero, new Vector2(300, 100));
        panel.Sprite = sprite;
        panel.Type = ImageType.Sliced;
        host.Frame();

        var mesh = panel.Mesh;
        // Three by three quads of four vertices. Vertex 2 is the inner corner of the first quad,
        // 16 units in from the left edge and 16 / 64 across the texture.
        Assert.Equal(9 * 4, mesh.Count);
        Assert.Equal(-150f + 16f, mesh.GetVertex(2).Position.X, 3);
        Assert.Equal(16f / 64f, mesh.GetVertex(2).Uv0.X, 3);
        Assert.Equal(300f * 100f, Area(mesh), 1);

        // Two borders of 16 need 32 but the width is only 20, so each shrinks to 10. The middle
        // column then has no width and is dropped: 2 columns by 3 rows make 6 quads.
        panel.RectTransform.SizeDelta = new Vector2(20, 100);
        Assert.Equal(-10f + 10f, panel.Mesh.GetVertex(2).Position.X, 3);
        Assert.Equal(6 * 4, panel.Mesh.Count);
        panel.RectTransform.SizeDelta = new Vector2(300, 100);
        panel.FillCenter = false;
        Assert.Equal(8 * 4, panel.Mesh.Count);
    }

    [Fact]
    public void ShadowAndOutlineCopyTheTrianglesBehindTheGraphic()
    {
        using var host = new TestHost();
        var canvas = UiBuilder.Canvas();
        var text = UiBuilder.Text(canvas, "Label", "Hi", Vector2.Zero, new Vector2(200, 50));
        var shadow = text.SceneObject.AddComponent<Shadow>();
        shadow.EffectDistance = new Vector2(2, -3);
        host.Frame();

        var mesh = text.Mesh;
        // Two glyphs of 6 vertices, once for the shadow and once for the text. The copies come
        // first so that they are drawn behind, which puts the first original vertex at 12.
        Assert.Equal(2 * 2 * 6, mesh.Count);
        var copy = mesh.GetVertex(0);
        var original = mesh.GetVertex(12);
        Assert.Equal(original.Position + new Vector3(2, -3, 0), copy.Position);
        Assert.Equal(new Color32(0, 0, 0, 128), copy.Color);
        Assert.Equal(original.Glyph, copy.Glyph);

        shadow.Enabled = false;
        Assert.Equal(8, text.Mesh.Count);

        // The outline adds four copies to the original, so 5 times 12. The shadow is still on the
        // object but disabled, and adds nothing.
        text.SceneObject.AddComponent<Outline>();
        Assert.Equal(5 * 12, text.Mesh.Count);
    }

    [Fact]
    public void MeshModifiersRewriteVerticesOnEveryRebuild()
    {
        using var host = new TestHost();
        var canvas = UiBuilder.Canvas();
        var text = UiBuilder.Text(canvas, "Label", "abc", Vector2.Zero, new Vector2(200, 50));
        var fade = text.SceneObject.AddComponent<FadeCharacters>();
        host.Frame();

        // Alpha is still 0 here. The modifier touches only vertices 0 to 3, the first letter, so
        // vertex 8, the start of the third, stays opaque.
        Assert.Equal(0, text.Mesh.GetVertex(0).Color.a);
        Assert.Equal(255, text.Mesh.GetVertex(8).Color.a);

        fade.Enabled = false;
        fade.Alpha = 200;
        // Setting Alpha marks nothing as changed, so the rebuild has to be asked for. The new
        // value of 200 shows that this modifier is called even while its behaviour is disabled.
        text.SetVerticesDirty();
        Assert.Equal(200, text.Mesh.GetVertex(0).Color.a);
        Assert.True(fade.Calls >= 2);
    }

    [Fact]
    public void TheDrawListHoldsCanvasesInOrderWithGroupAlphaApplied()
    {
        using var host = new TestHost();
        var top = UiBuilder.Canvas("Top", sortingOrder: 10);
        UiBuilder.Image(top, "TopImage", Vector2.Zero, new Vector2(10, 10), Color.Red);
        var bottom = UiBuilder.Canvas("Bottom", sortingOrder: -1);
        var faded = UiBuilder.Stretch(bottom, "Faded");
        faded.SceneObject.AddComponent<CanvasGroup>().Alpha = 0.5f;
        UiBuilder.Image(faded, "A", new Vector2(-100, 0), new Vector2(10, 10));
        UiBuilder.Image(faded, "B", new Vector2(100, 0), new Vector2(10, 10));
        var sprite = Sprite.Create(SpriteShape.Circle, 16, 16);
        UiBuilder.Image(faded, "C", Vector2.Zero, new Vector2(10, 10)).Sprite = sprite;
        host.Frame();

        var list = host.World.GetSystem<CanvasSystem>().BuildDrawList();

        // A and B share one batch, 2 times 6 vertices. The sprite needs its own, and the image on
        // the top canvas makes a third, drawn last although that canvas was created first.
        Assert.Equal(3, list.Batches.Count);
        Assert.Equal(12, list.Batches[0].Count);
        Assert.Equal(UiDrawKind.Sprite, list.Batches[1].Kind);
        Assert.Same(sprite, list.Batches[1].Texture);
        Assert.Same(top, list.Batches[2].Canvas);
        Assert.Equal(128, list.Vertices[0].Color.a);
        Assert.Equal(new Color32(255, 0, 0, 255), list.Vertices[list.VertexCount - 1].Color);
        // Draw list positions are on the screen: the centre at 270, image A 100 to the left of it,
        // and half its width of 10.
        var first = list.Vertices[0].Position;
        Assert.Equal(270 - 100 - 5, first.X, 3);
    }

    [Fact]
    public void TheDrawListFollowsMovesFadesAndRebuilds_OfGraphicsKeptFromTheLastFrame()
    {
        using var host = new TestHost();
        var canvas = UiBuilder.Canvas();
        var panel = UiBuilder.Centered(canvas, "Panel", Vector2.Zero, new Vector2(200, 200));
        var image = UiBuilder.Image(panel, "Image", Vector2.Zero, new Vector2(10, 10));
        var text = UiBuilder.Text(panel, "Label", "AB", new Vector2(0, 50), new Vector2(100, 30));
        text.SceneObject.AddComponent<Outline>();
        var system = host.World.GetSystem<CanvasSystem>();
        host.Frame();
        // ToArray keeps a copy, so a later build can't change what is compared. The second build,
        // with nothing changed, must give the same vertices.
        var before = system.BuildDrawList().Vertices.ToArray();
        Assert.Equal(before, system.BuildDrawList().Vertices.ToArray());

        // The parent moves: every vertex below it moves with it.
        panel.Transform.LocalPosition += new Vector3(30, 0, 0);
        host.Frame();
        var moved = system.BuildDrawList().Vertices.ToArray();
        Assert.Equal(before.Length, moved.Length);
        Assert.All(Enumerable.Range(0, before.Length), i => Assert.Equal(before[i].Position.X + 30f, moved[i].Position.X, 3));

        // A fade recolours, a new text rebuilds (outline copies included), all on the next list.
        image.CrossFadeAlpha(0f, 0f, ignoreTimeScale: true);
        text.Value = "ABC";
        host.Frame();
        var list = system.BuildDrawList();
        // Three letters of 6 vertices, each drawn once plus four outline copies, make 90. The
        // image has faded to nothing and leaves no solid batch behind.
        var glyphs = 3 * 6 * 5;
        Assert.Equal(glyphs, list.Batches.Where(b => b.Kind == UiDrawKind.Text).Sum(b => b.Count));
        Assert.DoesNotContain(list.Batches, b => b.Kind == UiDrawKind.Solid);
    }

    [Fact]
    public void GeneratedSpritesAreAntiAliasedShapes()
    {
        var round = Sprite.Create(SpriteShape.RoundedRectangle, 32, 32, cornerRadius: 10);
        var pixels = round.GetPixels();
        Assert.Equal(32 * 32, pixels.Length);
        Assert.Equal(0, pixels[0].a);
        Assert.Equal(255, pixels[16 * 32 + 16].a);
        Assert.Equal(255, pixels[16 * 32].a);

        var coin = Sprite.Create(SpriteShape.Coin, 32, 32);
        var centre = coin.GetPixels()[16 * 32 + 8];
        Assert.True(centre.r > centre.b);

        var ring = Sprite.Create(SpriteShape.Ring, 32, 32, thickness: 4);
        Assert.Equal(0, ring.GetPixels()[16 * 32 + 16].a);
        Assert.Equal(255, ring.GetPixels()[16 * 32 + 1].a);

        var authored = new Sprite { shape = "roundedRect", cornerRadius = 8, width = 40, height = 20, color = new Color(1f, 0.5f, 0f) };
        Assert.Equal(SpriteShape.RoundedRectangle, authored.Shape);
        Assert.Equal(new Vector4(9, 9, 9, 9), authored.Border);
        Assert.Equal(new Color32(255, 128, 0, 255), authored.GetPixels()[10 * 40 + 20]);
        var before = authored.Version;
        authored.width = 60;
        Assert.NotEqual(before, authored.Version);
        Assert.Equal(60 * 20, authored.GetPixels().Length);
        Assert.Equal(SpriteShape.Rectangle, new Sprite { shape = "unknown" }.Shape);

        var dot = Sprite.FromPixels(2, 2, new Color32[4]);
        var version = dot.Version;
        dot.SetPixel(0, 0, new Color32(1, 2, 3, 4));
        // The stored rows run opposite to the y of SetPixel: in this 2 by 2 sprite, y 0 is the
        // second row, which starts at index 2.
        Assert.Equal(new Color32(1, 2, 3, 4), dot.GetPixels()[2]);
        Assert.NotEqual(version, dot.Version);
        Assert.Throws<ArgumentException>(() => Sprite.FromPixels(2, 2, new Color32[3]));
    }

    /// <summary>
    /// Adds up half the absolute cross product of each triangle, read through the index list so
    /// that shared corners work. The absolute value makes the winding irrelevant. Overlapping
    /// triangles count twice, so overlaps raise the total and gaps lower it. The z coordinate is
    /// ignored, and an empty mesh gives 0.
    /// </summary>
    private static float Area(VertexList mesh)
    {
        var area = 0f;
        for (var i = 0; i < mesh.IndexCount; i += 3)
        {
            var a = mesh.GetVertex(mesh.GetIndex(i)).Position;
            var b = mesh.GetVertex(mesh.GetIndex(i + 1)).Position;
            var c = mesh.GetVertex(mesh.GetIndex(i + 2)).Position;
            area += MathF.Abs((b.X - a.X) * (c.Y - a.Y) - (c.X - a.X) * (b.Y - a.Y)) * 0.5f;
        }

        return area;
    }

    private sealed class FadeCharacters : Behaviour, IMeshModifier
    {
        public byte Alpha { get; set; }

        public int Calls { get; private set; }

        public void ModifyMesh(VertexList mesh)
        {
            Calls++;
            for (var i = 0; i < mesh.Count && i < 4; i++)
            {
                // The ref makes the write land in the mesh itself rather than in a local copy.
                ref var v = ref mesh.VertexAt(i);
                v.Color.a = Alpha;
            }
        }
    }
}
