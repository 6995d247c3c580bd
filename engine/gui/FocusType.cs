namespace Engine;

public enum FocusType
{
    /// <summary>The control never takes keyboard focus.</summary>
    Passive = 0,

    /// <summary>The control takes keyboard focus when clicked (text fields).</summary>
    Keyboard = 1,
}
