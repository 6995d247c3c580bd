/*
 * Checks the component that picks a character size so that a 3D text fits a maximum width. The
 * text is measured in pixels at the layout size 500, and the world width is pixels × characterSize
 * × 0.1. The fitted size is therefore maxWidth × 1000 / pixels, held between the minimum and
 * maximum font size, and is stored in the TextMesh multiplied by 0.01.
 */
using Engine;
using Korvalet;

namespace Framework.Tests.Animation;

[Collection("Engine")]
public sealed class Text3DTests : IDisposable
{
    private readonly TestHost m_host = new();

    public void Dispose() => m_host.Dispose();

    /// <summary>
    /// "aaaa" is 1000 pixels wide, so 0.8 × 1000 / 1000 = 0.8. "aa" would get 1.6 and stops at 1,
    /// ten characters would get 0.32 and stop at 0.5. Text without visible width takes the maximum,
    /// and a negative width the minimum.
    /// </summary>
    [Theory]
    // Every character 0.5 em ('W' 1 em), bold: 250 pixels at the layout size 500 ('W' 500).
    [InlineData("aaaa", 0.8f, 0.8f)]
    [InlineData("aWa", 0.8f, 0.8f)]
    [InlineData("aa", 0.8f, 1f)]
    [InlineData("aaaaaaaaaa", 0.8f, 0.5f)]
    [InlineData("aaaaa", 0.8f, 0.64f)]
    [InlineData("", 0.8f, 1f)]
    [InlineData("\n\t\n", 0.8f, 1f)]
    [InlineData("aaaa", -1f, 0.5f)]
    public void SizeIsWhatFitsTheMaxWidth_WithinTheLimits(string text, float maxWidth, float size)
    {
        var fitted = Fitted(text, maxWidth);
        var mesh = fitted.GetComponent<TextMesh>()!;

        Assert.Equal(500, mesh.fontSize);
        Assert.Equal(size * 0.01f, mesh.characterSize, 6);
        // At a limit the text is narrower or wider than asked, so the width matches only in
        // between.
        if (size > 0.5f && size < 1f)
        {
            Assert.Equal(maxWidth, mesh.Measure().X, 4);
        }
    }

    [Fact]
    public void ALongTextStopsAtTheMinimumSizeAndOverflows()
    {
        var fitted = Fitted(new string('a', 40), 1f);
        var mesh = fitted.GetComponent<TextMesh>()!;

        Assert.Equal(0.005f, mesh.characterSize, 6);
        // 40 × 250 = 10000 pixels at 0.005 are 5 units wide, against the 1 allowed.
        Assert.True(mesh.Measure().X > fitted.maxWidth);
    }

    [Fact]
    public void ARegularWeightIsMeasuredAtItsOwnAdvances()
    {
        var mesh = new SceneObject("text").AddComponent<TextMesh>();
        mesh.Font = Font();
        mesh.fontStyle = TextMeshFontStyle.Normal;
        mesh.text = "aaaa";
        var fitted = mesh.SceneObject.AddComponent<Text3D>();

        fitted.maxWidth = 0.76f;

        // 4 × 0.5 em × 0.95 (regular) × 500 = 950 pixels.
        Assert.Equal(0.8f * 0.01f, mesh.characterSize, 6);
    }

    [Fact]
    public void AZeroCharacterSizeOrZeroAdvancesGiveAFiniteSize()
    {
        var fitted = Fitted("aaaa", 0.8f);
        var mesh = fitted.GetComponent<TextMesh>()!;
        // The fit must not scale up from the current size, since zero would stay zero or lead to a
        // division by zero.
        mesh.characterSize = 0f;
        fitted.text = "aaaa";
        Assert.Equal(0.008f, mesh.characterSize, 6);

        mesh.Font = new TextMeshFont("Empty", new FontAdvanceTable(new float[95], 0f));
        fitted.text = "aaaa";
        // A text of zero width has no fitting size, so the maximum of 1 applies.
        Assert.Equal(0.01f, mesh.characterSize, 6);

        mesh.characterSize = 0f;
        fitted.text = "bb";
        Assert.Equal(0.01f, mesh.characterSize, 6);
        Assert.True(float.IsFinite(mesh.characterSize));
    }

    [Fact]
    public void OnlyAChangedSettingResizes_TheSameTextAlwaysDoes()
    {
        var fitted = Fitted("aaaa", 0.8f);
        var mesh = fitted.GetComponent<TextMesh>()!;

        // A marker no fit would produce; it survives as long as nothing resizes the mesh.
        mesh.characterSize = 0.5f;
        fitted.maxWidth = 0.8f;
        fitted.minFontSize = fitted.minFontSize;
        fitted.maxFontSize = fitted.maxFontSize;
        fitted.color = Color.Red;
        Assert.Equal(0.5f, mesh.characterSize);
        Assert.Equal(Color.Red, mesh.color);

        fitted.text = "aaaa";
        Assert.Equal(0.008f, mesh.characterSize, 6);

        fitted.maxFontSize = 0.6f;
        Assert.Equal(0.006f, mesh.characterSize, 6);
        // The minimum now exceeds the maximum of 0.6, and the maximum wins.
        fitted.minFontSize = 0.9f;
        Assert.Equal(0.006f, mesh.characterSize, 6);
        // With the maximum out of the way, the fitting 0.8 is raised to the minimum of 0.9.
        fitted.maxFontSize = 2f;
        Assert.Equal(0.009f, mesh.characterSize, 6);
    }

    [Fact]
    public void TheTextMeshIsShownWithTheComponent_AndAddedWhenMissing()
    {
        var fitted = new SceneObject("bare").AddComponent<Text3D>();
        var mesh = fitted.GetComponent<TextMesh>();
        Assert.NotNull(mesh);
        Assert.Equal(0.01f, mesh.characterSize, 6);

        fitted.Enabled = false;
        Assert.False(mesh.Enabled);
        fitted.Enabled = true;
        Assert.True(mesh.Enabled);
        Assert.Same(mesh, m_host.World.GetSystem<EffectsSystem>().TextMeshes[0]);
    }

    private static Text3D Fitted(string text, float maxWidth)
    {
        var mesh = new SceneObject("text").AddComponent<TextMesh>();
        mesh.Font = Font();
        mesh.fontStyle = TextMeshFontStyle.Bold;
        mesh.text = text;
        var fitted = mesh.SceneObject.AddComponent<Text3D>();
        // Set last, so the fit it triggers sees the font, style and text.
        fitted.maxWidth = maxWidth;
        return fitted;
    }

    private static TextMeshFont Font()
    {
        var advances = new float[95];
        Array.Fill(advances, 0.5f);
        // The table starts at the space character, so subtracting it gives the index.
        advances['W' - ' '] = 1f;
        return new TextMeshFont("Test", new FontAdvanceTable(advances, 0.5f));
    }
}
