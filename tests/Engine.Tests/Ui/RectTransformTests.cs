/*
 * Checks the canvas scale and the rectangle arithmetic of anchors, pivots, offsets and sizes.
 * Tests choose a screen size through HostOptions or take the default of 540 by 960, build
 * rectangles with UiBuilder, and usually run a frame before reading results. Sizes and anchored
 * positions are in canvas units, while GetWorldRect gives screen pixels, so the two differ by the
 * canvas's ScaleFactor. AssertRect is shared with the other UI test classes.
 */
using System.Numerics;

namespace Engine.Tests.Ui;

[Collection("Engine")]
public sealed class RectTransformTests
{
    /// <summary>
    /// A difference per component, in pixels, that must stay strictly below this value.
    /// </summary>
    private const float Tolerance = 0.01f;

    /// <summary>
    /// These screens share the proportions of the 540 by 960 reference, so the width and height
    /// ratios agree: 1080 / 540 = 1920 / 960 = 2. The canvas therefore stays 540 by 960 in its own
    /// units.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 1f)]
    [InlineData(1080, 1920, 2f)]
    [InlineData(270, 480, 0.5f)]
    public void ScaleFollowsTheScreenAgainstTheReferenceResolution(int width, int height, float expected)
    {
        using var host = new TestHost(new HostOptions { ScreenWidth = width, ScreenHeight = height });
        var canvas = UiBuilder.Canvas();
        host.Frame();

        Assert.Equal(expected, canvas.ScaleFactor, 3);
        AssertRect(new Rect(0, 0, width, height), canvas.RectTransform.GetWorldRect());
        Assert.Equal(540f, canvas.Size.X, 2);
        Assert.Equal(960f, canvas.Size.Y, 2);
    }

