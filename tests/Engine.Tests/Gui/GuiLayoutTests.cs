/*
 * Checks where automatic layout puts controls, and how scrolling, clipping and skins show up in
 * the output. The drawing lambda runs in a GuiProbe and calls Record straight after a control or
 * group, which stores the rect of the last item under a name; the test runs a frame and then
 * compares those rects. Recorded rects are in the GUI's own units, while the draw list holds
 * screen pixels, which matters once a matrix is set.
 */
using System.Numerics;

namespace Engine.Tests.Gui;

[Collection("Engine")]
public sealed class GuiLayoutTests
{
    [Fact]
    public void AHorizontalGroupGivesFixedWidthsThenSharesTheRestAmongStretchingControls()
    {
        using var host = new TestHost();
        var rects = new Dictionary<string, Rect>();
        GuiProbe.Create(() =>
        {
            GuiLayout.BeginArea(new Rect(0, 0, 300, 400));
            GuiLayout.BeginHorizontal();
            // A starts at its margin of 4 and ends at 104, so B starts at 108 after the shared
            // margin. What is left up to 296, less one gap of 4, is 184, or about 92 each for B
            // and C.
            GuiLayout.Button("A", GuiLayout.Width(100));
            Record(rects, "A");
            GuiLayout.Button("B");
            Record(rects, "B");
            GuiLayout.Button("C");
            Record(rects, "C");
            GuiLayout.EndHorizontal();
            // After a group ends, the last rect is that of the whole group, not of its last
            // button.
            Record(rects, "row");
            GuiLayout.BeginHorizontal();
            GuiLayout.Label("Name", GuiLayout.MinWidth(100), GuiLayout.ExpandWidth(false));
            Record(rects, "name");
            // Takes up the slack between the label, which may not stretch, and the button, pushing
            // X against the right margin at 300 - 4 - 20 = 276.
            GuiLayout.FlexibleSpace();
            GuiLayout.Button("X", GuiLayout.Width(20));
            Record(rects, "X");
            GuiLayout.EndHorizontal();
            GuiLayout.Space(30);
            GuiLayout.Button("Below");
            Record(rects, "below");
            GuiLayout.EndArea();
        });
        host.Frame();

        // Button margins are 4 on each side; adjacent margins overlap.
        Assert.Equal(4f, rects["A"].x, 2);
        Assert.Equal(100f, rects["A"].width, 2);
        Assert.Equal(108f, rects["B"].x, 2);
        Assert.Equal(rects["B"].XMax + 4f, rects["C"].x, 2);
        Assert.Equal(296f, rects["C"].XMax, 2);
        Assert.InRange(rects["B"].width - rects["C"].width, -3f, 3f);
        Assert.Equal(300f, rects["row"].width, 2);
        Assert.Equal(100f, rects["name"].width, 2);
        Assert.Equal(300f - 4f - 20f, rects["X"].x, 2);
        Assert.True(rects["below"].y >= rects["X"].YMax + 30f);
        Assert.Equal(300f - 8f, rects["below"].width, 2);
    }

    [Fact]
    public void TopLevelLayoutStacksFromTheTopLeftOfTheVirtualScreen()
    {
        using var host = new TestHost(new HostOptions { ScreenWidth = 640, ScreenHeight = 1000 });
        var rects = new Dictionary<string, Rect>();
        GuiProbe.Create(() =>
        {
            // At scale 2 the 640-pixel screen is 320 units wide.
            Engine.Gui.Matrix = Matrix4x4.CreateScale(2f, 2f, 1f);
            GuiLayout.BeginVertical(Engine.Gui.Skin.box, GuiLayout.Width(320));
            GuiLayout.Label("<b>Cheat Manager:</b>");
            GuiLayout.Button("Level System");
            GuiLayout.EndVertical();
            Record(rects, "menu");
        });
        host.Frame();

        var menu = rects["menu"];
        Assert.Equal(4f, menu.x, 2);
        Assert.Equal(4f, menu.y, 2);
        Assert.Equal(320f, menu.width, 2);
        // The command keeps its text with the tags, and a search for part of it still matches. The
        // tags yield no glyphs, so the first glyph is a bold "C".
        var title = host.World.GetSystem<GuiSystem>().DrawList.FindText("Cheat Manager")!.Value;
        Assert.Equal("<b>Cheat Manager:</b>", title.Text);
        // The title's rect is in pixels and the menu's in virtual units, so the menu's y is
        // doubled before comparing.
        Assert.True(title.Rect.y > menu.y * 2f);
        var glyphs = host.World.GetSystem<GuiSystem>().DrawList.Glyphs;
        Assert.True(glyphs[title.GlyphStart].Bold);
        Assert.Equal('C', glyphs[title.GlyphStart].Char);
    }

