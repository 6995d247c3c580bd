/*
 * Builds a level map in code and checks which page, looks, icons, bar fill and theme previews it
 * shows for a given level. The constructor starts a world of twelve levels with four to a page, so
 * the pages cover indexes 0 to 3, 4 to 7 and 8 to 11. Each test sets the level index and any
 * special levels first, then calls NewMap, which wires the map while it is inactive, activates it
 * and runs one frame. The small lookup helpers find parts by the object names given in NewMap and
 * SlotTemplate.
 */
using System.Numerics;
using Base.Tests.Flow;
using Base.Tests.Themes;
using Engine;
using QuenLib;

namespace Base.Tests.Levels;

[Collection("Engine")]
public sealed class LevelMapTests : IDisposable
{
    /// <summary>
    /// The three colours only have to differ from one another, so that a slot's face colour tells
    /// which look was applied.
    /// </summary>
    private static readonly Color Todo = Color.Parse("#888888");
    private static readonly Color Finished = Color.Parse("#33AA33");
    private static readonly Color Current = Color.Parse("#FFCC00");
    private readonly LevelWorld m_world = new(levelCount: 12);
    /// <summary>
    /// Each state has its own sprite object, and the tests compare by reference, so mixing up two
    /// icons would be noticed although they have the same shape and size.
    /// </summary>
    private readonly LevelMapTagSettings m_bossIcons = new()
    {
        IconTodo = Sprite.Create(SpriteShape.Circle, 8, 8, name: "todo"),
        IconInProgress = Sprite.Create(SpriteShape.Circle, 8, 8, name: "progress"),
        IconFinished = Sprite.Create(SpriteShape.Circle, 8, 8, name: "finished"),
    };

    private SceneObject m_templates = null!;
    /// <summary>
    /// Null until NewMap runs. It is kept so that a test can hide and show the view, which makes
    /// the slots refresh.
    /// </summary>
    private UiView m_view = null!;
    private Image m_bar = null!;

    public LevelMapTests()
    {
        m_world.Settings.LevelMapSettings.LevelCount = 4;
        m_world.Settings.LevelMapSettings.TagDictionnary["boss"] = m_bossIcons;
        m_world.Start();
    }

    public void Dispose() => m_world.Dispose();

    /// <summary>
    /// Index 5 lies on page 5 / 4 = 1, whose first index is 1 * 4 = 4. Numbers on the slots count
    /// from one, so index 4 reads "5".
    /// </summary>
    [Fact]
    public void ThePageAroundTheLevelToPlay_ShowsFinishedCurrentAndTodoLooks()
    {
        m_world.Levels.RealLevelIndex = 5;
        var map = NewMap(hasLevelPassed: false);

        Assert.Equal(new[] { 4, 5, 6, 7 }, map.Slots.Select(s => s.LevelIndex));
        Assert.Equal(new[] { "5", "6", "7", "8" }, map.Slots.Select(s => s.NumberText));
        Assert.Equal(
            new[] { LevelMapSlot.Look.Finished, LevelMapSlot.Look.Current, LevelMapSlot.Look.Todo, LevelMapSlot.Look.Todo },
            map.Slots.Select(s => s.CurrentLook));
        Assert.Equal(new[] { Finished, Current, Todo, Todo }, map.Slots.Select(s => Face(s).Color));
        // The current slot grows to 100 by 100, while a neighbour keeps the 80 of the template.
        Assert.Equal(new Vector2(100, 100), map.Slots[1].GetComponent<RectTransform>()!.SizeDelta);
        Assert.Equal(80f, map.Slots[0].GetComponent<LayoutElement>()!.PreferredWidth);
        // Four slots with a spacer between each pair make 4 + 3 = 7 children.
        Assert.Equal(7, Layout(map).ChildCount);

        // The bar reaches the current slot: between the first and the third slot.
        var slotX = Layout(map).GetChild(2).Position.X;
        var barRect = m_bar.RectTransform.GetWorldRect();
        Assert.Equal((slotX - barRect.x) / barRect.width, map.ProgressFill, 3);
        // The expected fill above comes from the same layout positions, so a collapsed layout
        // could still agree with it. This range makes sure that the slot really sits left of the
        // middle.
        Assert.InRange(map.ProgressFill, 0.2f, 0.5f);
    }

