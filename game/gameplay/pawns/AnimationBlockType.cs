/// <summary>What holds a pawn still; while not NONE the steering gives it speed 0.</summary>
public enum AnimationBlockType
{
    NONE = 0,
    FALL = 1,
    SPAWNING = 2,
    ZOMBIE_WIN = 3,
}
