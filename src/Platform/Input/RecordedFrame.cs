using System.Numerics;
using Hookblade.Platform.Rendering;

namespace Hookblade.Platform.Input;

/// <summary>The screen's size in pixels and its density scale, as the game sees them.</summary>
public readonly record struct ScreenShape(int Width, int Height, float DensityScale)
{
    public static ScreenShape Of(Screen screen)
    {
        ArgumentNullException.ThrowIfNull(screen);
        return new(screen.Width, screen.Height, screen.DensityScale);
    }
}

/// <summary>
/// One frame of a recorded run: how long it lasted and what the input source reported, plus what the device
/// changed about the screen and the app's pause during the input step, which the game reacts to as input.
/// </summary>
public sealed record RecordedFrame
{
    /// <summary>Real seconds the frame lasted.</summary>
    public required float FrameTime { get; init; }

    public bool PointerHeld { get; init; }

    public bool PointerPressed { get; init; }

    public bool PointerReleased { get; init; }

    public Vector2 PointerPosition { get; init; }

    /// <summary>The keys held, in key order.</summary>
    public IReadOnlyList<Key> Keys { get; init; } = [];

    public IReadOnlyList<(int Id, Vector2 Position)> Touches { get; init; } = [];

    /// <summary>The screen as it became in this frame; none when it stayed as it was.</summary>
    public ScreenShape? Screen { get; init; }

    /// <summary>The app was paused (true) or resumed (false) in this frame; none when neither.</summary>
    public bool? Paused { get; init; }
}
