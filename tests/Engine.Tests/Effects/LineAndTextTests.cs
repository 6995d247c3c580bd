/*
 * Checks the numbers that LineRenderer and TextMesh compute for drawing: widths, colours and world
 * points of a line, and measured size, anchoring and alignment of text. The objects are created
 * without naming a world, so they depend on the host that is set up before each test and disposed
 * after it. Expected values are worked out from the inputs, with a small tolerance for rounding.
 */
using System.Numerics;
using Engine;

namespace Engine.Tests.Effects;

[Collection("Engine")]
public sealed class LineAndTextTests : IDisposable
{
    private readonly TestHost m_host = new();

    public void Dispose() => m_host.Dispose();

    [Fact]
    public void LineRenderer_InterpolatesWidthAndColour_AndGivesWorldPoints()
    {
        var line = new SceneObject("beam").AddComponent<LineRenderer>();
        line.startWidth = 0.2f;
        line.endWidth = 0.6f;
        line.widthMultiplier = 0.5f;
        line.startColor = Color.Black;
        line.endColor = Color.White;
        // Halfway between 0.2 and 0.6 is 0.4, and the multiplier of 0.5 brings it to 0.2.
        Assert.Equal(0.2f, line.WidthAt(0.5f), 0.0001f);
        Assert.Equal(0.5f, line.ColorAt(0.5f).r, 0.0001f);

        // With world space off, the points are relative to the transform: (0, 0, 4) moved by (0,
        // 1, 0) gives (0, 1, 4). Point 0 is never set and stays at the origin, so the length is 4.
        line.useWorldSpace = false;
        line.Transform.Position = new Vector3(0f, 1f, 0f);
        line.PositionCount = 2;
        line.SetPosition(1, new Vector3(0f, 0f, 4f));
        Span<Vector3> points = stackalloc Vector3[4];
        Assert.Equal(2, line.GetWorldPositions(points));
        Assert.Equal(new Vector3(0f, 1f, 4f), points[1]);
        Assert.Equal(4f, line.Length(), 0.0001f);
        Assert.Contains(line, m_host.World.GetSystem<EffectsSystem>().LineRenderers);
    }

    [Fact]
    public void TextMesh_MeasuresWithTheDefaultAdvances()
    {
        var text = new SceneObject("label").AddComponent<TextMesh>();
        text.text = "Hi";
        text.fontSize = 500;
        text.characterSize = 0.01f;
        text.fontStyle = TextMeshFontStyle.Bold;

        // The two factors are the bold advances of 'H' and 'i' per unit of font size; together
        // they give 1.18 * 500 * 0.01 * 0.1 = 0.59.
        var expected = (0.837f + 0.343f) * 500f * 0.01f * 0.1f;
        Assert.Equal(expected, text.Measure().X, 0.0001f);
        Assert.True(text.Font.GetCharacterInfo('H', 500, TextMeshFontStyle.Bold, out var info));
        Assert.Equal(0.837f * 500f, info.Advance, 0.01f);
        // A carriage return has no character info, so the look-up reports false.
        Assert.False(text.Font.GetCharacterInfo('\r', 500, TextMeshFontStyle.Bold, out _));
    }

    [Theory]
    [InlineData(TextMeshAnchor.UpperLeft, 0f, 0f)]
    [InlineData(TextMeshAnchor.MiddleCenter, -0.5f, 0.5f)]
    [InlineData(TextMeshAnchor.LowerRight, -1f, 1f)]
    public void TextMesh_AnchorPlacesTheBlock(TextMeshAnchor anchor, float xFraction, float yFraction)
    {
        var text = new SceneObject("label").AddComponent<TextMesh>();
        text.text = "ab\nc";
        text.anchor = anchor;
        var size = text.Measure();
        Span<TextMeshGlyph> glyphs = stackalloc TextMeshGlyph[8];
        // The line break produces no glyph, so four characters give three.
        Assert.Equal(3, text.Layout(glyphs));
        Assert.Equal(xFraction * size.X, glyphs[0].position.X, 0.0001f);
        // Y points up and a glyph sits one line height below the top of its line. With two lines
        // of height L, the first glyph is at -L for UpperLeft, 0 for MiddleCenter and L for
        // LowerRight.
        Assert.Equal(yFraction * size.Y - text.LineHeight, glyphs[0].position.Y, 0.0001f);
        Assert.Equal(1, glyphs[2].line);
        Assert.Equal(glyphs[0].position.X + glyphs[0].advance, glyphs[1].position.X, 0.0001f);
        Assert.Equal(2f * text.LineHeight, size.Y, 0.0001f);
    }

    [Fact]
    public void TextMesh_AlignsShorterLines()
    {
        var text = new SceneObject("label").AddComponent<TextMesh>();
        text.text = "wide\ni";
        text.alignment = TextMeshAlignment.Right;
        Span<TextMeshGlyph> glyphs = stackalloc TextMeshGlyph[8];
        text.Layout(glyphs);
        var width = text.Measure().X;
        // Glyphs 0 to 3 spell "wide", so glyph 4 is the 'i' of the second line; aligned right, its
        // far edge meets the width of the longer line.
        Assert.Equal(width, glyphs[4].position.X + glyphs[4].advance, 0.0001f);
        Assert.Equal(5, text.GlyphCount);
    }
}
