/*
 * Selects the curve that Curves.Apply uses; unlisted values act as Linear.
 */
namespace Korvalet;

public enum CurveShape
{
    Linear = 0,
    EaseIn = 1,
    EaseOut = 2,
    EaseInOut = 3,
    CardSin = 4,
    CardSin2 = 5,
    Pulse = 6,
}
