namespace Engine;

/// <summary>Where a view is between hidden and shown.</summary>
public enum UiVisibility
{
    Visible = 0,
    NotVisible = 1,
    Hiding = 2,
    Showing = 3,
}
