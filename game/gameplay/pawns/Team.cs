/// <summary>A pawn's side; the value indexes the crowd sets, <see cref="Pawn.LAYER_FOR_TEAM"/> and a skin's team materials.</summary>
public enum Team
{
    SURVIVOR = 0,
    ZOMBIE = 1,
    STUCK_SURVIVOR = 2,
}
