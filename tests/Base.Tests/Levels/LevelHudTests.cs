/*
 * Tests the two level displays of the HUD: the level number text and the progress bar with its
 * marker. The constructor puts a ProgressLevel in the first list slot, so that a test can set the
 * completion by hand. Start must come after any change to the settings and before the NewLevelText
 * or NewProgressBar helpers, because it starts the world and creates the canvas and view they
 * attach to. After that a test changes the level index or completion, lets host time pass and
 * reads what is shown.
 */
using System.Numerics;
using Base.Tests.Flow;
using Engine;
using QuenLib;

namespace Base.Tests.Levels;

[Collection("Engine")]
public sealed class LevelHudTests : IDisposable
{
    private readonly LevelWorld m_world = new();
    private readonly ProgressLevel m_level = new("Level0");
    private SceneObject m_canvas = null!;
    private UiView m_view = null!;

    public LevelHudTests()
    {
        m_world.List.Levels[0] = m_level;
    }

    public void Dispose() => m_world.Dispose();

    [Theory]
    [InlineData(0, 0, true, "Level 1")]
    [InlineData(4, 0, true, "Level 5")]
    [InlineData(4, 1, false, "6")]
    [InlineData(0, 0, false, "1")]
    public void LevelText_ShowsTheLevelToPlay(int realIndex, int offset, bool prefix, string expected)
    {
        Start();
        // The index counts from 0 and the display from 1, so the number is index + offset + 1: 4 +
        // 1 + 1 gives 6.
        m_world.Levels.RealLevelIndex = realIndex;
        var text = NewLevelText(offset, prefix);

        m_world.Host.Frame();

        Assert.Equal(expected, text.DisplayedText);
    }

    [Fact]
    public void LevelText_RefreshesWhenItsViewStartsToShow()
    {
        Start();
        var text = NewLevelText(0, true);
        m_world.Host.Frame();
        m_world.Levels.RealLevelIndex = 2;
        // Changing the index does not touch the text by itself; it keeps the old number until the
        // view shows again.
        Assert.Equal("Level 1", text.DisplayedText);

        // The view is already showing, so it is hidden first to make the following Show a real
        // start.
        m_view.Hide(instant: true);
        m_view.Show(instant: true);

        Assert.Equal("Level 3", text.DisplayedText);
    }

    [Fact]
    public void ProgressBar_FollowsTheLevel_WithItsMarkerShrinkingAwayNearBothEnds()
    {
        Start();
        var (bar, marker) = NewProgressBar();
        m_level.Completion = 0.1f;
        // One second gives the bar time to reach the new value before it is compared.
        m_world.Host.Seconds(1f);
        Assert.Equal(0.1f, bar.FillAmount, 2);
        Assert.Equal(Vector3.Zero, marker.Transform.LocalScale);

        m_level.Completion = 0.5f;
        m_world.Host.Seconds(1f);
        Assert.Equal(0.5f, bar.FillAmount, 2);
        Assert.Equal(Vector3.One, marker.Transform.LocalScale);
        // Half of the 400 wide bar. The marker's own Y of 7 must survive the move.
        Assert.Equal(200f, marker.AnchoredPosition.X, 0);
        Assert.Equal(7f, marker.AnchoredPosition.Y);

        m_level.Completion = 0.95f;
        m_world.Host.Seconds(1f);
        Assert.Equal(Vector3.Zero, marker.Transform.LocalScale);
        // The marker sits at 0.85 of the width, 340, and not at 380 where a completion of 0.95
        // would put it.
        Assert.Equal(400f * 0.85f, marker.AnchoredPosition.X, 2);
    }

    [Fact]
    public void ProgressBar_WithoutALevel_StaysPut()
    {
        // With no state that loads a level, CurrentLevel stays null after Start. The bar must then
        // keep the 0.3 set by hand, although m_level reports 1.
        m_world.Settings.LoadLevelStates = Array.Empty<QEGameState>();
        Start();
        var (bar, _) = NewProgressBar();
        bar.FillAmount = 0.3f;
        m_level.Completion = 1f;

        m_world.Host.Seconds(0.5f);

        Assert.Null(m_world.Levels.CurrentLevel);
        Assert.Equal(0.3f, bar.FillAmount);
    }

    private void Start()
    {
        // Language and translation file have to be set before LoadLanguage, since the expected
        // texts contain the English word Level.
        m_world.Host.World.App.SystemLanguage = "English";
        SingletonHelper.Get<QuenLibSettings>()!.TranslationFile = Assets.Load<TextAsset>("text/translations");
        I18n.LoadLanguage();
        m_world.Start();
        m_canvas = new SceneObject("Canvas");
        m_canvas.AddComponent<Canvas>();
        m_view = m_canvas.AddComponent<UiView>();
        // Instant animations let Show and Hide take effect without waiting for frames.
        m_view.ShowAnimation = UiViewAnimation.Instant;
        m_view.HideAnimation = UiViewAnimation.Instant;
    }

    private LevelText NewLevelText(int offset, bool prefix)
    {
        var obj = new SceneObject("Level");
        obj.SetActive(false);
        obj.Transform.SetParent(m_canvas.Transform, false);
        obj.AddComponent<Text>();
        // Set names the fields by string, so renaming one in LevelText breaks this when the test
        // runs, not when it compiles. The object is activated afterwards, once the values are in.
        var text = obj.AddComponent<LevelText>().Set("m_offset", offset).Set("m_displayPrefix", prefix).Set("m_uiView", m_view);
        obj.SetActive(true);
        return text;
    }

    private (Image Bar, RectTransform Marker) NewProgressBar()
    {
        var obj = new SceneObject("Bar");
        obj.SetActive(false);
        obj.Transform.SetParent(m_canvas.Transform, false);
        obj.AddComponent<RectTransform>().SizeDelta = new Vector2(400, 30);
        var image = obj.AddComponent<Image>();
        image.Type = ImageType.Filled;
        image.FillMethod = FillMethod.Horizontal;
        image.FillAmount = 0f;
        var markerObject = new SceneObject("Marker");
        markerObject.Transform.SetParent(obj.Transform, false);
        var marker = markerObject.AddComponent<RectTransform>();
        marker.AnchoredPosition = new Vector2(0, 7);
        // As with the text, the fields are filled by name while the object is still inactive.
        obj.AddComponent<LevelProgressBar>().Set("m_progressMask", image).Set("m_marker", marker);
        obj.SetActive(true);
        return (image, marker);
    }
}
