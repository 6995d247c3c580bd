/*
 * Runs `UiView` through a simulated host and checks how views show and hide: by event or by call,
 * animated or instant. Each test creates a `TestHost`, builds views on a canvas, advances frames
 * and then reads visibility, progress or the log of callbacks. `View` and `Record` do the shared
 * setup, and `FrameCounter` shows whether a component still gets updates. `UiEvents` and `UiViews`
 * are reached through static members, so the class belongs to the "Engine" collection and does not
 * run beside the others in it.
 */
using System.Numerics;
using Engine.Tests.Ui;

namespace Engine.Tests.Navigation;

[Collection("Engine")]
public sealed class UiViewTests
{
    [Fact]
    public void EventsHideAndShowViewsWithCallbacksInOrder()
    {
        using var host = new TestHost();
        var canvas = UiBuilder.Canvas();
        var lobby = View(canvas, "Lobby", hidden: false, show: "LeaveGame", hide: "LaunchGame");
        var game = View(canvas, "Game", hidden: true, show: "LaunchGame", hide: "LeaveGame");
        var log = new List<string>();
        Record(lobby, log);
        Record(game, log);
        // Recording starts before this first frame, so the lists below also prove that taking up
        // the starting state raises no callback.
        host.Frame();

        // One event does both jobs: it is the hide event of Lobby and the show event of Game. The
        // start callbacks fire inside this call, before another frame runs.
        UiEvents.Send("LaunchGame");

        Assert.Equal(new[] { "Lobby hide start", "Game show start" }, log);
        Assert.Equal(UiVisibility.Hiding, lobby.Visibility);
        Assert.Equal(UiVisibility.Showing, game.Visibility);

        host.Seconds(0.3f);
        Assert.Equal(new[] { "Lobby hide start", "Game show start", "Lobby hide finished", "Game show finished" }, log);
        Assert.True(lobby.IsHidden);
        Assert.True(game.IsVisible);
        Assert.Equal(new[] { "LaunchGame" }, UiEvents.Sent);
        // The helper sets just the view name, so "Screens" is the category a view has by itself.
        // The lookup needs both parts to match.
        Assert.Same(game, UiViews.Find("Screens", "Game"));
        Assert.Null(UiViews.Find("Popups", "Game"));
    }

    [Fact]
    public void ProgressMovesOnRealTimeAlsoWhenTimeIsStopped()
    {
        using var host = new TestHost();
        var canvas = UiBuilder.Canvas();
        var view = View(canvas, "Popup", hidden: true);
        view.ShowAnimation = new UiViewAnimation { kind = UiAnimationKind.Fade, duration = 0.5f, delay = 0.1f };
        // With the time scale at 0 game time stands still, so progress can come from real time
        // alone.
        host.World.Time.TimeScale = 0f;
        host.Frame();

        view.Show();
        var progress = new List<float>();
        // The cap of 40 frames keeps the loop from running forever if the view never finishes.
        for (var i = 0; i < 40 && view.Visibility == UiVisibility.Showing; i++)
        {
            host.Frame();
            progress.Add(view.VisibilityProgress);
        }

        Assert.True(view.IsVisible);
        Assert.Equal(1f, progress[^1]);
        Assert.Equal(0f, progress[0]);
        // The delay of 0.1 s plus the fade of 0.5 s makes 0.6 s, or 36 frames at 60 per second,
        // give or take one for rounding. The first of them falls in the delay, hence the progress
        // of 0 there.
        Assert.InRange(progress.Count, 35, 37);
        for (var i = 1; i < progress.Count; i++)
        {
            Assert.True(progress[i] >= progress[i - 1]);
        }
    }

