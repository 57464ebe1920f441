using System.Numerics;
using Hookblade.Platform.Input;

namespace Hookblade.Platform.Desktop;

/// <summary>
/// Where the game draws in the window. The game is laid out for tall screens, so a window wider than tall shows
/// it as a 9:16 column of the window's full height, centred, with the sides left to a backdrop; any other window is
/// the game's whole. The engine's screen is the view, never the window.
/// </summary>
internal readonly record struct PortraitView(int X, int Width, int Height, int WindowWidth)
{
    /// <summary>The view in a window of <paramref name="width"/> x <paramref name="height"/> pixels.</summary>
    public static PortraitView In(int width, int height)
    {
        if (width <= height)
        {
            return new PortraitView(0, width, height, width);
        }

        var column = Math.Clamp((int)MathF.Round(height * 9f / 16f), 1, width);
        return new PortraitView((width - column) / 2, column, height, width);
    }

    /// <summary>The view leaves bars at the window's sides.</summary>
    public bool Pillarboxed => Width < WindowWidth;

    /// <summary>A window point (pixels from the top-left) as a screen point of the view (from its bottom-left, y up).</summary>
    public Vector2 ToScreen(Vector2 window) => new(window.X - X, Height - window.Y);

    /// <summary>Whether a window point (pixels from the left) is inside the view.</summary>
    public bool Contains(Vector2 window) => window.X >= X && window.X < X + Width;
}

/// <summary>
/// Turns the window's left button into the game's pointer for one frame: its state now, the presses and releases
/// counted since the last frame (so a click quicker than a frame is one tap), and the view it lands in. A press
/// that starts beside the view, on the bars, is nobody's: the pointer reads as up until that button lifts.
/// </summary>
internal sealed class ViewPointer
{
    private bool held;
    private bool offView;

    /// <param name="down">The button is down now.</param>
    /// <param name="presses">Presses counted since the last frame (none when nothing counts them).</param>
    /// <param name="releases">Releases counted since the last frame.</param>
    /// <param name="window">The pointer in window pixels from the top-left.</param>
    public void Fill(InputFrame frame, PortraitView view, bool down, int presses, int releases, Vector2 window)
    {
        frame.PointerPosition = view.ToScreen(window);

        // Without counts the change of state alone still gives every press that spans a frame.
        var endsOld = held && (releases > 0 || !down);
        var startsNew = presses > 0 || (down && !held);
        held = down;

        var released = false;
        if (endsOld)
        {
            // A press from the bars ends as it began, unseen.
            released = !offView;
            offView = false;
        }

        var pressed = false;
        if (startsNew)
        {
            var inView = view.Contains(window);
            pressed = inView;
            released |= inView && !down;
            offView = !inView && down;
        }

        frame.PointerHeld = down && !offView;
        frame.PointerPressed = pressed;
        frame.PointerReleased = released;
    }
}
