using System.Numerics;

namespace Engine;

/// <summary>
/// One pointer's state as UI handlers see it, reused across events. Positions are screen pixels (origin bottom
/// left). <see cref="PointerPress"/> is the object that took the press (a down handler, else a click handler);
/// <see cref="PointerDrag"/> the one that takes drags; <see cref="PointerEnter"/> the object under the pointer.
/// </summary>
public sealed class PointerEventData
{
    public PointerEventData(int pointerId)
    {
        PointerId = pointerId;
    }

    /// <summary>The finger id (0 for the mouse).</summary>
    public int PointerId { get; }

    public Vector2 Position { get; set; }

    /// <summary>Movement since the last frame.</summary>
    public Vector2 Delta { get; set; }

    public Vector2 PressPosition { get; set; }

    public Vector2 ScrollDelta { get; set; }

    /// <summary>The top-most raycast target under the pointer, or null.</summary>
    public Graphic? CurrentRaycast { get; set; }

    public SceneObject? PointerEnter { get; set; }

    public SceneObject? PointerPress { get; set; }

    /// <summary>The object hit when the press began, whether or not it handles it.</summary>
    public SceneObject? RawPointerPress { get; set; }

    public SceneObject? PointerDrag { get; set; }

    public bool Dragging { get; set; }

    public bool EligibleForClick { get; set; }

    /// <summary>Drags start only after moving past the threshold; a potential-drag handler may turn this off.</summary>
    public bool UseDragThreshold { get; set; } = true;

    public int ClickCount { get; set; }

    /// <summary>Unscaled time of the last click.</summary>
    public float ClickTime { get; set; }

    /// <summary>Objects under the pointer that received an enter (innermost first).</summary>
    public List<SceneObject> Hovered { get; } = new();

    public bool Used { get; private set; }

    public void Use() => Used = true;

    internal void Reset() => Used = false;
}
