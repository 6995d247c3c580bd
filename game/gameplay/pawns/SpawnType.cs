/// <summary>How a pawn waits before it is woken: DEFAULT runs at once, SLEEP lies, CLIMB comes over a wall.</summary>
public enum SpawnType
{
    DEFAULT = 0,
    SLEEP = 1,
    CLIMB = 2,
}
