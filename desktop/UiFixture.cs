/*
 * Builds a static sample interface by composing scene objects in code: a canvas, a safe-area child
 * that holds the layout, then bars, panel and buttons nested under it. Build makes the sprites
 * first and hands them to AddImage and AddText, which both go through Rect for parenting and
 * placement and return the new component, so a result can serve as the parent of the next element.
 * Nothing here draws; a host must run frames and draw the canvas and GUI layers afterwards. The
 * nested FixtureGui adds immediate-mode content, which is produced again on each OnGui call.
 */
using System.Numerics;
using Engine;

namespace Rampart.Desktop;

/// <summary>
/// A sample canvas for checking UI drawing in the window (not part of the game): a panel with a title, a level
/// bar filled to 65 %, a coin counter, a green play button with a darker bottom edge and an outlined label, a
/// grey secondary button, a radial timer, and a small immediate-mode GUI box.
/// </summary>
internal static class UiFixture
{
    public static readonly Color Sky = new(0.55f, 0.78f, 0.95f);

    public static void Build(World world)
    {
        _ = world;
        // The corner radius must leave a stretchable middle for the sliced images that share this
        // sprite: 64 - 2 × 24 = 16 pixels here, and 32 - 2 × 15 = 2 pixels for the pill.
        var rounded = Sprite.Create(SpriteShape.RoundedRectangle, 64, 64, cornerRadius: 24, name: "Rounded");
        var pill = Sprite.Create(SpriteShape.RoundedRectangle, 32, 32, cornerRadius: 15, name: "Pill");
        var coin = Sprite.Create(SpriteShape.Coin, 64, 64, name: "Coin");
        var play = Sprite.Create(SpriteShape.Play, 64, 64, cornerRadius: 6, name: "Play");
        var ring = Sprite.Create(SpriteShape.Ring, 96, 96, thickness: 14, name: "Ring");

        var canvas = new SceneObject("FixtureCanvas").AddComponent<Canvas>();
        // Anchors from zero to one with a zero size delta stretch this rect over the whole canvas.
        // The layout hangs from it rather than from the canvas, so SafeArea can move everything
        // together.
        var safe = Rect(canvas, "Safe", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        safe.SceneObject.AddComponent<SafeArea>();

        // Top bar: level and progress in the centre, coins at the top right.
        var level = AddText(safe, "Level", "LEVEL 3", new Vector2(0.5f, 1), new Vector2(0, -50), new Vector2(300, 50), 34);
        level.Alignment = TextAnchor.MiddleCenter;
        Outline(level);
        // Anchored to the top edge, so the negative y offset goes down from it. The back is 320 ×
        // 34 and its fill 308 × 22, which leaves a rim of 6 units on every side.
        var barBack = AddImage(safe, "BarBack", pill, new Color(0.15f, 0.18f, 0.25f, 0.85f), new Vector2(0.5f, 1), new Vector2(0, -105), new Vector2(320, 34));
        barBack.Type = ImageType.Sliced;
        // This image has no sprite, so the bar also shows how a filled image without one is drawn.
        // At 0.65 the fill covers about 200 of its 308 units; the "65%" label is separate text and
        // must be changed along with it.
        var fill = AddImage(barBack, "BarFill", null, new Color(0.3f, 0.85f, 0.35f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(308, 22));
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 0.65f;
        var percent = AddText(barBack, "Percent", "65%", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300, 34), 22);
        Outline(percent);
        AddImage(safe, "CoinIcon", coin, Color.White, new Vector2(1, 1), new Vector2(-150, -50), new Vector2(44, 44));
        var coins = AddText(safe, "Coins", "1 250", new Vector2(1, 1), new Vector2(-70, -50), new Vector2(110, 44), 30);
        coins.Alignment = TextAnchor.MiddleLeft;
        Outline(coins);

        // The panel in the middle.
        var panel = AddImage(safe, "Panel", rounded, new Color(0.1f, 0.12f, 0.18f, 0.88f), new Vector2(0.5f, 0.5f), new Vector2(0, 40), new Vector2(460, 460));
        panel.Type = ImageType.Sliced;
        var title = AddText(panel, "Title", "RAMPART", new Vector2(0.5f, 1), new Vector2(0, -60), new Vector2(420, 80), 56);
        title.Color = new Color(1f, 0.85f, 0.3f);
        Outline(title);
        // The color and size tags are part of the string, to exercise rich text: one word changes
        // colour and another goes from size 24 to 30.
        var subtitle = AddText(panel, "Subtitle", "Drag to <color=#FFD24D>shoot</color>, save the <size=30>survivors</size>!", new Vector2(0.5f, 1), new Vector2(0, -140), new Vector2(400, 70), 24);
        subtitle.FontStyle = FontStyle.Normal;
        // Ring and timer share one sprite and one size, so the faint ring shows through as the
        // track wherever the timer's fill is absent. At 0.4 the fill spans 144 of 360 degrees.
        var timerBack = AddImage(panel, "TimerBack", ring, new Color(1f, 1f, 1f, 0.2f), new Vector2(0.5f, 0.5f), new Vector2(0, -20), new Vector2(120, 120));
        var timer = AddImage(timerBack, "Timer", ring, new Color(1f, 0.6f, 0.15f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(120, 120));
        timer.Type = ImageType.Filled;
        timer.FillMethod = FillMethod.Radial360;
        timer.FillOrigin = 2;
        timer.FillAmount = 0.4f;
        AddText(timerBack, "Seconds", "4", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(100, 100), 44);

        var settings = AddImage(panel, "Settings", rounded, new Color(0.55f, 0.58f, 0.62f), new Vector2(0.5f, 0), new Vector2(0, 60), new Vector2(260, 64));
        settings.Type = ImageType.Sliced;
        settings.SceneObject.AddComponent<Button>();
        var settingsText = AddText(settings, "Label", "SETTINGS", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(240, 60), 28);
        Outline(settingsText);

        // The main action in the bottom third: a thick green button with a darker bottom edge.
        var edge = AddImage(safe, "PlayEdge", rounded, new Color(0.12f, 0.5f, 0.18f), new Vector2(0.5f, 0), new Vector2(0, 142), new Vector2(340, 110));
        edge.Type = ImageType.Sliced;
        // The face is a child of the darker edge and 10 units shorter, raised by 8. Measured from
        // the edge's centre, the edge reaches down to -55 and the face to -42, so 13 units of dark
        // green remain visible below it.
        var button = AddImage(edge, "PlayButton", rounded, new Color(0.3f, 0.8f, 0.35f), new Vector2(0.5f, 0.5f), new Vector2(0, 8), new Vector2(340, 100));
        button.Type = ImageType.Sliced;
        button.SceneObject.AddComponent<Button>();
        AddImage(button, "PlayIcon", play, Color.White, new Vector2(0.5f, 0.5f), new Vector2(-95, 0), new Vector2(54, 54));
        var label = AddText(button, "Label", "PLAY", new Vector2(0.5f, 0.5f), new Vector2(25, 0), new Vector2(220, 90), 52);
        Outline(label);

        // Stands outside the canvas hierarchy because its box comes from OnGui and is scaled by
        // its own matrix, not by the canvas layout.
        new SceneObject("FixtureGui").AddComponent<FixtureGui>();
    }

    /// <summary>
    /// Creates a named child and places it relative to its parent. With equal anchors the size is
    /// the rect's own size; with spread anchors it is added to the stretched span, which is why
    /// "Safe" passes zero.
    /// </summary>
    internal static RectTransform Rect(Component parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 position, Vector2 size)
    {
        var obj = new SceneObject(name);
        // Keeping the world position would give the child a compensating local offset; false makes
        // it start in the parent's own space.
        obj.Transform.SetParent(parent.Transform, worldPositionStays: false);
        var rect = obj.AddComponent<RectTransform>();
        rect.AnchorMin = anchorMin;
        rect.AnchorMax = anchorMax;
        rect.SizeDelta = size;
        rect.AnchoredPosition = position;
        return rect;
    }

    /// <summary>
    /// Uses one point for both anchors, so the size stays fixed when the parent is resized. The
    /// sprite may be null, as for the bar's fill; the image type is left for the caller to set.
    /// </summary>
    internal static Image AddImage(Component parent, string name, Sprite? sprite, Color color, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var image = Rect(parent, name, anchor, anchor, position, size).SceneObject.AddComponent<Image>();
        image.Sprite = sprite;
        image.Color = color;
        return image;
    }

    /// <summary>
    /// Sets just the size and the string; colour, alignment and style keep the component's defaults
    /// unless the caller changes them on the returned text.
    /// </summary>
    internal static Text AddText(Component parent, string name, string value, Vector2 anchor, Vector2 position, Vector2 size, int fontSize)
    {
        var text = Rect(parent, name, anchor, anchor, position, size).SceneObject.AddComponent<Text>();
        text.FontSize = fontSize;
        text.Value = value;
        return text;
    }

    private static void Outline(Text text)
    {
        // The effect has to sit on the text's own object, not on a child, to apply to that text.
        var outline = text.SceneObject.AddComponent<Outline>();
        outline.EffectColor = new Color(0.05f, 0.08f, 0.15f, 0.9f);
        outline.EffectDistance = new Vector2(2f, -2f);
    }

    /// <summary>A small debug box drawn with the immediate-mode GUI in a 320 × 500 virtual screen.</summary>
    private sealed class FixtureGui : Behaviour
    {
        /// <summary>
        /// Immediate-mode controls keep no state of their own, so the value must live here between
        /// calls.
        /// </summary>
        private bool m_toggle = true;

        protected override void OnGui()
        {
            // Scales by width alone: a 540-pixel window gives 1.6875, so the 110 × 50 area covers
            // about 186 × 84 pixels.
            var scale = Engine.Screen.Width / 320f;
            Gui.Matrix = Matrix4x4.CreateScale(scale, scale, 1f);
            GuiLayout.BeginArea(new Rect(4, 4, 110, 50), Gui.Skin.box);
            GuiLayout.Label("<b>Debug</b>");
            // The call both draws the toggle and returns its new state; without storing the result
            // a click would be lost by the next call.
            m_toggle = GuiLayout.Toggle(m_toggle, "Blood");
            GuiLayout.EndArea();
        }
    }
}
