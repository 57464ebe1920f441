using System.Numerics;
using Hookblade.Platform.Input;
using Raylib_cs;

namespace Hookblade.Platform.Desktop;

/// <summary>
/// Reads the mouse and the keyboard from the window, with screen y turned to point up. The held left button
/// is the finger: Raylib's touch points are not read, since on the desktop they only mirror the left button.
/// Keys come from their held state and from the queue of presses since the last frame, so a key pressed and
/// released between two frames still shows as held for one.
/// </summary>
internal sealed class RaylibInput : IInputSource
{
    private static readonly (Key Key, KeyboardKey Raylib)[] KeyMap = BuildKeyMap();

    // The window library's queue holds at most 16 presses a frame.
    private readonly List<KeyboardKey> pressed = new(16);

    /// <summary>The key went down since the last frame, however briefly.</summary>
    public bool WasPressed(KeyboardKey key) => pressed.Contains(key);

    public void Fill(InputFrame frame)
    {
        pressed.Clear();
        for (var key = Raylib.GetKeyPressed(); key != 0; key = Raylib.GetKeyPressed())
        {
            pressed.Add((KeyboardKey)key);
        }

        var height = Raylib.GetScreenHeight();
        var mouse = Raylib.GetMousePosition();
        frame.PointerPosition = new Vector2(mouse.X, height - mouse.Y);
        frame.PointerHeld = Raylib.IsMouseButtonDown(MouseButton.Left);
        frame.PointerPressed = Raylib.IsMouseButtonPressed(MouseButton.Left);
        frame.PointerReleased = Raylib.IsMouseButtonReleased(MouseButton.Left);

        foreach (var (key, raylib) in KeyMap)
        {
            frame[key] = Raylib.IsKeyDown(raylib) || pressed.Contains(raylib);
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
