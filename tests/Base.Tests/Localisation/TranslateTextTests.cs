/*
 * Checks that TranslateText swaps i18n tags for texts of the current language and passes the
 * result to a text component on its own scene object. Before each test the host is created and
 * French is loaded from a two-key table, so the expected strings are the French column. The tests
 * then vary when the display is found: at once, on activation, as a plain Text, or not at all.
 */
using Engine;
using QuenLib;

namespace Base.Tests.Localisation;

[Collection("Engine")]
public sealed class TranslateTextTests : IDisposable
{
    private readonly TestHost m_host = new();

    /// <summary>
    /// The table has to be in place before LoadLanguage, which takes the French texts from it.
    /// </summary>
    public TranslateTextTests()
    {
        I18nTests.UseTable("key\tEnglish\tFrench\nui_play\tPlay\tJouer\nui_level\tLevel {0}\tNiveau {0}\n");
        I18n.LoadLanguage("french", true);
    }

    public void Dispose() => m_host.Dispose();

    /// <summary>
    /// A well-formed tag with an unknown key shows the key in braces, while a key with spaces or
    /// single quotes is no tag and stays as written. Null shows as an empty string.
    /// </summary>
    [Theory]
    [InlineData("Tap to <i18n=\"ui_play\"> now", "Tap to Jouer now")]
    [InlineData("<i18n=\"ui_play\"><i18n=\"ui_play\">", "JouerJouer")]
    [InlineData("<i18n=\"ui_gone\"> here", "{ui_gone} here")]
    [InlineData("<i18n=\"not a key\"> <i18n='ui_play'>", "<i18n=\"not a key\"> <i18n='ui_play'>")]
    [InlineData("", "")]
    [InlineData(null, "")]
    public void Tags_AreReplacedByTheirTranslations_OtherTextStays(string? source, string shown)
    {
        var display = new SceneObject("label").AddComponent<FakeText>();
        var translate = display.SceneObject.AddComponent<TranslateText>();

        translate.Text = source;

        Assert.Equal(shown, display.Text);
        // Setting the text does not rebuild the mesh; the test below gets its one rebuild from
        // Refresh(true).
        Assert.Equal(0, display.Rebuilds);
    }

    [Fact]
    public void Enabling_TakesTheDisplayOfItsObject_AndTranslatesTheAuthoredText()
    {
        var obj = new SceneObject("label");
        // Components added to an inactive object are not enabled yet, so the display is still
        // unset when the text is authored.
        obj.SetActive(false);
        var display = obj.AddComponent<FakeText>();
        var translate = obj.AddComponent<TranslateText>();
        translate.Text = TranslateText.GetI18nKey("ui_play") + "!";
        Assert.Null(translate.textComponent);

        obj.SetActive(true);

        Assert.Same(display, translate.textComponent);
        Assert.Equal("Jouer!", display.Text);

        translate.Refresh(true);
        Assert.Equal(1, display.Rebuilds);
    }

    [Fact]
    public void WithoutADisplay_RefreshDoesNothing()
    {
        var translate = new SceneObject("bare").AddComponent<TranslateText>();

        translate.Text = "<i18n=\"ui_play\">";

        Assert.Null(translate.textComponent);
        Assert.Equal("<i18n=\"ui_play\">", translate.Text);
    }

    [Fact]
    public void WithOnlyAUiText_TheUiTextShowsTheTranslation()
    {
        var label = new SceneObject("label").AddComponent<Text>();
        var translate = label.SceneObject.AddComponent<TranslateText>();

        translate.Text = TranslateText.GetI18nKey("ui_play");

        Assert.Equal("Jouer", label.Value);
    }

    private sealed class FakeText : Behaviour, ITextComponent
    {
        /// <summary>
        /// Starts as a non-empty value, so the cases expecting an empty string prove that the
        /// display was written.
        /// </summary>
        public string Text { get; set; } = "unset";

        public int Rebuilds { get; private set; }

        public void RebuildMesh() => Rebuilds++;
    }
}
