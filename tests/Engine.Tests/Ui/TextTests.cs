/*
 * Checks text layout, rich text tags, alignment, best fit and the mesh a Text component builds.
 * Most tests call TextGenerator directly with a TextSettings and a rectangle, and read lines,
 * glyphs and height from the TextLayout it fills, with no host or frame. Only the mesh test needs
 * a TestHost, since its Text is built during a frame. Expected widths come from the Width helper,
 * which adds up the font's advances.
 */
using System.Numerics;

namespace Engine.Tests.Ui;

[Collection("Engine")]
public sealed class TextTests
{
    private static readonly Font Font = Font.Default;

    [Fact]
    public void WordsWrapAtTheWidthAndLongWordsBreakBetweenCharacters()
    {
        var settings = new TextSettings(Font, 20) { Wrap = true };
        var layout = new TextLayout();
        // The extra unit keeps rounding from pushing "world" down, so the first line holds two
        // words and "again" moves to the second.
        var width = Width("Hello world", 20) + 1f;

        TextGenerator.Layout("Hello world again", settings, new Rect(0, 0, width, 200), layout);
        Assert.Equal(2, layout.LineCount);
        // Spaces produce no glyph, so the count is 5 + 5 + 5 = 15.
        Assert.Equal("Helloworldagain".Length, layout.Glyphs.Count);
        Assert.Equal(1, layout.Glyphs[^1].Line);

        // The word has no space to wrap at, so it can only break between characters. The layout
        // object is reused, and a new call replaces the earlier result.
        TextGenerator.Layout("Supercalifragilistic", settings, new Rect(0, 0, Width("Super", 20) + 0.5f, 200), layout);
        Assert.Equal(4, layout.LineCount);

        // A width of 1 would force breaks if wrapping were on; with it off, only the newline
        // starts a line.
        TextGenerator.Layout("one\ntwo", settings with { Wrap = false }, new Rect(0, 0, 1, 200), layout);
        Assert.Equal(2, layout.LineCount);
        Assert.Equal(2 * Font.LineHeight(20), layout.Height, 3);
    }

    /// <summary>
    /// Recognised tags disappear even when left unclosed, while an unknown name, a size that is not
    /// a number and a lone "&lt;" stay in the text.
    /// </summary>
    [Theory]
    [InlineData("<size=32>x<size=65>1.2", "x1.2")]
    [InlineData("<color=#FF0000>red</color> plain", "red plain")]
    [InlineData("<b>bold</b> and <i>slanted</i>", "bold and slanted")]
    [InlineData("a <foo> b", "a <foo> b")]
    [InlineData("broken <size=abc>tag", "broken <size=abc>tag")]
    [InlineData("open < only", "open < only")]
    public void RichTextTagsAreRemovedAndUnknownOnesShowAsTyped(string text, string shown)
    {
        Assert.Equal(shown, TextGenerator.StripTags(text));
    }

    [Fact]
    public void SizeAndColourTagsStyleTheirCharacters()
    {
        var layout = new TextLayout();
        var settings = new TextSettings(Font, 20) { Color = Color.White };
        TextGenerator.Layout("<size=32>x<size=65>1.2</size></size><color=#00FF00>g</color>", settings, new Rect(0, 0, 500, 200), layout);

        // The nested size tag wins over the outer one, so "x" is 32 and "1" is 65. The final "g"
        // follows both closing tags and is back at the base size of 20.
        Assert.Equal(32f, layout.Glyphs[0].Size);
        Assert.Equal(65f, layout.Glyphs[1].Size);
        Assert.Equal(20f, layout.Glyphs[^1].Size);
        Assert.Equal(new Color32(0, 255, 0, 255), layout.Glyphs[^1].Color);
        Assert.Equal(new Color32(255, 255, 255, 255), layout.Glyphs[0].Color);
        // One line takes its height from its largest characters, here those of size 65.
        Assert.Equal(65f * (Font.Metrics.Ascent + Font.Metrics.Descent), layout.Height, 3);
    }

