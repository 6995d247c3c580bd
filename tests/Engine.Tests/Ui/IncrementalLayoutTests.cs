/*
 * Compares two ways of laying out the same UI tree. The random test grows a tree with RandomTree,
 * edits it a few times per step, takes a snapshot after the incremental layout, then forces a full
 * layout and takes another; the two must match value by value. One seeded Rand makes the choices,
 * so a failing seed can be replayed. The second test looks at the cost as well, by reading the
 * LayoutPasses counter around changes to a small fixed column.
 */
using System.Numerics;

namespace Engine.Tests.Ui;

/// <summary>
/// The canvas lays out only the layout roots of what changed; after any run of edits the result must be what a
/// full layout of every canvas gives.
/// </summary>
[Collection("Engine")]
public sealed class IncrementalLayoutTests
{
    /// <summary>
    /// Each seed is a separate run of 250 steps over a tree that starts with 30 nodes. One
    /// generator feeds both the building and the editing, so adding, removing or reordering a
    /// single draw in RandomTree changes which cases the seeds produce.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    [InlineData(7)]
    [InlineData(8)]
    [InlineData(26)]
    [InlineData(52)]
    [InlineData(55)]
    [InlineData(100)]
    [InlineData(373)]
    [InlineData(397)]
    public void RandomEditsOfAUiTree_LayOutAsAFullRebuildDoes(int seed)
    {
        using var host = new TestHost();
        var random = new Rand(seed);
        var tree = new RandomTree(random, UiBuilder.Canvas());
        for (var i = 0; i < 30; i++)
        {
            tree.AddNode();
        }

        var system = host.World.GetSystem<CanvasSystem>();
        host.Frame();
        for (var step = 0; step < 250; step++)
        {
            // One to three edits, as the upper bound is exclusive. Several in one frame let
            // changes overlap, such as moving a node under another and then destroying that one.
            var edits = 1 + random.NextInt(0, 3);
            var done = new List<string>();
            for (var e = 0; e < edits; e++)
            {
                done.Add(tree.Edit(host.World));
            }

            // Destroys take effect at the end of the frame; the canvases see them at the next frame's start.
            host.Frame();
            system.UpdateLayout();
            // The incremental result must be read first, since the full pass writes to the same
            // rectangles.
            var incremental = tree.Snapshot();
            system.AlwaysFullLayout = true;
            system.UpdateLayout();
            // Without the reset, later steps would compare one full layout with another and prove
            // nothing about the incremental one.
            system.AlwaysFullLayout = false;
            var full = tree.Snapshot();
            AssertSame(full, incremental, $"seed {seed}, step {step}: {string.Join(", ", done)}");
        }
    }

    [Fact]
    public void AnUnchangedCanvas_IsNotLaidOutAgain_AndAChangeLaysOutItsLayoutRootOnce()
    {
        using var host = new TestHost();
        var canvas = UiBuilder.Canvas();
        var column = UiBuilder.Rect(canvas, "Column", new Vector2(0, 1), new Vector2(0, 1), Vector2.Zero, new Vector2(200, 400), pivot: new Vector2(0, 1));
        column.SceneObject.AddComponent<VerticalLayoutGroup>();
        var a = UiBuilder.Centered(column, "A", Vector2.Zero, new Vector2(10, 10));
        var b = UiBuilder.Centered(column, "B", Vector2.Zero, new Vector2(10, 10));
        var free = UiBuilder.Centered(canvas, "Free", Vector2.Zero, new Vector2(10, 10));
        var system = host.World.GetSystem<CanvasSystem>();
        host.Frame();
        // The column shares its height of 400 between two children, 200 each, so the middle of B
        // is 200 + 100 below the top.
        Assert.Equal(-300f, b.AnchoredPosition.Y, 3);

        var passes = system.LayoutPasses;
        host.Frames(5);
        Assert.Equal(passes, system.LayoutPasses);

        // Moved by hand: a free rectangle keeps the move without a layout, a driven one is put back by its group.
        free.Transform.LocalPosition = new Vector3(40, 50, 0);
        host.Frame();
        Assert.Equal(new Vector2(40, 50), free.AnchoredPosition);
        Assert.Equal(passes, system.LayoutPasses);
        b.Transform.LocalPosition = new Vector3(40, 50, 0);
        host.Frame();
        Assert.Equal(-300f, b.AnchoredPosition.Y, 3);
        Assert.InRange(system.LayoutPasses, passes + 1, passes + 2);

        // A new child of the column makes room for itself; switched off, it gives it back.
        var c = UiBuilder.Centered(column, "C", Vector2.Zero, new Vector2(10, 10));
        host.Frame();
        // Three children get 400 / 3 = 133.33 each, and the middle of the last one is 66.67 above
        // the lower edge, at -333.33.
        Assert.Equal(400f / 3f, a.SizeDelta.Y, 3);
        Assert.Equal(-400f + 400f / 6f, c.AnchoredPosition.Y, 3);
        c.SceneObject.SetActive(false);
        host.Frame();
        Assert.Equal(200f, a.SizeDelta.Y, 3);

        // A resized screen lays every canvas out again.
        passes = system.LayoutPasses;
        host.World.Screen.Width = 720;
        host.Frame();
        Assert.True(system.LayoutPasses > passes);
        Assert.Equal(720f / canvas.ScaleFactor, canvas.RectTransform.Rect.width, 2);
    }

