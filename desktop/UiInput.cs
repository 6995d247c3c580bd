/*
 * Copies one frame of window state into the world's input. Feed polls Raylib on each call, so it
 * has to run once per frame before the world steps; the key pairs it walks are worked out once,
 * when the type is first used, by matching the names of two enums.
 */
using System.Numerics;
using Engine;
using KeyboardKey = Raylib_cs.KeyboardKey;
using MouseButton = Raylib_cs.MouseButton;
using Raylib = Raylib_cs.Raylib;

namespace Rampart.Desktop;

/// <summary>
/// Feeds the window's mouse and keyboard into a world's input before each frame: the left button is touch 0
/// (positions turned to bottom-left origin), keys by name, typed characters and the wheel. Turns on mouse hover
/// for UI enter and exit events.
/// </summary>
internal static class UiInput
{
    private static readonly (Key Key, KeyboardKey Native)[] s_keys = BuildKeyTable();

    public static void Feed(World world)
    {
        var input = world.Input;
        var height = Raylib.GetScreenHeight();
        var mouse = Raylib.GetMousePosition();
        // Raylib measures y from the top: in a window 720 high, a mouse y of 100 becomes 620.
        var position = new Vector2(mouse.X, height - mouse.Y);
        var down = Raylib.IsMouseButtonDown(MouseButton.Left);
        // The second test catches the frame of release: the button is up but the input still holds
        // it, so the pointer gets one last call with down false. Without it the touch would never
        // end.
        if (down || world.Input.GetMouseButton(0))
        {
            input.SetPointer(0, position, down);
        }
        else
        {
            input.SetMousePosition(position);
        }

        input.SetMouseButton(1, Raylib.IsMouseButtonDown(MouseButton.Right));
        input.SetMouseButton(2, Raylib.IsMouseButtonDown(MouseButton.Middle));
        foreach (var (key, native) in s_keys)
        {
            input.SetKey(key, Raylib.IsKeyDown(native));
        }

        // GetCharPressed takes one code point off a queue and returns 0 once it is empty, so the
        // loop drains everything typed since the last frame. Code points from 0x10000 up don't fit
        // in one char and are dropped.
        for (var c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
        {
            if (c < 0x10000)
            {
                input.AddText((char)c);
            }
        }

        var wheel = Raylib.GetMouseWheelMove();
        if (wheel != 0f)
        {
            input.AddScroll(wheel);
        }

        world.GetSystem<UiEventSystem>().MouseHover = true;
    }

    private static (Key, KeyboardKey)[] BuildKeyTable()
    {
        var table = new List<(Key, KeyboardKey)>();
        foreach (var key in Enum.GetValues<Key>())
        {
            if (key == Key.None)
            {
                continue;
            }

            // Only names that differ between the enums need a case: Alpha3 gives 3, then "Three".
            // A key whose name finds no match is left out of the table and is never fed.
            var name = key switch
            {
                >= Key.Alpha0 and <= Key.Alpha9 => Digit(key - Key.Alpha0),
                Key.Equals => "Equal",
                Key.Backquote => "Grave",
                _ => key.ToString(),
            };
            if (Enum.TryParse<KeyboardKey>(name, out var native))
            {
                table.Add((key, native));
            }
        }

        return table.ToArray();
    }

    private static string Digit(int d) => d switch
    {
        0 => "Zero",
        1 => "One",
        2 => "Two",
        3 => "Three",
        4 => "Four",
        5 => "Five",
        6 => "Six",
        7 => "Seven",
        8 => "Eight",
        _ => "Nine",
    };
}
