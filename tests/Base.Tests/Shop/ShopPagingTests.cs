/*
 * Tests moving between the gun shop's pages and what follows a move: strip position, arrows, dots,
 * bottom panels, sound and the page-change callback. Page n rests with Container at x = -540 x n,
 * which the position checks rely on. CurrentPageIndex changes at once, but the strip, arrows and
 * dots are animated, so tests run about half a second of frames before reading positions or
 * scales. A swipe is a touch down, moves with frames between them, and a touch up.
 */
using System.Numerics;
using Engine;
using QuenLib;

namespace Base.Tests.Shop;

/// <summary>Paging the gun shop (three pages, 540 wide) by swipes of touch 0, by the arrows and by the dots.</summary>
[Collection("Engine")]
public sealed class ShopPagingTests : IDisposable
{
    /// <summary>Pixels of a swipe of measure 1 on a 960-pixel-high screen.</summary>
    private const float PixelsPerMeasure = 960f / 2.54f;

    private readonly ShopWorld m_world = new();

    public void Dispose() => m_world.Dispose();

    /// <summary>
    /// One measure is 960 / 2.54, about 378 pixels, so 0.05 is 19 pixels, 0.2 is 76 and 0.4 is 151.
    /// The rows place the unlocking threshold between 0.05 and 0.2 and the page threshold between
    /// 0.2 and 0.4.
    /// </summary>
    [Theory]
    [InlineData(-0.05f, 0f, 0, false)]  // too short: never unlocks
    [InlineData(-0.2f, 0f, 0, true)]    // unlocks and follows the finger, then snaps back
    [InlineData(-0.2f, -0.3f, 0, false)] // more vertical than horizontal
    [InlineData(-0.4f, 0.1f, 1, true)]  // past the page threshold: next page
    [InlineData(0.4f, 0f, 0, true)]     // back from the first page: nothing more
    public void ASwipeMovesThePagesOnlyPastItsThresholds(float measureX, float measureY, int expectedPage, bool follows)
    {
        var start = m_world.PageMiddle;
        var delta = new Vector2(measureX, measureY) * PixelsPerMeasure;
        var changes = new List<(int New, int Old)>();
        m_world.Shop.OnPageChanged += (n, o) => changes.Add((n, o));
        // Drops sounds played while the world was set up, so the count at the end belongs to the
        // swipe.
        Audio.System!.ClearHistory();

        m_world.Host.TouchDown(start);
        m_world.Host.Frame();
        // The finger moves in eight equal parts with a frame after each, so the shop sees a
        // gradual drag and not one jump.
        for (var i = 1; i <= 8; i++)
        {
            m_world.Host.TouchMove(start + delta * (i / 8f));
            m_world.Host.Frame();
        }

        // Read before the finger lifts, because the strip starts to settle on a page after that.
        var held = m_world.Container.LocalPosition.X;
        Assert.Equal(follows, m_world.Shop.IsDragging());
        if (follows)
        {
            // The strip follows the finger, held between the first and the last page.
            Assert.Equal(Math.Clamp(delta.X, -2 * 540f, 0f), held, 1f);
        }
        else
        {
            Assert.Equal(0f, held, 0.01f);
        }

        m_world.Host.TouchUp();
        m_world.Host.Seconds(0.5f);

        Assert.Equal(expectedPage, m_world.Shop.CurrentPageIndex);
        Assert.Equal(-540f * expectedPage, m_world.Container.LocalPosition.X, 0.5f);
        Assert.False(m_world.Shop.IsDragging());
        // A page turn raises one callback and plays one button sound; a strip that merely snaps
        // back does neither.
        Assert.Equal(expectedPage == 0 ? 0 : 1, changes.Count);
        Assert.Equal(expectedPage == 0 ? 0 : 1, m_world.SoundsPlayed().Count(s => s == "button"));
        Assert.Empty(m_world.Host.Log.Errors);
    }