    /// <summary>
    /// Pairs entries by index, which works because both snapshots walk the same node list with no
    /// edit between them. The tolerance of 0.001 allows for rounding, and a NaN distance fails as
    /// well, since NaN is not less than anything. The context passed in carries the seed, step and
    /// edits that lead to the failure.
    /// </summary>
    private static void AssertSame(List<(string Name, Vector2[] Values)> expected, List<(string Name, Vector2[] Values)> actual, string context)
    {
        Assert.Equal(expected.Count, actual.Count);
        for (var i = 0; i < expected.Count; i++)
        {
            for (var k = 0; k < expected[i].Values.Length; k++)
            {
                var d = Vector2.Distance(expected[i].Values[k], actual[i].Values[k]);
                Assert.True(d < 1e-3f, $"{context}: '{expected[i].Name}' value {k} is {actual[i].Values[k]}, a full layout gives {expected[i].Values[k]}");
            }
        }
    }

    /// <summary>A UI tree of groups, fitters, elements, texts and images, edited at random through the public API.</summary>
    private sealed class RandomTree
    {
        private static readonly string[] s_words = { "A", "word", "two words", "a longer line of text that wraps", "" };

        private readonly Rand m_random;
        private readonly Canvas m_canvas;
        /// <summary>
        /// Kept in creation order, which is also the snapshot order. A destroyed node stays here
        /// until the next Edit removes it.
        /// </summary>
        private readonly List<RectTransform> m_nodes = new();
        /// <summary>
        /// Counts up for each node made and never goes back, so names stay unique after nodes are
        /// destroyed.
        /// </summary>
        private int m_names;

        public RandomTree(Rand random, Canvas canvas)
        {
            m_random = random;
            m_canvas = canvas;
        }

        /// <summary>
        /// Adds one rectangle under the canvas when the list is empty or one time in five, and
        /// otherwise under a random node, so the tree grows deep as well as wide. Draws 0 to 5 add
        /// a layout component or a graphic; 6 to 8 add nothing, which leaves about a third without
        /// one from the switch.
        /// </summary>
        public void AddNode()
        {
            var parent = m_nodes.Count == 0 || Next(5) == 0 ? m_canvas.RectTransform : Pick();
            var size = new Vector2(Next(10, 200), Next(10, 200));
            // The two anchors are drawn separately, so the minimum can be greater than the
            // maximum, for example (1, 0) and (0, 0.5).
            var rect = UiBuilder.Rect(parent, "N" + m_names++, RandomAnchor(), RandomAnchor(), new Vector2(Next(-50, 50), Next(-50, 50)), size, RandomAnchor());
            var obj = rect.SceneObject;
            switch (Next(9))
            {
                case 0:
                    var vertical = obj.AddComponent<VerticalLayoutGroup>();
                    vertical.Spacing = Next(0, 10);
                    vertical.ChildControlHeight = Next(2) == 0;
                    break;
                case 1:
                    var horizontal = obj.AddComponent<HorizontalLayoutGroup>();
                    horizontal.ChildForceExpandWidth = Next(2) == 0;
                    horizontal.Padding = new RectOffset(Next(8), Next(8), Next(8), Next(8));
                    break;
                case 2:
                    var grid = obj.AddComponent<GridLayoutGroup>();
                    grid.CellSize = new Vector2(Next(10, 60), Next(10, 60));
                    break;
                case 3:
                    var text = obj.AddComponent<Text>();
                    text.Value = s_words[Next(s_words.Length)];
                    break;
                case 4:
                    obj.AddComponent<Image>();
                    break;
                case 5:
                    var element = obj.AddComponent<LayoutElement>();
                    element.PreferredWidth = Next(-1, 80);
                    element.FlexibleHeight = Next(-1, 3);
                    break;
            }

            // Independent of the switch above, so a fitter can share an object with a group, a
            // text or an element.
            if (Next(4) == 0)
            {
                var fitter = obj.AddComponent<ContentSizeFitter>();
                fitter.HorizontalFit = (ContentSizeFitter.FitMode)Next(3);
                fitter.VerticalFit = (ContentSizeFitter.FitMode)Next(3);
            }

            m_nodes.Add(rect);
        }