    [Fact]
    public void WordWrappedLabelsGrowTallerInNarrowColumns()
    {
        using var host = new TestHost();
        var rects = new Dictionary<string, Rect>();
        const string text = "A long line of text that will not fit on one line in a narrow column";
        GuiProbe.Create(() =>
        {
            GuiLayout.BeginArea(new Rect(0, 0, 120, 400));
            GuiLayout.Label(text);
            Record(rects, "narrow");
            GuiLayout.EndArea();
            GuiLayout.BeginArea(new Rect(200, 0, 1000, 400));
            GuiLayout.Label(text);
            Record(rects, "wide");
            GuiLayout.EndArea();
        });
        host.Frame();

        Assert.True(rects["narrow"].height > rects["wide"].height * 2f);
        // In the wide column the text fits on one line, so the height is one line plus 6 units of
        // the label's own spacing.
        var lineHeight = Font.Default.LineHeight(GuiSkin.DefaultFontSize);
        Assert.Equal(lineHeight + 6f, rects["wide"].height, 2);
    }

    [Fact]
    public void AScrollViewScrollsByWheelAndDragAndClipsItsContent()
    {
        using var host = new TestHost();
        var scroll = Vector2.Zero;
        var clicked = new List<int>();
        GuiProbe.Create(() =>
        {
            GuiLayout.BeginArea(new Rect(0, 0, 200, 200));
            scroll = GuiLayout.BeginScrollView(scroll);
            for (var i = 0; i < 30; i++)
            {
                if (GuiLayout.Button("Item " + i, GuiLayout.Height(30)))
                {
                    clicked.Add(i);
                }
            }

            GuiLayout.EndScrollView();
            GuiLayout.EndArea();
        });
        host.Frame();
        var gui = host.World.GetSystem<GuiSystem>();
        var item0 = gui.DrawList.FindText("Item 0")!.Value;
        Assert.Equal(new Rect(0, 0, 200, 200), item0.Clip);

        // The pointer is placed over the view before the wheel turns. A scroll of -3 moves the
        // content by 60, or 20 units a step.
        host.Input.SetMousePosition(GuiControlTests.TouchAt(host, new Vector2(100, 100)));
        host.Input.AddScroll(-3f);
        host.Frame();
        Assert.Equal(60f, scroll.Y, 2);

        // Dragging up by 100 adds 100 to the offset, from 60 to 160. The drag starts over the list
        // of buttons, yet none may count as clicked.
        host.Drag(GuiControlTests.TouchAt(host, new Vector2(100, 150)), GuiControlTests.TouchAt(host, new Vector2(100, 50)), frames: 5);
        Assert.Equal(160f, scroll.Y, 2);
        Assert.Empty(clicked);

        // y = 15 in the view is 175 in the content. Rows repeat every 33 units, 30 of button and 3
        // of gap, so item 5 is hit; the range allows one either side.
        host.Tap(GuiControlTests.TouchAt(host, new Vector2(100, 15)));
        Assert.Single(clicked);
        Assert.InRange(clicked[0], 4, 6);

        host.Input.AddScroll(-1000f);
        host.Frame();
        // Thirty buttons (900), 29 gaps (87) and the two outer margins (6) make 993. The huge
        // scroll is clamped to 993 - 200 = 793, where the last row meets the bottom of the view.
        var content = 30 * 30 + 29 * 3 + 2 * 3;
        Assert.Equal(content - 200f, scroll.Y, 1);
    }

    [Fact]
    public void StylesComeFromTheSkinByNameAndTintsMultiply()
    {
        using var host = new TestHost();
        var skin = GuiSkin.CreateDefault();
        skin.customStyles.Add(new GuiStyle { name = "Title", fontSize = 15, fontStyle = FontStyle.Bold });
        GuiProbe.Create(() =>
        {
            Engine.Gui.Skin = skin;
            // A tint multiplies the style's own colour, so pure red forces green to 0 whatever the
            // box's colour is.
            Engine.Gui.BackgroundColor = new Color(1f, 0f, 0f);
            Engine.Gui.Box(new Rect(0, 0, 50, 50), "", Engine.Gui.Skin.GetStyle("box"));
            // Background tint goes back to white, which changes nothing when multiplied, so only
            // the yellow is left to act on the label.
            Engine.Gui.BackgroundColor = Color.White;
            Engine.Gui.Color = Color.Yellow;
            // The style was added as "Title" and is found as "title", so lookup by name ignores
            // case.
            Engine.Gui.Label(new Rect(0, 60, 200, 30), "Dosage", Engine.Gui.Skin.GetStyle("title"));
        });
        host.Frame();

        var commands = host.World.GetSystem<GuiSystem>().DrawList.Commands;
        Assert.Equal(0f, commands[0].Color.g);
        Assert.True(commands[0].Color.r > 0f);
        var title = host.World.GetSystem<GuiSystem>().DrawList.FindText("Dosage")!.Value;
        Assert.Equal(Color.Yellow.b * Color.White.b, title.Color.b, 3);
        Assert.Null(skin.FindStyle("missing"));
    }

    /// <summary>
    /// Stores the last control's rect in the repaint pass only, when layout has settled its
    /// position. A later frame overwrites the entry.
    /// </summary>
    private static void Record(Dictionary<string, Rect> rects, string name)
    {
        if (GuiEvent.Current.Type == GuiEventType.Repaint)
        {
            rects[name] = GuiLayout.GetLastRect();
        }
    }
}
