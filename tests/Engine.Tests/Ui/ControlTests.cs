/*
 * Drives a toggle, a slider and a scroll rect with simulated touches and checks the values,
 * graphics and callbacks that result. Each test makes its own TestHost first, builds a small
 * canvas, and runs a frame before the first touch so that the controls are laid out. Touch
 * positions are screen points, given as offsets from the centre of the default screen.
 */
using System.Numerics;

namespace Engine.Tests.Ui;

[Collection("Engine")]
public sealed class ControlTests
{
    /// <summary>
    /// Half of 540 by 960; a rectangle built at Vector2.Zero directly on the canvas has its middle
    /// here.
    /// </summary>
    private static readonly Vector2 Centre = new(270, 480);

    [Fact]
    public void ATogglesClickFlipsItAndFadesItsCheckMark()
    {
        using var host = new TestHost();
        var canvas = UiBuilder.Canvas();
        var box = UiBuilder.Image(canvas, "Toggle", Vector2.Zero, new Vector2(60, 60));
        var toggle = box.SceneObject.AddComponent<Toggle>();
        var check = UiBuilder.Image(box, "Check", Vector2.Zero, new Vector2(40, 40));
        check.RaycastTarget = false;
        toggle.Graphic = check;
        var values = new List<bool>();
        toggle.OnValueChanged.AddListener(values.Add);
        host.Frame();

        host.Tap(Centre);
        host.Seconds(0.2f);
        Assert.False(toggle.IsOn);
        Assert.Equal(0f, check.Tint.a, 3);
        Assert.DoesNotContain(check, host.World.GetSystem<CanvasSystem>().VisibleGraphics());

        // The silent set raises no event, so the list still holds one entry. The tap after it
        // switches the toggle off again, which is why the second entry is also false.
        toggle.SetIsOnWithoutNotify(true);
        Assert.Equal(new[] { false }, values);
        host.Tap(Centre);
        Assert.Equal(new[] { false, false }, values);
    }

    [Fact]
    public void ASliderFollowsPressAndDragAndDrivesItsFill()
    {
        using var host = new TestHost();
        var canvas = UiBuilder.Canvas();
        var background = UiBuilder.Image(canvas, "Slider", Vector2.Zero, new Vector2(200, 20));
        var slider = background.SceneObject.AddComponent<Slider>();
        var fillArea = UiBuilder.Stretch(background, "FillArea");
        var fill = UiBuilder.Stretch(fillArea, "Fill");
        fill.SceneObject.AddComponent<Image>().RaycastTarget = false;
        slider.FillRect = fill;
        slider.MaxValue = 10;
        slider.WholeNumbers = true;
        var changes = new List<float>();
        slider.OnValueChanged.AddListener(changes.Add);
        host.Frame();

        // The bar spans x 170 to 370, so a press at 230 is (230 - 170) / 200 = 0.3 of the way, or
        // 3 of 10.
        host.Tap(Centre + new Vector2(-40, 0));
        Assert.Equal(3f, slider.Value);
        Assert.Equal(0.3f, fill.AnchorMax.X, 3);

        // Ends at x 770, far beyond the bar, so the value has to stop at the maximum.
        host.Drag(Centre + new Vector2(-40, 0), Centre + new Vector2(500, 0), frames: 5);
        Assert.Equal(10f, slider.Value);
        RectTransformTests.AssertRect(new Rect(170, 470, 200, 20), fill.GetWorldRect());
        Assert.Equal(10f, changes[^1]);

        slider.Value = -4f;
        Assert.Equal(0f, slider.Value);
    }

    [Fact]
    public void AScrollRectDragsItsContentAndClampsItToTheView()
    {
        using var host = new TestHost();
        var canvas = UiBuilder.Canvas();
        var viewImage = UiBuilder.Image(canvas, "View", Vector2.Zero, new Vector2(200, 300));
        viewImage.SceneObject.AddComponent<RectMask>();
        var scroll = viewImage.SceneObject.AddComponent<ScrollRect>();
        scroll.Horizontal = false;
        scroll.Movement = ScrollRect.MovementType.Clamped;
        scroll.Inertia = false;
        var content = UiBuilder.Rect(viewImage, "Content", new Vector2(0, 1), new Vector2(1, 1), Vector2.Zero, new Vector2(0, 900), pivot: new Vector2(0.5f, 1));
        scroll.Content = content;
        var clicks = 0;
        var button = UiBuilder.Button(content, "Button", new Vector2(0, 0), new Vector2(100, 40), () => clicks++);
        button.GetComponent<RectTransform>()!.AnchorMin = new Vector2(0.5f, 1);
        button.GetComponent<RectTransform>()!.AnchorMax = new Vector2(0.5f, 1);
        button.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(0, -20);
        host.Frame();
        Assert.Equal(1f, scroll.NormalizedPosition.Y, 3);

        host.Drag(Centre, Centre + new Vector2(0, 200), frames: 8);
        host.Frame();
        Assert.Equal(200f, content.AnchoredPosition.Y, 1);
        Assert.Equal(0, clicks);

        // Content of 900 in a view of 300 can travel 600, so 200 plus 2000 is clamped there.
        // Normalized Y runs from 1 at the top to 0 at the bottom.
        host.Drag(Centre, Centre + new Vector2(0, 2000), frames: 8);
        host.Frame();
        Assert.Equal(600f, content.AnchoredPosition.Y, 1);
        Assert.Equal(0f, scroll.NormalizedPosition.Y, 3);

        scroll.NormalizedPosition = new Vector2(0, 1);
        host.Frame();
        Assert.Equal(0f, content.AnchoredPosition.Y, 1);
        // With the content back at the top, the button of height 40 has its middle 20 below the
        // view's upper edge, which is 150 above the centre.
        host.Tap(Centre + new Vector2(0, 150 - 20));
        Assert.Equal(1, clicks);
    }
}