    [Theory]
    [InlineData(TextAnchor.UpperLeft)]
    [InlineData(TextAnchor.MiddleCenter)]
    [InlineData(TextAnchor.LowerRight)]
    public void AlignmentPlacesTheTextBlockInTheRectangle(TextAnchor alignment)
    {
        var layout = new TextLayout();
        var rect = new Rect(10, 20, 300, 100);
        TextGenerator.Layout("Mid", new TextSettings(Font, 20) { Alignment = alignment }, rect, layout);
        var width = Width("Mid", 20);
        // The anchor's value modulo 3 is the column and its value divided by 3 is the row.
        // MiddleCenter, as 4, gives 1 and 1, so half the spare width and height; the last anchor,
        // 8, gives the whole of both.
        var expectedLeft = rect.x + (rect.width - width) * ((int)alignment % 3) * 0.5f;
        var top = rect.YMax - (rect.height - layout.Height) * ((int)alignment / 3) * 0.5f;
        Font.Metrics.TryGetGlyph('M', false, out var m);

        // Glyph bounds are relative to the font size, so they are multiplied by 20. The baseline
        // lies one ascent below the top of the text block.
        Assert.Equal(expectedLeft + m.XMin * 20, layout.Glyphs[0].Min.X, 3);
        Assert.Equal(top - Font.Metrics.Ascent * 20 + m.YMax * 20, layout.Glyphs[0].Max.Y, 3);
    }

    [Fact]
    public void BestFitPicksTheLargestSizeThatFits()
    {
        var layout = new TextLayout();
        var settings = new TextSettings(Font, 30) { BestFit = true, MinSize = 10, MaxSize = 60, Wrap = false };
        TextGenerator.Layout("Victory!", settings, new Rect(0, 0, 200, 100), layout);

        var used = layout.FontSizeUsed;
        Assert.InRange(used, 10, 60);
        // The chosen size fits the width, and one size larger fails on width or height, which
        // together show that it is the largest that fits.
        Assert.True(Width("Victory!", used) <= 200f);
        Assert.True(Width("Victory!", used + 1) > 200f || Font.LineHeight(used + 1) > 100f);

        // This text cannot fit even at the smallest size, so the search stops at MinSize and does
        // not go below it.
        TextGenerator.Layout(new string('W', 200), settings, new Rect(0, 0, 50, 20), layout);
        Assert.Equal(10f, layout.FontSizeUsed);
    }

    [Fact]
    public void ATextBuildsOneQuadPerDrawnCharacter()
    {
        using var host = new TestHost();
        var canvas = UiBuilder.Canvas();
        var text = UiBuilder.Text(canvas, "Label", "A B", Vector2.Zero, new Vector2(300, 60));
        host.Frame();

        var mesh = text.Mesh;
        // Two drawn characters give 2 * 4 vertices and 2 * 6 indices; the space adds no quad.
        // Vertices 0 to 3 therefore belong to "A" and 4 to 7 to "B".
        Assert.Equal(8, mesh.Count);
        Assert.Equal(12, mesh.IndexCount);
        Assert.Equal('A', mesh.GetVertex(0).Glyph);
        Assert.Equal('B', mesh.GetVertex(4).Glyph);
        Assert.Equal(new Vector2(0, 0), mesh.GetVertex(0).Uv0);
        Assert.Equal(new Vector2(1, 1), mesh.GetVertex(2).Uv0);
        Assert.True(mesh.GetVertex(0).Bold);

        var shown = UiQuery.VisibleTexts();
        Assert.Single(shown);
        Assert.Equal("A B", shown[0].Value);
        // The reported rectangle is that of the element, 300 by 60 around the screen centre, and
        // not the tighter bounds of the glyphs.
        RectTransformTests.AssertRect(new Rect(270 - 150, 480 - 30, 300, 60), shown[0].ScreenRect);
    }

    /// <summary>
    /// Adds up regular advances for one unwrapped line, without reading tags or newlines, so it
    /// suits plain text only.
    /// </summary>
    private static float Width(string text, float size)
    {
        var width = 0f;
        foreach (var c in text)
        {
            width += Font.GetAdvance(c, size);
        }

        return width;
    }
}
