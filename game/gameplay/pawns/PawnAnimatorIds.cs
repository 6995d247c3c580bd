/*
 * Turns the pawn animator's parameter names into integer ids once, when the class is initialised,
 * so that code can address parameters without passing strings. Each id has a row in the Required
 * table, in the same order, which pairs the name with its kind. The two lists share no constants:
 * a parameter that is renamed, added or removed must be changed in both.
 */
using Engine;

/// <summary>The pawn animator's parameters, looked up by name once.</summary>
public static class PawnAnimatorIds
{
    /// <summary>
    /// The id is made from the text alone, with no controller at hand, so a misspelt name still
    /// yields an id here.
    /// </summary>
    public static readonly int Fell = Animator.StringToHash("Fell");
    public static readonly int IsWaiting = Animator.StringToHash("IsWaiting");
    public static readonly int IsZombie = Animator.StringToHash("IsZombie");
    public static readonly int AnimSpeed = Animator.StringToHash("AnimSpeed");
    public static readonly int IsClimbing = Animator.StringToHash("IsClimbing");
    public static readonly int JumpIntoHelicopter = Animator.StringToHash("JumpIntoHelicopter");
    public static readonly int AnimStateTime = Animator.StringToHash("AnimStateTime");
    public static readonly int ZombieFall = Animator.StringToHash("ZombieFall");
    /// <summary>
    /// The one Int in the table, so it takes a whole number where its neighbours take a flag, a
    /// float or a trigger.
    /// </summary>
    public static readonly int SpawnType = Animator.StringToHash("SpawnType");
    /// <summary>
    /// Despite the "Is", Required lists this as a Trigger: it is fired, not held true or false like
    /// IsZombie.
    /// </summary>
    public static readonly int IsDefeated = Animator.StringToHash("IsDefeated");
    public static readonly int IsDefeatedLast = Animator.StringToHash("IsDefeatedLast");
    public static readonly int StandUpLast = Animator.StringToHash("StandUpLast");
    public static readonly int DefeatAnimMult = Animator.StringToHash("DefeatAnimMult");
    /// <summary>
    /// Also a Trigger, in spite of its Bool-like name.
    /// </summary>
    public static readonly int IsEating = Animator.StringToHash("IsEating");
    /// <summary>
    /// Separate from IsClimbing, which is a Bool; the two ids are not interchangeable.
    /// </summary>
    public static readonly int IsClimbingWallTrigger = Animator.StringToHash("IsClimbingWallTrigger");
    public static readonly int ZombieClimbingOffset = Animator.StringToHash("ZombieClimbingOffset");

    /// <summary>Every parameter the pawn controller must define, with its kind.</summary>
    public static readonly (string Name, AnimatorParameterType Type)[] Required =
    {
        ("Fell", AnimatorParameterType.Bool),
        ("IsWaiting", AnimatorParameterType.Bool),
        ("IsZombie", AnimatorParameterType.Bool),
        ("AnimSpeed", AnimatorParameterType.Float),
        ("IsClimbing", AnimatorParameterType.Bool),
        ("JumpIntoHelicopter", AnimatorParameterType.Trigger),
        ("AnimStateTime", AnimatorParameterType.Float),
        ("ZombieFall", AnimatorParameterType.Trigger),
        ("SpawnType", AnimatorParameterType.Int),
        ("IsDefeated", AnimatorParameterType.Trigger),
        ("IsDefeatedLast", AnimatorParameterType.Trigger),
        ("StandUpLast", AnimatorParameterType.Trigger),
        ("DefeatAnimMult", AnimatorParameterType.Float),
        ("IsEating", AnimatorParameterType.Trigger),
        ("IsClimbingWallTrigger", AnimatorParameterType.Trigger),
        ("ZombieClimbingOffset", AnimatorParameterType.Float),
    };
}