    /// <summary>
    /// Index 8 opens the page 8 to 11, but after a win the page is picked from the level just
    /// passed: 7 / 4 = 1, so 4 to 7 stays. Every slot there is below 8, hence all are finished and
    /// none is current.
    /// </summary>
    [Fact]
    public void AfterAWin_ThePassedLevelsPageStaysInView_WithAFullBar()
    {
        m_world.Levels.RealLevelIndex = 8;
        var map = NewMap(hasLevelPassed: true);

        Assert.Equal(new[] { 4, 5, 6, 7 }, map.Slots.Select(s => s.LevelIndex));
        Assert.All(map.Slots, s => Assert.Equal(LevelMapSlot.Look.Finished, s.CurrentLook));
        Assert.DoesNotContain(map.Slots, s => s.IsCurrentLevel());
        Assert.Equal(1f, map.ProgressFill);
    }

    [Fact]
    public void ABossLevel_ShowsItsTagIconWithoutNumber_UntilTheTagIsBanned()
    {
        m_world.List.Levels[6] = new TestLevel("Boss", tag: "boss");
        m_world.List.Levels[7] = new TestLevel("Plain", alternative: new TestLevel("Bonus", tag: "boss"));
        m_world.Levels.RealLevelIndex = 6;
        var map = NewMap(hasLevelPassed: false);

        // The page starts at index 4, so slot 2 stands for level 6, the one to play.
        var boss = map.Slots[2];
        Assert.True(boss.ShowsTagIcon);
        Assert.Equal(string.Empty, boss.NumberText);
        Assert.Same(m_bossIcons.IconInProgress, Icon(boss).Sprite);
        Assert.True(Icon(boss).Enabled);
        Assert.False(Face(boss).Enabled);
        Assert.False(boss.GetComponent<Image>()!.Enabled);
        Assert.Same(m_bossIcons.IconTodo, Icon(map.Slots[3]).Sprite);

        // The ban shows once the view is hidden and shown again. The test goes on using the same
        // slot object, so the refresh has to update slots in place: icon off, face on, number 6 +
        // 1 = 7.
        m_world.Levels.BannedTags.Add("boss");
        m_view.Hide(instant: true);
        m_view.Show(instant: true);

        Assert.False(boss.ShowsTagIcon);
        Assert.Equal("7", boss.NumberText);
        Assert.False(Icon(boss).Enabled);
        Assert.True(Face(boss).Enabled);
    }

    /// <summary>
    /// The level to play, index 5, has no theme of its own. The previews therefore have to come
    /// from the first level of each page: 4 for this page and 8 for the next.
    /// </summary>
    [Fact]
    public void ThemePreviews_GetThePagesThemeAndTheNextPagesTheme()
    {
        var day = TestTheme.Create("Day");
        var dusk = TestTheme.Create("Dusk");
        m_world.List.Levels[4] = new TestLevel("Level4", theme: day);
        m_world.List.Levels[8] = new TestLevel("Level8", theme: dusk);
        m_world.Levels.RealLevelIndex = 5;

        var map = NewMap(hasLevelPassed: false, withThemeWidgets: true);

        var handlers = map.SceneObject.GetComponentsInChildren<RecordingThemeHandler>(true);
        Assert.Equal(2, handlers.Length);
        // Each log entry starts with the widget's object name, and the last entry is the theme it
        // ended up with. The handlers come in the order in which NewMap adds the widgets.
        Assert.Equal("Current Theme Day", handlers[0].Log[^1]);
        Assert.Equal("Next Theme Dusk", handlers[1].Log[^1]);
    }

    private static Image Face(LevelMapSlot slot) => slot.Transform.Find("Face")!.SceneObject.GetComponent<Image>()!;

    private static Image Icon(LevelMapSlot slot) => slot.Transform.Find("Icon")!.SceneObject.GetComponent<Image>()!;

    private static Transform Layout(LevelMapUI map) => map.Transform.Find("Slots")!;

