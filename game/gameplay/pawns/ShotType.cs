/// <summary>The kind of shot that hit a pawn; it travels with every hit from the gun's logic.</summary>
public enum ShotType
{
    RAYCAST = 0,
    LASER = 1,
    BALLOON = 2,
    FIRE = 3,
}
