/*
 * Creates scene objects and attaches UI components to them, so that tests can build a canvas and
 * nest elements under it. Rectangles are made by Rect; Centered and Stretch call it with fixed
 * anchors, Image and Text build on Centered, and Button builds on Image. No host is passed in, and
 * the tests create their TestHost before calling these methods. Nothing here runs a layout, so
 * group placement and canvas scaling show only after a frame or a forced rebuild.
 */
using System.Numerics;

namespace Engine.Tests.Ui;

/// <summary>Small helpers that build UI trees in code for tests.</summary>
internal static class UiBuilder
{
    public static Canvas Canvas(string name = "Canvas", int sortingOrder = 0)
    {
        var obj = new SceneObject(name);
        var canvas = obj.AddComponent<Canvas>();
        canvas.SortingOrder = sortingOrder;
        return canvas;
    }

    public static RectTransform Rect(Component parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 anchoredPosition, Vector2 sizeDelta, Vector2? pivot = null)
    {
        var obj = new SceneObject(name);
        // Parenting comes before the rectangle values are set, and keeping the local values stops
        // the new object from being shifted to preserve its world position.
        obj.Transform.SetParent(parent.Transform, worldPositionStays: false);
        var rect = obj.AddComponent<RectTransform>();
        rect.AnchorMin = anchorMin;
        rect.AnchorMax = anchorMax;
        rect.Pivot = pivot ?? new Vector2(0.5f, 0.5f);
        // Size and position are relative to the anchors and pivot set above. With equal anchors
        // this is the plain size; with stretched ones it is added to the anchored span, so zero
        // fills it.
        rect.SizeDelta = sizeDelta;
        rect.AnchoredPosition = anchoredPosition;
        return rect;
    }

    /// <summary>A rectangle of a fixed size centred at <paramref name="position"/> from its parent's centre.</summary>
    public static RectTransform Centered(Component parent, string name, Vector2 position, Vector2 size) =>
        Rect(parent, name, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), position, size);

    /// <summary>A rectangle filling its parent.</summary>
    public static RectTransform Stretch(Component parent, string name) =>
        Rect(parent, name, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);

    public static Image Image(Component parent, string name, Vector2 position, Vector2 size, Color? color = null)
    {
        var rect = Centered(parent, name, position, size);
        var image = rect.SceneObject.AddComponent<Image>();
        // An omitted colour means white.
        image.Color = color ?? Color.White;
        return image;
    }

    public static Button Button(Component parent, string name, Vector2 position, Vector2 size, Action? onClick = null)
    {
        // The button shares its object with an image, so a test can reach either component from
        // the one returned.
        var image = Image(parent, name, position, size);
        var button = image.SceneObject.AddComponent<Button>();
        if (onClick != null)
        {
            button.OnClick.AddListener(onClick);
        }

        return button;
    }

    public static Text Text(Component parent, string name, string value, Vector2 position, Vector2 size, int fontSize = 20)
    {
        var rect = Centered(parent, name, position, size);
        var text = rect.SceneObject.AddComponent<Text>();
        text.FontSize = fontSize;
        text.Value = value;
        return text;
    }

    /// <summary>Screen position of a rectangle's centre (pixels, origin bottom left).</summary>
    public static Vector2 ScreenCenter(Component element) => element.SceneObject.GetComponent<RectTransform>()!.GetWorldRect().Center;
}
