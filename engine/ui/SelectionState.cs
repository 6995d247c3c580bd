namespace Engine;

public enum SelectionState
{
    Normal = 0,

    /// <summary>The pointer is over it.</summary>
    Highlighted = 1,
    Pressed = 2,
    Disabled = 3,
}