    [Fact]
    public void ASwipeForwardOnTheLastPage_LeavesThePageAndPlaysNoSound()
    {
        m_world.Shop.GoToPage(2);
        m_world.Host.Seconds(0.5f);
        // Cleared after the move to the last page, so that move cannot supply a sound the swipe
        // must not make.
        Audio.System!.ClearHistory();

        // The same 0.4 turned the page from page 0, so here it is the lack of a next page that
        // stops it.
        m_world.Host.Drag(m_world.PageMiddle, m_world.PageMiddle - new Vector2(0.4f * PixelsPerMeasure, 0f), frames: 8);
        m_world.Host.Seconds(0.5f);

        Assert.Equal(2, m_world.Shop.CurrentPageIndex);
        Assert.Equal(-1080f, m_world.Container.LocalPosition.X, 0.5f);
        Assert.DoesNotContain("button", m_world.SoundsPlayed());
    }

    [Fact]
    public void ArrowsPageOnce_AndHideOnTheFirstAndLastPages()
    {
        var previous = m_world.Arrow(previous: true);
        var next = m_world.Arrow(previous: false);
        Assert.False(previous.IsShown);
        Assert.True(next.IsShown);

        m_world.Host.Tap(next);
        m_world.Host.Seconds(0.5f);
        Assert.Equal(1, m_world.Shop.CurrentPageIndex);
        Assert.True(previous.IsShown);
        Assert.True(next.IsShown);

        m_world.Host.Tap(next);
        m_world.Host.Seconds(0.5f);
        Assert.Equal(2, m_world.Shop.CurrentPageIndex);
        Assert.False(next.IsShown);
        // A hidden arrow shrinks to nothing, which is complete only after the wait.
        Assert.Equal(0f, next.Transform.LocalScale.X, 0.001f);

        m_world.Host.Tap(previous);
        m_world.Host.Seconds(0.5f);
        Assert.Equal(1, m_world.Shop.CurrentPageIndex);
        Assert.Equal(-540f, m_world.Container.LocalPosition.X, 0.5f);
    }

    [Fact]
    public void PagingBackBeforeAnArrowHasGone_BringsItBack()
    {
        var next = m_world.Arrow(previous: false);
        m_world.Shop.GoToPage(2);
        // After 0.1 s the arrow already counts as hidden while it is still shrinking. Going back
        // must replace that shrinking, or the scale would end at 0 instead of 1.
        m_world.Host.Seconds(0.1f);
        Assert.False(next.IsShown);

        m_world.Shop.GoToPage(1);
        m_world.Host.Seconds(0.5f);

        Assert.True(next.IsShown);
        Assert.Equal(1f, next.Transform.LocalScale.X, 0.001f);
    }

    [Fact]
    public void OnASinglePageShop_BothArrowsAreHidden()
    {
        // Removing all pages from index 1 on leaves the first, which is then both first and last,
        // so each arrow has its own reason to hide.
        using var single = new ShopWorld(tune: settings => settings.ShopPage.RemoveRange(1, settings.ShopPage.Count - 1));

        Assert.Equal(1, single.Shop.PageAmount);
        Assert.False(single.Arrow(previous: true).IsShown);
        Assert.False(single.Arrow(previous: false).IsShown);
    }

    [Fact]
    public void TappingADot_GoesToItsPage_AndTheDotsFollowThePage()
    {
        var dots = m_world.Dots;
        Assert.Equal(3, dots.Count);
        Assert.True(dots[0].IsActiveDot);

        m_world.Host.Tap(dots[2]);
        m_world.Host.Seconds(0.5f);

        Assert.Equal(2, m_world.Shop.CurrentPageIndex);
        Assert.False(dots[0].IsActiveDot);
        Assert.True(dots[2].IsActiveDot);
        // The dot of the current page is drawn at one and a half times its size.
        Assert.Equal(1.5f, dots[2].Transform.LocalScale.X, 0.01f);
    }

