/// <summary>What a placed spawner puts on the route: a stuck survivor, a zombie climbing up a ledge, or one asleep.</summary>
public enum IndividualSpawnType
{
    NEUTRAL = 0,
    CLIMBING = 1,
    SLEEPING = 2,
}
