using System.Numerics;
using Hookblade.Platform.Input;
using Raylib_cs;

namespace Hookblade.Platform.Desktop;

/// <summary>
/// Reads the mouse and the keyboard from the window, with screen y turned to point up. The held left button
/// is the finger. Raylib's touch points are not read: on the desktop they only mirror the left button, so
/// reading both would give the same finger twice over.
/// </summary>
internal sealed class RaylibInput : IInputSource
{
    private static readonly (Key Key, KeyboardKey Raylib)[] KeyMap = BuildKeyMap();

    public void Fill(InputFrame frame)
    {
        var height = Raylib.GetScreenHeight();
        var mouse = Raylib.GetMousePosition();
        frame.PointerPosition = new Vector2(mouse.X, height - mouse.Y);
        frame.PointerHeld = Raylib.IsMouseButtonDown(MouseButton.Left);
        frame.PointerPressed = Raylib.IsMouseButtonPressed(MouseButton.Left);
        frame.PointerReleased = Raylib.IsMouseButtonReleased(MouseButton.Left);

        foreach (var (key, raylib) in KeyMap)
        {
            // A key tapped between two frames still counts as held for one.
            frame[key] = Raylib.IsKeyDown(raylib) || Raylib.IsKeyPressed(raylib);
        }
    }

    private static (Key, KeyboardKey)[] BuildKeyMap()
    {
        var map = new List<(Key, KeyboardKey)>();
        for (var k = Key.A; k <= Key.Z; k++)
        {
            map.Add((k, (KeyboardKey)((int)KeyboardKey.A + (k - Key.A))));
        }

        for (var k = Key.Digit0; k <= Key.Digit9; k++)
        {
            map.Add((k, (KeyboardKey)((int)KeyboardKey.Zero + (k - Key.Digit0))));
        }

        for (var k = Key.F1; k <= Key.F12; k++)
        {
            map.Add((k, (KeyboardKey)((int)KeyboardKey.F1 + (k - Key.F1))));
        }

        map.AddRange(
        [
            (Key.Space, KeyboardKey.Space), (Key.Enter, KeyboardKey.Enter), (Key.Escape, KeyboardKey.Escape),
            (Key.Tab, KeyboardKey.Tab), (Key.Backspace, KeyboardKey.Backspace),
            (Key.Left, KeyboardKey.Left), (Key.Right, KeyboardKey.Right), (Key.Up, KeyboardKey.Up), (Key.Down, KeyboardKey.Down),
            (Key.LeftShift, KeyboardKey.LeftShift), (Key.RightShift, KeyboardKey.RightShift),
            (Key.LeftControl, KeyboardKey.LeftControl), (Key.RightControl, KeyboardKey.RightControl),
            (Key.LeftAlt, KeyboardKey.LeftAlt), (Key.RightAlt, KeyboardKey.RightAlt),
        ]);
        return [.. map];
    }
}
