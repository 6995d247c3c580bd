namespace Engine;

/// <summary>How a tween repeats: from the start each time, back and forth, or adding its change each loop.</summary>
public enum LoopType
{
    Restart,
    Yoyo,
    Incremental,
}
