using System.Numerics;

namespace Hookblade.Platform.Input;

/// <summary>What a source reports for one frame; the input state derives presses, releases and finger movement from it.</summary>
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

    internal void Clear()
    {
        Array.Clear(keys);
        TouchCount = 0;
        PointerHeld = false;
        PointerPressed = false;
        PointerReleased = false;
    }
}