        /// <summary>
        /// Makes one random change and returns a short description of it for the failure message.
        /// Some draws find nothing to change and say so, such as "no text" on a node without a
        /// Text. Nothing is laid out here; the caller runs the frame.
        /// </summary>
        public string Edit(World world)
        {
            // A node destroyed earlier in the same step is only marked until the frame ends, so
            // both states are tested. IsDestroyed comes first so that SceneObject isn't read on a
            // node that is already gone.
            m_nodes.RemoveAll(n => n.IsDestroyed || n.SceneObject.IsDestroying);
            if (m_nodes.Count == 0)
            {
                AddNode();
                return "add";
            }

            var node = Pick();
            var obj = node.SceneObject;
            switch (Next(16))
            {
                case 0:
                    node.SizeDelta = new Vector2(Next(0, 200), Next(0, 200));
                    return $"size {obj.Name}";
                case 1:
                    node.AnchoredPosition = new Vector2(Next(-80, 80), Next(-80, 80));
                    return $"position {obj.Name}";
                case 2:
                    node.Transform.LocalPosition = new Vector3(Next(-80, 80), Next(-80, 80), 0f);
                    return $"move {obj.Name}";
                case 3:
                    node.AnchorMin = RandomAnchor();
                    node.AnchorMax = RandomAnchor();
                    return $"anchors {obj.Name}";
                case 4:
                    obj.SetActive(!obj.ActiveSelf);
                    return $"active {obj.Name}";
                case 5:
                    var parent = Next(4) == 0 ? m_canvas.RectTransform : Pick();
                    // A node can't go under its own descendant, as that would close a loop in the
                    // tree.
                    if (parent.Transform.IsChildOf(node.Transform))
                    {
                        return "no reparent";
                    }

                    node.Transform.SetParent(parent.Transform, worldPositionStays: Next(2) == 0);
                    return $"reparent {obj.Name} under {parent.Name}";
                case 6:
                    node.Transform.SetSiblingIndex(Next(3));
                    return $"sibling {obj.Name}";
                case 7:
                    // Switches only the first layout component found and returns at once, so other
                    // components on the object keep their state.
                    foreach (var component in obj.Components)
                    {
                        if (component is Behaviour behaviour and (ILayoutElement or ILayoutController) and not RectTransform)
                        {
                            behaviour.Enabled = !behaviour.Enabled;
                            return $"toggle {behaviour}";
                        }
                    }

                    return "no toggle";
                case 8:
                    // Adds the element where it is missing, so nodes collect components as the run
                    // goes on.
                    var element = obj.GetComponent<LayoutElement>() ?? obj.AddComponent<LayoutElement>();
                    element.PreferredHeight = Next(-1, 120);
                    element.MinWidth = Next(-1, 40);
                    element.IgnoreLayout = Next(5) == 0;
                    return $"element {obj.Name}";
                case 9:
                    var text = obj.GetComponent<Text>();
                    if (text != null)
                    {
                        text.Value = s_words[Next(s_words.Length)];
                        text.FontSize = Next(10, 40);
                        return $"text {obj.Name}";
                    }

                    return "no text";
                case 10:
                    var group = obj.GetComponent<HorizontalOrVerticalLayoutGroup>();
                    if (group != null)
                    {
                        group.Spacing = Next(0, 20);
                        group.ChildControlWidth = Next(2) == 0;
                        group.ChildAlignment = (TextAnchor)Next(9);
                        group.Padding = new RectOffset(Next(8), 0, Next(8), 0);
                        return $"group {obj.Name}";
                    }

                    var grid = obj.GetComponent<GridLayoutGroup>();
                    if (grid != null)
                    {
                        grid.Spacing = new Vector2(Next(6), Next(6));
                        grid.Constraint = (GridLayoutGroup.GridConstraint)Next(3);
                        // Ranges from 1 to 3, so the count is never zero.
                        grid.ConstraintCount = 1 + Next(3);
                        return $"grid {obj.Name}";
                    }

                    return "no group";
                case 11:
                    var fitter = obj.GetComponent<ContentSizeFitter>() ?? obj.AddComponent<ContentSizeFitter>();
                    fitter.HorizontalFit = (ContentSizeFitter.FitMode)Next(3);
                    fitter.VerticalFit = (ContentSizeFitter.FitMode)Next(3);
                    return $"fitter {obj.Name}";
                case 12:
                    AddNode();
                    // AddNode appends, so the last entry is the new node.
                    return $"add {m_nodes[^1].Name}";
                case 13:
                    EngineObject.Destroy(obj);
                    return $"destroy {obj.Name}";
                case 14:
                    // One draw in 16 and then one in four, so about 1 edit in 64 resizes the
                    // screen, which affects the whole canvas and not just one node.
                    if (Next(4) == 0)
                    {
                        world.Screen.Width = Next(300, 1200);
                        world.Screen.Height = Next(500, 1400);
                        return "screen";
                    }

                    node.Pivot = RandomAnchor();
                    return $"pivot {obj.Name}";
                default:
                    var image = obj.GetComponent<Image>();
                    if (image != null)
                    {
                        image.Sprite = Next(2) == 0 ? null : Sprite.Create(SpriteShape.Rectangle, Next(8, 64), Next(8, 64));
                        return $"sprite {obj.Name}";
                    }

                    node.OffsetMax = new Vector2(Next(-20, 20), Next(-20, 20));
                    return $"offset {obj.Name}";
            }
        }

