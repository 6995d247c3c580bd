using System.Numerics;
using Engine;

namespace QuenLib;

/// <summary>
/// Touch state by touch index (0 is the first touch): began, held, ended and position, in screen pixels with
/// the origin at the bottom left. The NoUI variants also ignore a touch whose finger is over a UI element or
/// whose position is on the open debug menu; the tests run in that order and stop at the first that fails.
/// </summary>
public static class InputHelper
{
    /// <summary>The touch's screen position; zero when there is no touch of that index.</summary>
    public static Vector2 GetTouchPosition(int touchIndex) =>
        HasTouch(touchIndex) ? Input.GetTouch(touchIndex).Position : Vector2.Zero;

    public static bool IsTouchDown(int touchIndex) =>
        HasTouch(touchIndex) && Input.GetTouch(touchIndex).Phase == TouchPhase.Began;

    /// <summary>The touch ended this frame; a cancelled touch is not reported.</summary>
    public static bool IsTouchUp(int touchIndex) =>
        HasTouch(touchIndex) && Input.GetTouch(touchIndex).Phase == TouchPhase.Ended;

    /// <summary>The touch began, moved or stayed still this frame.</summary>
    public static bool IsTouch(int touchIndex) => HasTouch(touchIndex) && IsHeld(Input.GetTouch(touchIndex).Phase);

    public static bool IsTouchDownNoUI(int touchIndex) => IsTouchDown(touchIndex) && IsFree(Input.GetTouch(touchIndex));

    public static bool IsTouchNoUI(int touchIndex) => IsTouch(touchIndex) && IsFree(Input.GetTouch(touchIndex));

    private static bool HasTouch(int touchIndex)
    {
        var count = Input.TouchCount;
        return count > 0 && touchIndex < count;
    }

    private static bool IsHeld(TouchPhase phase) =>
        phase is TouchPhase.Began or TouchPhase.Moved or TouchPhase.Stationary;

    /// <summary>Not over a UI element and not on the open debug menu (a scene without the menu has nothing to avoid).</summary>
    private static bool IsFree(Touch touch)
    {
        if (Input.IsPointerOverUi(touch.FingerId))
        {
            return false;
        }

        return !SingletonHelper.IsSingletonSet<CheatManager>() || !SingletonHelper.Get<CheatManager>()!.IsPointerOnCheatUI(touch.Position);
    }
}
