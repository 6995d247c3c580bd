/*
 * Says whether a spline follower's percent rises (Forward) or falls (Backward) as it moves.
 */
namespace Engine;

public enum SplineDirection
{
    Forward,
    Backward,
}
