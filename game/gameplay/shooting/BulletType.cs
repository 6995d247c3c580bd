/// <summary>The current power: which shot logic the gun carries. Indexes the game settings' shot-logic templates.</summary>
public enum BulletType
{
    RAYCAST = 0,
    LASER = 1,
    BALLOON = 2,
    FIRE = 3,
}
