using System.Numerics;
using Engine;
using QuenLib;

/// <summary>
/// Keeps its rectangle clear of the screen's notches and bars: the left, right and top edges move in by the safe
/// area's insets (the bottom stays), refitted whenever the safe area changes. The insets are turned into canvas
/// units with the parent's rectangle, which the fit never narrows, so refits replace the offsets instead of
/// adding to them. <see cref="OffsetMin"/> and <see cref="OffsetMax"/> tell other layouts what was applied.
/// </summary>
public sealed class PinToSafeArea : Behaviour
{
    private Rect lastSafeArea;
    private RectTransform? parentRectangle;
    private RectTransform? ownRectangle;

    public Vector2 OffsetMin { get; private set; }

    public Vector2 OffsetMax { get; private set; }

    protected override void OnStart()
    {
        SingletonHelper.InitSingleton(this, true);
        ownRectangle = GetComponent<RectTransform>();
        parentRectangle = FindParentRectangle();
    }

    protected override void OnUpdate()
    {
        if (Screen.SafeArea != lastSafeArea)
        {
            ApplySafeArea();
        }
    }

    public void ApplySafeArea()
    {
        var safe = Screen.SafeArea;
        float width = Screen.Width;
        float height = Screen.Height;
        var measured = parentRectangle ?? ownRectangle;
        if (measured == null || width <= 0f || height <= 0f)
        {
            return;
        }

        var ratio = measured.Size.X / width;
        OffsetMin = new Vector2(safe.XMin * ratio, 0f);
        OffsetMax = new Vector2(-(width - safe.XMax) * ratio, -(height - safe.YMax) * ratio);
        if (ownRectangle != null)
        {
            ownRectangle.OffsetMin = OffsetMin;
            ownRectangle.OffsetMax = OffsetMax;
        }

        lastSafeArea = safe;
    }

    private RectTransform? FindParentRectangle()
    {
        for (var t = Transform.Parent; t != null; t = t.Parent)
        {
            if (t.SceneObject.GetComponent<RectTransform>() is { } rect)
            {
                return rect;
            }
        }

        return null;
    }
}
