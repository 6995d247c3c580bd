/// <summary>The heavy obstacles a falling trap drops; each has its own blow tunables.</summary>
public enum ObstacleType
{
    Ball = 0,
    Log = 1,
    Billboard = 2,
    Brick = 3,
    LargeBrick = 4,
}