    [Fact]
    public void HidingHalfWayReversesFromWhereTheViewIs()
    {
        using var host = new TestHost();
        var canvas = UiBuilder.Canvas();
        var view = View(canvas, "Panel", hidden: true);
        view.ShowAnimation = new UiViewAnimation { kind = UiAnimationKind.FadeSlide, duration = 1f, slideFrom = SlideDirection.Bottom };
        view.HideAnimation = new UiViewAnimation { kind = UiAnimationKind.Fade, duration = 1f };
        host.Frame();
        view.Show();
        host.Seconds(0.5f);
        var halfWay = view.VisibilityProgress;
        Assert.InRange(halfWay, 0.45f, 0.55f);
        // The view slides in from the bottom, so a negative Y offset means it is still below its
        // final place.
        Assert.True(view.Offset.Y < 0f);
        Assert.InRange(view.Alpha, 0.01f, 0.99f);

        view.Hide();
        host.Frame();
        Assert.Equal(UiVisibility.Hiding, view.Visibility);
        Assert.True(view.VisibilityProgress < halfWay);
        // A full hide takes 1 s. Finishing within 0.6 s works because hiding starts at the
        // half-way point and has about 0.5 s left; restarting from fully visible would still be
        // running.
        host.Seconds(0.6f);
        Assert.True(view.IsHidden);
    }

    [Fact]
    public void InstantChangesRaiseStartAndFinishAtOnce()
    {
        using var host = new TestHost();
        var canvas = UiBuilder.Canvas();
        var view = View(canvas, "Title", hidden: false);
        // The 2 s duration makes sure that an instant hide skips the animation and does not merely
        // finish quickly.
        view.HideAnimation = new UiViewAnimation { duration = 2f };
        var log = new List<string>();
        Record(view, log);
        host.Frame();

        view.Hide(instant: true);
        Assert.True(view.IsHidden);
        // The view is already hidden, so this call must do nothing; the log below would otherwise
        // contain a second pair of hide entries. The repeated show works the same way.
        view.Hide();
        view.Show(instant: true);
        view.Show();

        Assert.Equal(new[] { "Title hide start", "Title hide finished", "Title show start", "Title show finished" }, log);
        Assert.Equal(1f, view.VisibilityProgress);
    }

    [Fact]
    public void AHiddenViewIsNotDrawnButItsComponentsStillRun()
    {
        using var host = new TestHost();
        var canvas = UiBuilder.Canvas();
        var view = View(canvas, "Shop", hidden: true);
        UiBuilder.Text(view, "Title", "Shop", Vector2.Zero, new Vector2(200, 50));
        var counter = view.SceneObject.AddComponent<FrameCounter>();
        var system = host.World.GetSystem<CanvasSystem>();
        host.Frames(3);

        Assert.DoesNotContain(system.VisibleTexts(), t => t.Value == "Shop");
        // The counter sits on the hidden view's own object and still gets one update for each of
        // the three frames.
        Assert.Equal(3, counter.Frames);

        // No frame runs between this call and the next check, so the text has to become visible
        // immediately.
        view.Show(instant: true);
        Assert.Contains(system.VisibleTexts(), t => t.Value == "Shop");
    }

    /// <summary>
    /// Adds a stretched view to the canvas and sets its name, starting state and events. A null
    /// event name leaves that list empty, so the view reacts to direct calls alone.
    /// </summary>
    private static UiView View(Canvas canvas, string name, bool hidden, string? show = null, string? hide = null)
    {
        var view = UiBuilder.Stretch(canvas, name).SceneObject.AddComponent<UiView>();
        view.ViewName = name;
        view.StartHidden = hidden;
        if (show != null)
        {
            view.ShowEvents.Add(show);
        }

        if (hide != null)
        {
            view.HideEvents.Add(hide);
        }

        return view;
    }

    /// <summary>
    /// Writes all four callbacks into one list. Views that share a list can then be checked for
    /// their order relative to each other, not just for their own.
    /// </summary>
    private static void Record(UiView view, List<string> log)
    {
        view.OnShowStart.AddListener(v => log.Add(v.ViewName + " show start"));
        view.OnShowFinished.AddListener(v => log.Add(v.ViewName + " show finished"));
        view.OnHideStart.AddListener(v => log.Add(v.ViewName + " hide start"));
        view.OnHideFinished.AddListener(v => log.Add(v.ViewName + " hide finished"));
    }

    private sealed class FrameCounter : Behaviour
    {
        public int Frames { get; private set; }

        protected override void OnUpdate() => Frames++;
    }
}