    /// <summary>
    /// Builds templates, canvas, view, bar and slot row, then the map itself, and returns it after
    /// its first frame. The level index and list must be set beforehand, because the slots are
    /// filled during that activation and frame.
    /// </summary>
    private LevelMapUI NewMap(bool hasLevelPassed, bool withThemeWidgets = false)
    {
        m_templates = new SceneObject("Templates");
        // The templates stay inactive for good; they exist to be copied, not to be drawn or
        // updated.
        m_templates.SetActive(false);
        var slot = SlotTemplate(m_templates);
        var spacer = Rect(m_templates, "Spacer", new Vector2(20, 10));

        var canvas = new SceneObject("Canvas");
        canvas.SetActive(false);
        canvas.AddComponent<Canvas>();
        var root = Rect(canvas, "Map", new Vector2(540, 960));
        root.AnchorMin = Vector2.Zero;
        root.AnchorMax = Vector2.One;
        root.SizeDelta = Vector2.Zero;
        m_view = root.SceneObject.AddComponent<UiView>();
        // Instant animations let a single frame bring the view to its final state.
        m_view.ShowAnimation = UiViewAnimation.Instant;
        m_view.HideAnimation = UiViewAnimation.Instant;
        m_bar = Rect(root.SceneObject, "Bar", new Vector2(440, 20)).SceneObject.AddComponent<Image>();
        m_bar.Type = ImageType.Filled;
        m_bar.FillMethod = FillMethod.Horizontal;
        var layout = Rect(root.SceneObject, "Slots", new Vector2(440, 120));
        var group = layout.SceneObject.AddComponent<HorizontalLayoutGroup>();
        group.ChildAlignment = TextAnchor.MiddleCenter;
        group.ChildForceExpandWidth = false;
        group.ChildForceExpandHeight = false;
        group.ChildControlWidth = true;
        group.ChildControlHeight = true;

        // Fields are set by name as strings, so renaming one in LevelMapUI breaks this at run time
        // and not at compile time. The same goes for the slot fields in SlotTemplate.
        var map = root.SceneObject.AddComponent<LevelMapUI>()
            .Set("m_parentView", m_view)
            .Set("m_slotTemplate", slot)
            .Set("m_spacerTemplate", spacer)
            .Set("m_slotLayout", layout)
            .Set("m_progressBar", m_bar)
            .Set("m_hasLevelPassed", hasLevelPassed);
        if (withThemeWidgets)
        {
            var current = Rect(root.SceneObject, "Current Theme", new Vector2(50, 50));
            // The widgets do not follow the current theme, so what they log last is the theme the
            // map hands them.
            current.SceneObject.AddComponent<RecordingThemeHandler>().FollowsCurrentTheme = false;
            var next = Rect(root.SceneObject, "Next Theme", new Vector2(50, 50));
            next.SceneObject.AddComponent<RecordingThemeHandler>().FollowsCurrentTheme = false;
            map.Set("m_currentThemeWidget", current.Transform).Set("m_nextThemeWidget", next.Transform);
        }

        // Activation comes last, when every field is set; activating earlier would start the map
        // with empty references. The frame after it lets the layout place the slots, which the bar
        // fill depends on.
        canvas.SetActive(true);
        m_world.Host.Frame();
        return map;
    }

    private static LevelMapSlot SlotTemplate(SceneObject parent)
    {
        var rect = Rect(parent, "Slot", new Vector2(80, 80));
        var obj = rect.SceneObject;
        obj.AddComponent<Image>();
        var element = obj.AddComponent<LayoutElement>();
        var face = Rect(obj, "Face", new Vector2(70, 70)).SceneObject.AddComponent<Image>();
        var icon = Rect(obj, "Icon", new Vector2(70, 70)).SceneObject.AddComponent<Image>();
        var marker = Rect(obj, "Marker", new Vector2(20, 20)).SceneObject.AddComponent<Image>();
        var text = Rect(obj, "Number", new Vector2(70, 70)).SceneObject.AddComponent<Text>();
        return obj.AddComponent<LevelMapSlot>()
            .Set("m_layoutElement", element)
            .Set("m_text", text)
            .Set("m_foregroundImage", face)
            .Set("m_marker", marker)
            .Set("m_icon", icon)
            .Set("m_colorTodo", Todo)
            .Set("m_colorFinished", Finished)
            .Set("m_colorCurrent", Current);
    }

    private static RectTransform Rect(SceneObject parent, string name, Vector2 size)
    {
        var obj = new SceneObject(name);
        // Parenting comes before the component is added, so that under an inactive parent the new
        // components do not start until the whole tree is activated.
        obj.Transform.SetParent(parent.Transform, false);
        var rect = obj.AddComponent<RectTransform>();
        rect.SizeDelta = size;
        return rect;
    }
}
