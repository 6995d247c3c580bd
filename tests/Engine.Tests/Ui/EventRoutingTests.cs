/*
 * Checks which UI object a touch reaches and which events follow from it: canvas and sibling
 * order, bubbling to handlers, drags, masks, canvas groups, disabled raycasters, the safe area and
 * button tints. A test builds its tree, runs a frame so that it is laid out, then touches or
 * raycasts at screen points or compares rectangles. Results are gathered in click lists, in the
 * event lists of the recorder behaviours, and in a probe that notes whether each new touch was
 * over UI.
 */
using System.Numerics;

namespace Engine.Tests.Ui;

[Collection("Engine")]
public sealed class EventRoutingTests
{
    private static readonly Vector2 Centre = new(270, 480);

    [Fact]
    public void TheTopMostCanvasTakesTheClickAndTheTouchIsOverUi()
    {
        using var host = new TestHost();
        var clicks = new List<string>();
        var back = UiBuilder.Canvas("Back", sortingOrder: 0);
        UiBuilder.Button(back, "BackButton", Vector2.Zero, new Vector2(300, 300), () => clicks.Add("back"));
        var front = UiBuilder.Canvas("Front", sortingOrder: 5);
        UiBuilder.Button(front, "FrontButton", new Vector2(100, 0), new Vector2(100, 100), () => clicks.Add("front"));
        var probe = new SceneObject("Probe").AddComponent<OverUiProbe>();
        host.Frame();

        // Both buttons cover this point, x 370: the back one spans 120 to 420, the front one 320
        // to 420, and the higher sorting order decides. The next tap, at x 170, meets the back
        // button alone, and the third misses both.
        host.Tap(Centre + new Vector2(100, 0));
        host.Tap(Centre + new Vector2(-100, 0));
        host.Tap(new Vector2(10, 10));

        Assert.Equal(new[] { "front", "back" }, clicks);
        Assert.Equal(new[] { true, true, false }, probe.OverUiOnDown);
    }

    [Fact]
    public void SiblingsLaterInTheHierarchyAreOnTop()
    {
        using var host = new TestHost();
        var clicks = new List<string>();
        var canvas = UiBuilder.Canvas();
        UiBuilder.Button(canvas, "First", Vector2.Zero, new Vector2(200, 200), () => clicks.Add("first"));
        var second = UiBuilder.Button(canvas, "Second", Vector2.Zero, new Vector2(100, 100), () => clicks.Add("second"));
        host.Frame();

        host.Tap(Centre);
        // Puts the small button below the large one, which covers it completely, so the same point
        // now belongs to the first button.
        second.Transform.SetAsFirstSibling();
        host.Frame();
        host.Tap(Centre);

        Assert.Equal(new[] { "second", "first" }, clicks);
    }

    [Fact]
    public void CanvasGroupsLetTouchesThroughOrDisableInteraction()
    {
        using var host = new TestHost();
        var clicks = new List<string>();
        var back = UiBuilder.Canvas("Back");
        UiBuilder.Button(back, "BackButton", Vector2.Zero, new Vector2(300, 300), () => clicks.Add("back"));
        var front = UiBuilder.Canvas("Front", sortingOrder: 1);
        var popup = UiBuilder.Stretch(front, "Popup");
        var group = popup.SceneObject.AddComponent<CanvasGroup>();
        var frontButton = UiBuilder.Button(popup, "FrontButton", Vector2.Zero, new Vector2(100, 100), () => clicks.Add("front"));
        var probe = new SceneObject("Probe").AddComponent<OverUiProbe>();
        host.Frame();

        group.BlocksRaycasts = false;
        host.Tap(Centre);
        group.BlocksRaycasts = true;
        // Not interactable is different from not blocking: the front button still catches the
        // touch, so neither button is clicked, yet the probe records true.
        group.Interactable = false;
        host.Tap(Centre);
        Assert.False(frontButton.IsInteractable());
        Assert.Equal(SelectionState.Disabled, frontButton.CurrentState);

        group.Interactable = true;
        host.Frame();
        host.Tap(Centre);

        Assert.Equal(new[] { "back", "front" }, clicks);
        Assert.Equal(new[] { true, true, true }, probe.OverUiOnDown);
    }

