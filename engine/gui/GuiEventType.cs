namespace Engine;

/// <summary>The kind of an immediate-mode GUI pass.</summary>
public enum GuiEventType
{
    /// <summary>Controls report their sizes; nothing is drawn or handled.</summary>
    Layout = 0,

    /// <summary>Controls draw.</summary>
    Repaint = 1,
    MouseDown = 2,
    MouseUp = 3,
    MouseDrag = 4,
    KeyDown = 5,
    ScrollWheel = 6,

    /// <summary>A control took the event; others ignore it.</summary>
    Used = 7,
}