        /// <summary>Every rectangle's values and its transform's place, in a fixed order.</summary>
        public List<(string Name, Vector2[] Values)> Snapshot()
        {
            var result = new List<(string, Vector2[])>();
            foreach (var node in m_nodes)
            {
                // Inactive nodes are kept and compared too. Only destroyed ones are left out, and
                // both snapshots of a step leave out the same ones.
                if (node.IsDestroyed)
                {
                    continue;
                }

                var p = node.Transform.LocalPosition;
                result.Add((Describe(node), new[] { node.AnchorMin, node.AnchorMax, node.Pivot, node.SizeDelta, new Vector2(p.X, p.Y) }));
            }

            return result;
        }

        /// <summary>The node's path with the components on each object, for failure messages.</summary>
        private static string Describe(RectTransform node)
        {
            var parts = new List<string>();
            // Walks from the node up to the root, which gives text such as "N4[Text(off)] <
            // N1(inactive)[VerticalLayoutGroup]", followed by the canvas.
            for (var t = node.Transform; t != null; t = t.Parent)
            {
                var names = t.SceneObject.Components.Where(c => c is not Transform and not RectTransform)
                    .Select(c => c.GetType().Name + (c is Behaviour { Enabled: false } ? "(off)" : string.Empty));
                parts.Add($"{t.SceneObject.Name}{(t.SceneObject.ActiveSelf ? string.Empty : "(inactive)")}[{string.Join(" ", names)}]");
            }

            return string.Join(" < ", parts);
        }

        /// <summary>
        /// Gives 0 up to bound - 1: Next(3) is 0, 1 or 2, which is what the array indexing above
        /// depends on.
        /// </summary>
        private int Next(int bound) => m_random.NextInt(0, bound);

        private int Next(int min, int max) => m_random.NextInt(min, max);

        /// <summary>
        /// Needs at least one node. AddNode uses the canvas instead when the list is empty, and
        /// Edit then adds a node and returns.
        /// </summary>
        private RectTransform Pick() => m_nodes[Next(m_nodes.Count)];

        /// <summary>
        /// Each axis is 0, 0.5 or 1: one edge, the middle or the other edge.
        /// </summary>
        private Vector2 RandomAnchor() => new(Next(3) * 0.5f, Next(3) * 0.5f);
    }
}