    [Fact]
    public void ClicksBubbleToTheNearestHandlerAndNeedDownAndUpOnIt()
    {
        using var host = new TestHost();
        var canvas = UiBuilder.Canvas();
        var card = UiBuilder.Centered(canvas, "Card", Vector2.Zero, new Vector2(200, 200));
        var handler = card.SceneObject.AddComponent<PressRecorder>();
        var icon = UiBuilder.Image(card, "Icon", Vector2.Zero, new Vector2(50, 50));
        var label = UiBuilder.Text(icon, "Label", "Tap", Vector2.Zero, new Vector2(50, 50));
        host.Frame();

        // The label ignores raycasts and the icon has no handler, so the touch hits the icon and
        // bubbles up to the card.
        host.Tap(Centre);
        Assert.Equal(new[] { "enter Card", "down Card", "up Card", "click Card", "exit Card" }, handler.Events);
        Assert.False(label.RaycastTarget);

        handler.Events.Clear();
        host.TouchDown(Centre);
        host.Frame();
        // The finger leaves the icon before it is lifted. The up event still goes to the card that
        // was pressed, but no click follows.
        host.TouchMove(new Vector2(5, 5));
        host.Frame();
        host.TouchUp();
        host.Frame();
        Assert.Equal(new[] { "enter Card", "down Card", "exit Card", "up Card" }, handler.Events);

        // The card has no graphic of its own: only its icon catches touches.
        handler.Events.Clear();
        host.Tap(new Vector2(270 + 90, 480 + 90));
        Assert.Empty(handler.Events);
    }

    [Fact]
    public void DragsGoToTheDragHandlerAfterTheThresholdAndCancelTheClick()
    {
        using var host = new TestHost();
        var clicks = 0;
        var canvas = UiBuilder.Canvas();
        var area = UiBuilder.Centered(canvas, "Area", Vector2.Zero, new Vector2(400, 400));
        var dragger = area.SceneObject.AddComponent<DragRecorder>();
        UiBuilder.Button(area, "Button", Vector2.Zero, new Vector2(100, 100), () => clicks++);
        host.Frame();

        // The touch starts on the button, while the drag events go to its parent, the area. Sixty
        // units in 6 frames is about 10 a frame, and the threshold uses up part of that, so the
        // number of drag events is checked only as a lower bound.
        host.Drag(Centre, Centre + new Vector2(0, 60), frames: 6);

        Assert.Equal(0, clicks);
        Assert.Contains("begin Area", dragger.Events);
        Assert.Contains("end Area", dragger.Events);
        Assert.True(dragger.Events.Count(e => e == "drag Area") >= 4);

        // Three units stay under the drag threshold, so this still counts as a click.
        host.Drag(Centre, Centre + new Vector2(3, 0), frames: 3);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void MasksHiddenViewsAndDisabledNestedCanvasesAreNotHit()
    {
        using var host = new TestHost();
        var canvas = UiBuilder.Canvas();
        var window = UiBuilder.Image(canvas, "Window", Vector2.Zero, new Vector2(100, 100));
        window.RaycastTarget = false;
        window.SceneObject.AddComponent<Mask>().ShowMaskGraphic = false;
        // Spans y 430 to 730, while the masking window ends at 530. Only the lowest 100 units can
        // be hit, and a raycast at y 630 finds nothing although the image reaches that far.
        var clipped = UiBuilder.Image(window, "Clipped", new Vector2(0, 100), new Vector2(100, 300));
        var view = UiBuilder.Stretch(canvas, "View").SceneObject.AddComponent<UiView>();
        view.StartHidden = true;
        UiBuilder.Image(view, "InView", new Vector2(-200, 0), new Vector2(50, 50));
        var nested = UiBuilder.Stretch(canvas, "Nested").SceneObject.AddComponent<Canvas>();
        UiBuilder.Image(nested, "InNested", new Vector2(200, 0), new Vector2(50, 50));
        var system = host.World.GetSystem<CanvasSystem>();
        host.Frame();

        Assert.Same(clipped, system.Raycast(Centre));
        Assert.Null(system.Raycast(Centre + new Vector2(0, 150)));
        Assert.Null(system.Raycast(Centre + new Vector2(-200, 0)));
        Assert.NotNull(system.Raycast(Centre + new Vector2(200, 0)));

        // From here the two side images swap roles: the one in the disabled nested canvas can't be
        // hit, the one in the shown view can. The instant show leaves no transition to wait for.
        nested.Enabled = false;
        view.Show(instant: true);
        host.Frame();

        Assert.Null(system.Raycast(Centre + new Vector2(200, 0)));
        Assert.NotNull(system.Raycast(Centre + new Vector2(-200, 0)));
    }

    [Fact]
    public void ADisabledRaycasterTurnsTouchesOffForItsCanvas()
    {
        using var host = new TestHost();
        var clicks = 0;
        var canvas = UiBuilder.Canvas();
        var raycaster = canvas.SceneObject.AddComponent<GraphicRaycaster>();
        UiBuilder.Button(canvas, "Collect", Vector2.Zero, new Vector2(100, 100), () => clicks++);
        host.Frame();

        // With its raycaster off, the canvas neither reports the touch as over UI nor passes on
        // the click, so the final count of one comes from the second tap.
        raycaster.Enabled = false;
        host.Tap(Centre);
        Assert.False(host.Input.IsPointerOverUi(0));
        raycaster.Enabled = true;
        host.Tap(Centre);

        Assert.Equal(1, clicks);
    }

    [Fact]
    public void TheSafeAreaInsetsItsRectangle()
    {
        using var host = new TestHost(new HostOptions { ScreenWidth = 1080, ScreenHeight = 1920 });
        // Leaves out 60 pixels at the bottom and 120 at the top: 1920 - 60 - 120 = 1740 high.
        host.World.Screen.SafeArea = new Rect(0, 60, 1080, 1920 - 60 - 120);
        var canvas = UiBuilder.Canvas();
        var safe = UiBuilder.Stretch(canvas, "Safe");
        safe.SceneObject.AddComponent<SafeArea>();
        var top = UiBuilder.Rect(safe, "Top", new Vector2(0, 1), new Vector2(1, 1), Vector2.Zero, new Vector2(0, 50), pivot: new Vector2(0.5f, 1));
        host.Frame();

        RectTransformTests.AssertRect(new Rect(0, 60, 1080, 1920 - 180), safe.GetWorldRect());
        // World rectangles are in pixels, twice the canvas units on this screen, so the strip of
        // height 50 is 100 pixels high, from 1700 to 1800.
        RectTransformTests.AssertRect(new Rect(0, 1920 - 120 - 100, 1080, 100), top.GetWorldRect());
    }

    [Fact]
    public void ButtonTintFollowsHoverPressAndDisabledStates()
    {
        using var host = new TestHost();
        var canvas = UiBuilder.Canvas();
        var button = UiBuilder.Button(canvas, "Button", Vector2.Zero, new Vector2(100, 100));
        // With a fade duration of zero the tint is final as soon as the state changes, so no time
        // has to pass before it is compared.
        button.Colors = new ColorBlock { pressedColor = new Color(0.5f, 0.5f, 0.5f), fadeDuration = 0f };
        var image = (Image)button.TargetGraphic!;
        host.Frame();

        host.TouchDown(Centre);
        host.Frame();
        Assert.Equal(SelectionState.Pressed, button.CurrentState);
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f), image.Tint);

