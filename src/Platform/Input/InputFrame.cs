using System.Numerics;

namespace Hookblade.Platform.Input;

/// <summary>
/// What a source reports for one frame: the pointer, keys and touches, from which the input state derives presses,
/// releases and finger movement, and what the device itself did (the screen it shows, the app going to the background
/// or coming back, fullscreen toggled by a key), which the engine applies as the frame's input before any step runs.
/// </summary>
public sealed class InputFrame
{
    public const int MaxTouches = 10;

    private readonly bool[] keys = new bool[KeyCount];
    private readonly (int Id, Vector2 Position)[] touches = new (int, Vector2)[MaxTouches];

    internal static int KeyCount { get; } = Enum.GetValues<Key>().Length;

    /// <summary>The primary pointer (left mouse button or first touch) is held.</summary>
    public bool PointerHeld { get; set; }

    /// <summary>The pointer went down during the frame, even if it came up again before its end.</summary>
    public bool PointerPressed { get; set; }

    /// <summary>The pointer came up during the frame.</summary>
    public bool PointerReleased { get; set; }

    /// <summary>Pixels from the bottom-left corner of the screen.</summary>
    public Vector2 PointerPosition { get; set; }

    public int TouchCount { get; private set; }

    /// <summary>Real seconds the frame lasts; set by the engine before the source fills the frame.</summary>
    public float FrameTime { get; internal set; }

    /// <summary>The screen the device shows now; none when the source does not say (a script, a headless run).</summary>
    public ScreenShape? Screen { get; set; }

    /// <summary>The app went to the background (true) or came back (false) in this frame; none when neither.</summary>
    public bool? Paused { get; set; }

    /// <summary>The player turned fullscreen on (true) or off (false) at the device in this frame; none when not.</summary>
    public bool? Fullscreen { get; set; }

    public bool this[Key key]
    {
        get => keys[(int)key];
        set => keys[(int)key] = value;
    }

    public (int Id, Vector2 Position) GetTouch(int index) =>
        index < TouchCount ? touches[index] : throw new ArgumentOutOfRangeException(nameof(index));

    /// <summary>Adds a finger on the screen; fingers beyond <see cref="MaxTouches"/> are ignored.</summary>
    public void AddTouch(int id, Vector2 position)
    {
        if (TouchCount < MaxTouches)
        {
            touches[TouchCount++] = (id, position);
        }
    }

    /// <summary>Copies everything a source reported into <paramref name="other"/>, over what it held.</summary>
    public void CopyTo(InputFrame other)
    {
        ArgumentNullException.ThrowIfNull(other);
        Array.Copy(keys, other.keys, keys.Length);
        Array.Copy(touches, other.touches, TouchCount);
        other.TouchCount = TouchCount;
        other.PointerHeld = PointerHeld;
        other.PointerPressed = PointerPressed;
        other.PointerReleased = PointerReleased;
        other.PointerPosition = PointerPosition;
        other.Screen = Screen;
        other.Paused = Paused;
        other.Fullscreen = Fullscreen;
    }

    internal void Clear()
    {
        Array.Clear(keys);
        TouchCount = 0;
        PointerHeld = false;
        PointerPressed = false;
        PointerReleased = false;
        Screen = null;
        Paused = null;
        Fullscreen = null;
    }
}
