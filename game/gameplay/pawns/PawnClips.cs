/// <summary>The pawn's numbered clips (the <c>_ANIM_ID</c> constants of <see cref="Pawn"/>) and the rig clip each plays.</summary>
public static class PawnClips
{
    public static readonly string[] Names =
    {
        "zombie_run",
        "survivor_run",
        "climb_ladder",
        "climb_top",
        "climb_wall",
        "zombie_idle",
        "survivor_idle",
        "jump_survivor",
        "victory",
        "fall_loop",
        "scream",
        "jump_zombie",
        "sleep_knocked",
        "wake_up",
        "biting",
    };
}