    [Fact]
    public void WithLockedControls_PagingIsRefused_AndAnOngoingSwipeSnapsBack()
    {
        // The lock must stop both a direct call and a tap on an arrow.
        m_world.Shop.LockControls = true;
        m_world.Shop.GoToNextPage();
        m_world.Host.Tap(m_world.Arrow(previous: false));
        Assert.Equal(0, m_world.Shop.CurrentPageIndex);

        m_world.Shop.LockControls = false;
        var start = m_world.PageMiddle;
        m_world.Host.TouchDown(start);
        m_world.Host.Frame();
        // 150 pixels is about 0.4 of a measure, clearly past the point where the strip starts to
        // follow the finger.
        m_world.Host.TouchMove(start - new Vector2(150f, 0f));
        m_world.Host.Frame();
        Assert.True(m_world.Shop.IsDragging());

        m_world.Shop.LockControls = true;
        // The lock ends the drag on the next frame, while the finger is still down, so the later
        // release has no swipe left to turn the page.
        m_world.Host.Frame();
        Assert.False(m_world.Shop.IsDragging());
        m_world.Host.TouchUp();
        m_world.Host.Seconds(0.5f);

        Assert.Equal(0, m_world.Shop.CurrentPageIndex);
        Assert.Equal(0f, m_world.Container.LocalPosition.X, 0.5f);
    }

    [Fact]
    public void ASwipeUnderWayWhenTheScreenStartsHiding_SnapsBack()
    {
        var start = m_world.PageMiddle;
        m_world.Host.TouchDown(start);
        m_world.Host.Frame();
        // 200 pixels is more than the 151 that turned the page in the swipe test, so without the
        // hiding this would reach page 1.
        m_world.Host.TouchMove(start - new Vector2(200f, 0f));
        m_world.Host.Frame();

        m_world.View.Hide();
        m_world.Host.Frame();
        m_world.Host.TouchUp();
        m_world.Host.Seconds(0.5f);

        Assert.Equal(0, m_world.Shop.CurrentPageIndex);
        Assert.Equal(0f, m_world.Container.LocalPosition.X, 0.5f);
    }

    [Fact]
    public void GoingToTheCurrentPage_MovesTheStripBack_WithoutAPageChange()
    {
        var changes = 0;
        m_world.Shop.OnPageChanged += (_, _) => changes++;
        // Puts the strip out of place behind the shop's back; the page index is still 0, so the
        // shop sees no page change but must bring the strip back.
        m_world.Container.LocalPosition = new Vector3(-100f, m_world.Container.LocalPosition.Y, 0f);

        m_world.Shop.GoToPage(0);
        m_world.Host.Seconds(0.5f);

        Assert.Equal(0f, m_world.Container.LocalPosition.X, 0.5f);
        Assert.Equal(0, changes);
    }

    [Fact]
    public void ThePageChangeCallback_SeesTheOldIndex_AndOutOfRangePagesAreIgnored()
    {
        var seen = new List<string>();
        // Records the new index, the old one and the index the shop reports meanwhile. The entry
        // "2 0 0" shows that the callback runs before CurrentPageIndex changes; -1 and 3 lie
        // outside 0 to 2 and leave no entry.
        m_world.Shop.OnPageChanged += (n, o) => seen.Add($"{n} {o} {m_world.Shop.CurrentPageIndex}");

        m_world.Shop.GoToPage(-1);
        m_world.Shop.GoToPage(3);
        m_world.Shop.GoToPage(2);

        Assert.Equal(new[] { "2 0 0" }, seen);
        Assert.Equal(2, m_world.Shop.CurrentPageIndex);
    }

    [Fact]
    public void PagesSharingABottomPanel_KeepItShown_AndAnotherPanelGrowsIn()
    {
        var panels = m_world.Shop.m_bottomPanelContainer!.Transform;
        // Three pages have two panels, because the first two pages share one.
        Assert.Equal(2, panels.ChildCount);
        var shared = panels.GetChild(0).SceneObject;
        var rare = panels.GetChild(1).SceneObject;
        Assert.True(shared.ActiveSelf);
        Assert.False(rare.ActiveSelf);

        m_world.Shop.GoToPage(1);
        Assert.True(shared.ActiveSelf);
        // Full scale with no frame run since the move shows that the shared panel is not grown
        // again.
        Assert.Equal(1f, shared.Transform.LocalScale.X, 0.001f);

        m_world.Shop.GoToPage(2);
        Assert.False(shared.ActiveSelf);
        Assert.True(rare.ActiveSelf);
        // A newly shown panel is active at once but begins at scale 0, and reaches full size
        // during the wait below.
        Assert.Equal(0f, rare.Transform.LocalScale.X, 0.001f);
        m_world.Host.Seconds(0.5f);
        Assert.Equal(1f, rare.Transform.LocalScale.X, 0.001f);
    }
}
