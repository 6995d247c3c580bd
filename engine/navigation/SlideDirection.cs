namespace Engine;

/// <summary>The side a sliding view comes in from (on show) or leaves towards (on hide).</summary>
public enum SlideDirection
{
    Bottom = 0,
    Top = 1,
    Left = 2,
    Right = 3,
}