        host.TouchUp();
        host.Frame();
        button.Interactable = false;
        Assert.Equal(SelectionState.Disabled, button.CurrentState);
        Assert.Equal(button.Colors.disabledColor, image.Tint);
    }

    /// <summary>
    /// Records one answer per touch, in the update where its phase is Began. Later frames of the
    /// same touch add nothing, so the list lines up with the taps in order.
    /// </summary>
    private sealed class OverUiProbe : Behaviour
    {
        public List<bool> OverUiOnDown { get; } = new();

        protected override void OnUpdate()
        {
            for (var i = 0; i < Input.TouchCount; i++)
            {
                if (Input.GetTouch(i).Phase == TouchPhase.Began)
                {
                    OverUiOnDown.Add(Input.IsPointerOverUi(Input.GetTouch(i).FingerId));
                }
            }
        }
    }

    /// <summary>
    /// Writes each event with the name of its own object to one list, so a test can compare both
    /// the order of events and the object that handled them.
    /// </summary>
    private class PressRecorder : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler,
        IPointerEnterHandler, IPointerExitHandler
    {
        public List<string> Events { get; } = new();

        public void OnPointerDown(PointerEventData eventData) => Events.Add("down " + Name);

        public void OnPointerUp(PointerEventData eventData) => Events.Add("up " + Name);

        public void OnPointerClick(PointerEventData eventData) => Events.Add("click " + Name);

        public void OnPointerEnter(PointerEventData eventData) => Events.Add("enter " + Name);

        public void OnPointerExit(PointerEventData eventData) => Events.Add("exit " + Name);
    }

    /// <summary>
    /// Inherits the list and the press events, so drag entries are mixed with any presses in the
    /// order they arrive. Look for single entries or count them rather than expect drags alone.
    /// </summary>
    private sealed class DragRecorder : PressRecorder, IBeginDragHandler, IDragHandler, IEndDragHandler
    {
        public void OnBeginDrag(PointerEventData eventData) => Events.Add("begin " + Name);

        public void OnDrag(PointerEventData eventData) => Events.Add("drag " + Name);

        public void OnEndDrag(PointerEventData eventData) => Events.Add("end " + Name);
    }
}
