using System.Numerics;

namespace Engine;

/// <summary>
/// The event of the current GUI pass. <see cref="MousePosition"/> is in the current GUI space: virtual units
/// after <see cref="Gui.Matrix"/>, relative to the current group, area or scroll view, origin top left.
/// </summary>
public sealed class GuiEvent
{
    internal Vector2 ScreenPosition;

    public GuiEventType Type { get; internal set; }

    /// <summary>Mouse button (0 for touches).</summary>
    public int Button { get; internal set; }

    /// <summary>Key of a key-down event (<see cref="Key.None"/> for typed characters).</summary>
    public Key KeyCode { get; internal set; }

    /// <summary>Typed character of a key-down event ('\0' for other keys).</summary>
    public char Character { get; internal set; }

    /// <summary>Mouse movement (drag) or wheel steps (scroll, positive down), in screen pixels or steps.</summary>
    public Vector2 Delta { get; internal set; }

    public Vector2 MousePosition => GuiSystem.Active?.ScreenToLocal(ScreenPosition) ?? ScreenPosition;

    public bool IsMouse => Type is GuiEventType.MouseDown or GuiEventType.MouseUp or GuiEventType.MouseDrag or GuiEventType.ScrollWheel;

    public bool IsKey => Type == GuiEventType.KeyDown;

    /// <summary>Marks the event taken; later controls see <see cref="GuiEventType.Used"/>.</summary>
    public void Use()
    {
        if (Type is not (GuiEventType.Layout or GuiEventType.Repaint))
        {
            Type = GuiEventType.Used;
        }
    }

    /// <summary>The event of the running GUI pass.</summary>
    public static GuiEvent Current => GuiSystem.Active?.Event ?? throw new InvalidOperationException("There is no GUI event outside OnGui");

    internal void Set(GuiEventType type, Vector2 screen, Vector2 delta, Key key, char character)
    {
        Type = type;
        ScreenPosition = screen;
        Delta = delta;
        KeyCode = key;
        Character = character;
        Button = 0;
    }
}