    /// <summary>
    /// Match 0 takes the width ratio and 1 the height ratio. At 0.5 with ratios 2 and 1, the
    /// logarithmic blend gives the square root of 2, about 1.414, where a linear blend would give
    /// 1.5.
    /// </summary>
    [Theory]
    [InlineData(0f, 800, 960, 800f / 540f)]
    [InlineData(1f, 800, 960, 1f)]
    [InlineData(0.5f, 1080, 960, 1.4142135f)]
    public void MatchBlendsWidthAndHeightLogarithmically(float match, int width, int height, float expected)
    {
        using var host = new TestHost(new HostOptions { ScreenWidth = width, ScreenHeight = height });
        var canvas = UiBuilder.Canvas();
        canvas.MatchWidthOrHeight = match;
        host.Frame();

        Assert.Equal(expected, canvas.ScaleFactor, 3);
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1080, 1920)]
    [InlineData(720, 960)]
    [InlineData(600, 1400)]
    public void AnchorsAndPivotsPlaceElementsOnAnyScreen(int width, int height)
    {
        using var host = new TestHost(new HostOptions { ScreenWidth = width, ScreenHeight = height });
        var canvas = UiBuilder.Canvas();
        var topRight = UiBuilder.Rect(canvas, "TopRight", Vector2.One, Vector2.One, new Vector2(-10, -20), new Vector2(100, 50), pivot: Vector2.One);
        var stretched = UiBuilder.Rect(canvas, "Stretched", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        // OffsetMin is measured from the lower left anchor and OffsetMax from the upper right one,
        // so the negative values below pull the edges inwards.
        stretched.OffsetMin = new Vector2(10, 30);
        stretched.OffsetMax = new Vector2(-40, -20);
        var centreLowerLeftPivot = UiBuilder.Rect(canvas, "Centre", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(80, 60), pivot: Vector2.Zero);
        // On the stretched axis the size is relative to the parent: -20 makes the bar 20 narrower,
        // 10 on each side. Its centre at y = 25 with a height of 50 puts the lower edge at 0.
        var bottomBar = UiBuilder.Rect(canvas, "BottomBar", Vector2.Zero, new Vector2(1, 0), new Vector2(0, 25), new Vector2(-20, 50), pivot: new Vector2(0.5f, 0.5f));
        host.Frame();

        var s = canvas.ScaleFactor;
        // The right edge is 10 units inside the screen and the rectangle is 100 wide, hence 110;
        // vertically 20 + 50 gives 70. Canvas units are multiplied by the scale, screen edges are
        // not.
        AssertRect(new Rect(width - 110 * s, height - 70 * s, 100 * s, 50 * s), topRight.GetWorldRect());
        AssertRect(Rect.MinMaxRect(10 * s, 30 * s, width - 40 * s, height - 20 * s), stretched.GetWorldRect());
        AssertRect(new Rect(width / 2f, height / 2f, 80 * s, 60 * s), centreLowerLeftPivot.GetWorldRect());
        AssertRect(new Rect(10 * s, 0, width - 20 * s, 50 * s), bottomBar.GetWorldRect());
    }

    [Fact]
    public void NestedRectanglesFollowTheirParentWhenTheScreenChanges()
    {
        using var host = new TestHost();
        var canvas = UiBuilder.Canvas();
        // The panel covers the upper half of the canvas, so its lower right corner, where the
        // badge is anchored, is at (540, 480).
        var panel = UiBuilder.Rect(canvas, "Panel", new Vector2(0, 0.5f), new Vector2(1, 1), Vector2.Zero, Vector2.Zero);
        var badge = UiBuilder.Rect(panel, "Badge", new Vector2(1, 0), new Vector2(1, 0), new Vector2(-5, 5), new Vector2(40, 40), pivot: new Vector2(1, 0));
        host.Frame();
        AssertRect(new Rect(540 - 45, 480 + 5, 40, 40), badge.GetWorldRect());

        host.World.Screen.Width = 1080;
        host.World.Screen.Height = 1920;
        host.Frame();

        // The scale is now 2, so the badge's inset of 5 becomes 10 and its size of 40 becomes 80.
        // The panel's own size below is in canvas units and does not change.
        AssertRect(new Rect(1080 - 90, 960 + 10, 80, 80), badge.GetWorldRect());
        Assert.Equal(new Vector2(540, 480), panel.Size);
    }

    [Fact]
    public void MovingTheTransformMovesTheAnchoredPosition()
    {
        using var host = new TestHost();
        var canvas = UiBuilder.Canvas();
        var marker = UiBuilder.Centered(canvas, "Marker", Vector2.Zero, new Vector2(20, 20));
        host.Frame();

        // The position is written in screen space, while the anchor is the canvas centre at (270,
        // 480), so the anchored position becomes (-170, -280).
        marker.Transform.Position = new Vector3(100, 200, 0);
        host.Frame();

        Assert.Equal(new Vector2(100 - 270, 200 - 480), marker.AnchoredPosition);
        AssertRect(new Rect(90, 190, 20, 20), marker.GetWorldRect());
    }

    [Fact]
    public void SizeHelpersKeepAnchorsOrPinToAnEdge()
    {
        using var host = new TestHost();
        var canvas = UiBuilder.Canvas();
        var rect = UiBuilder.Rect(canvas, "R", new Vector2(0.25f, 0f), new Vector2(0.75f, 1f), Vector2.Zero, Vector2.Zero);
        // The anchors span half of 540, which is 270, so reaching 300 has to come from the size
        // delta and not from moving the anchors. The result is read without running a frame.
        rect.SetSizeWithCurrentAnchors(RectTransform.Axis.Horizontal, 300);
        Assert.Equal(300f, rect.Rect.width, 3);
        Assert.Equal(new Vector2(0.25f, 0f), rect.AnchorMin);

        // The inset is measured down from the parent's top edge, which puts the rectangle's upper
        // edge at 950 and its lower edge at 850.
        rect.SetInsetAndSizeFromParentEdge(RectTransform.Edge.Top, 10, 100);
        host.Frame();
        var world = rect.GetWorldRect();
        Assert.Equal(960f - 10f, world.YMax, 2);
        Assert.Equal(100f, world.height, 2);
    }

    internal static void AssertRect(Rect expected, Rect actual)
    {
        // Components are compared one by one because scaled float positions rarely match exactly;
        // the message prints both rectangles in full.
        Assert.True(
            MathF.Abs(expected.x - actual.x) < Tolerance && MathF.Abs(expected.y - actual.y) < Tolerance
            && MathF.Abs(expected.width - actual.width) < Tolerance && MathF.Abs(expected.height - actual.height) < Tolerance,
            $"Expected {expected}, got {actual}");
    }
}
