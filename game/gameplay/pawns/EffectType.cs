/// <summary>The power effect running on a pawn.</summary>
public enum EffectType
{
    NONE = 0,
    LASER = 1,
    BALLOON = 2,
    FIRE = 3,
}
