using System.Numerics;

namespace Engine;

/// <summary>Static view of the current world's input. Touch positions have their origin at the bottom left.</summary>
public static class Input
{
    private static InputState State => World.Require().Input;

    public static int TouchCount => State.Touches.Count;

    public static Touch GetTouch(int index) => State.Touches[index];

    public static IReadOnlyList<Touch> Touches => State.Touches;

    public static Vector2 MousePosition => State.MousePosition;

    public static float ScrollDelta => State.ScrollDelta;

    public static IReadOnlyList<char> TextInput => State.TextInput;

    public static bool GetKey(Key key) => State.GetKey(key);

    public static bool GetKeyDown(Key key) => State.GetKeyDown(key);

    public static bool GetKeyUp(Key key) => State.GetKeyUp(key);

    public static bool GetMouseButton(int button) => State.GetMouseButton(button);

    public static bool GetMouseButtonDown(int button) => State.GetMouseButtonDown(button);

    public static bool GetMouseButtonUp(int button) => State.GetMouseButtonUp(button);

    /// <summary>Whether the pointer with this finger id (0 for the mouse) is over a UI element that takes touches.</summary>
    public static bool IsPointerOverUi(int fingerId = 0) => State.IsPointerOverUi(fingerId);
}
