/*
 * Anchors a rectangle to the fraction of the screen that the world reports as safe. Enabling,
 * disabling or changing an axis flag asks for a layout rebuild; the horizontal layout call then
 * fits both axes at once, which is why the vertical one is empty.
 */
using System.Numerics;

namespace Engine;

/// <summary>Fits its rectangle to the screen's safe area (the part clear of notches and bars); place it directly under a root canvas.</summary>
public sealed class SafeArea : Behaviour, ILayoutSelfController
{
    [Authored] private bool m_conformX = true;
    [Authored] private bool m_conformY = true;

    public bool ConformX
    {
        get => m_conformX;
        set => LayoutRebuilder.Set(this, ref m_conformX, value);
    }

    public bool ConformY
    {
        get => m_conformY;
        set => LayoutRebuilder.Set(this, ref m_conformY, value);
    }

    public void SetLayoutHorizontal() => Fit();

    public void SetLayoutVertical()
    {
    }

    protected override void OnEnable() => LayoutRebuilder.MarkFor(this);

    protected override void OnDisable() => LayoutRebuilder.MarkFor(this);

    private void Fit()
    {
        var rect = GetComponent<RectTransform>();
        var world = SceneObject.World;
        if (rect == null || world == null)
        {
            return;
        }

        var screen = new Vector2(MathF.Max(1, world.Screen.Width), MathF.Max(1, world.Screen.Height));
        var safe = world.Screen.SafeArea ?? new Rect(0f, 0f, screen.X, screen.Y);
        if (safe.width <= 0f || safe.height <= 0f)
        {
            safe = new Rect(0f, 0f, screen.X, screen.Y);
        }

        // Anchors are fractions of the screen: a safe area from x 100 to 1900 on a 2000 wide
        // screen gives 0.05 and 0.95. An axis that does not conform spans 0 to 1.
        var min = new Vector2(m_conformX ? safe.XMin / screen.X : 0f, m_conformY ? safe.YMin / screen.Y : 0f);
        var max = new Vector2(m_conformX ? safe.XMax / screen.X : 1f, m_conformY ? safe.YMax / screen.Y : 1f);
        rect.SetDriven(min, max, Vector2.Zero, Vector2.Zero);
    }
}
