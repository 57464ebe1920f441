using Hookblade.Platform.Input;
using Raylib_cs;

namespace Hookblade.Platform.Desktop;

/// <summary>
/// Reads the mouse and the keyboard from the window into the view's screen points (y up). The held left button
/// is the finger: Raylib's touch points are not read, since on the desktop they only mirror the left button.
/// Its presses and releases are counted as they arrive (<see cref="MouseButtonHook"/>), so a click whose press and
/// release fall between two frames is one tap. Keys come from their held state and from the queue of presses
/// since the last frame, so a key pressed and released between two frames still shows as held for one.
/// </summary>
internal sealed class RaylibInput
{
    private static readonly (Key Key, KeyboardKey Raylib)[] KeyMap = BuildKeyMap();

    // The window library's queue holds at most 16 presses a frame.
    private readonly List<KeyboardKey> pressed = new(16);

    /// <summary>The key went down since the last frame, however briefly.</summary>
    public bool WasPressed(KeyboardKey key) => pressed.Contains(key);

    private readonly ViewPointer pointer = new();

    public void Fill(InputFrame frame, PortraitView view)
    {
        pressed.Clear();
        for (var key = Raylib.GetKeyPressed(); key != 0; key = Raylib.GetKeyPressed())
        {
            pressed.Add((KeyboardKey)key);
        }

        var (presses, releases) = MouseButtonHook.Take();
        pointer.Fill(frame, view, Raylib.IsMouseButtonDown(MouseButton.Left), presses, releases, Raylib.GetMousePosition());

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
