using System.Numerics;
using Hookblade.Platform.Input;

namespace Hookblade.Bot;

/// <summary>
/// The bot's one finger on the screen. It holds a drag to turn the view, lifts to tap, and puts itself back
/// in the middle before it runs off the screen. A lift is never quick and short enough to read as a tap, since
/// the runner throws its hook at every tap.
/// </summary>
internal sealed class BotFinger
{
    /// <summary>A lift this much later after the press than the runner's tap limit is no tap.</summary>
    private const float SafeLiftSeconds = PlayerController.TapSeconds + 0.05f;

    /// <summary>A lift this much farther from the press than the runner's tap limit is no tap.</summary>
    private const float SafeLiftPixels = PlayerController.TapPixels + 5f;

    /// <summary>How close to the screen's edge, as a share of its size, the finger may drag before it moves back.</summary>
    private const float EdgeShare = 0.1f;

    private Vector2 position;
    private Vector2 pressedAt;
    private float pressedTime;
    private float pressedRealTime;
    private Vector2 drag;
    private Vector2? tap;

    public bool Held { get; private set; }

    /// <summary>Whether a tap asked for has not been made yet.</summary>
    public bool TapPending => tap is not null;

    /// <summary>Moves the finger by <paramref name="pixels"/> in this frame, pressing it first if it is up.</summary>
    public void Drag(Vector2 pixels) => drag += pixels;

    /// <summary>Taps <paramref name="at"/> as soon as the finger is up: a press and a release within one frame.</summary>
    public void Tap(Vector2 at) => tap = at;

    /// <summary>Reports this frame's touch, at game time <paramref name="time"/> and real time <paramref name="realTime"/>.</summary>
    public void Write(InputFrame frame, float time, float realTime, Vector2 screen)
    {
        var move = drag;
        drag = Vector2.Zero;
        frame.PointerHeld = false;
        frame.PointerPressed = false;
        frame.PointerReleased = false;
        frame.PointerPosition = position;
        if (Held)
        {
            var next = position + move;
            var mayLift = (time - pressedTime >= SafeLiftSeconds && realTime - pressedRealTime >= SafeLiftSeconds)
                || Vector2.Distance(position, pressedAt) >= SafeLiftPixels;
            if (mayLift && (tap is not null || !Inside(next, screen)))
            {
                Held = false;
                frame.PointerReleased = true;
                return;
            }

            if (Inside(next, screen))
            {
                position = next;
            }

            frame.PointerHeld = true;
            frame.PointerPosition = position;
            return;
        }

        if (tap is { } at)
        {
            tap = null;
            position = at;
            frame.PointerPressed = true;
            frame.PointerReleased = true;
            frame.PointerPosition = at;
            return;
        }

        if (move != Vector2.Zero)
        {
            // A fresh finger has not moved yet: this frame's drag is lost, the next ones turn the view.
            Held = true;
            position = pressedAt = screen * 0.5f;
            pressedTime = time;
            pressedRealTime = realTime;
            frame.PointerPressed = true;
            frame.PointerHeld = true;
            frame.PointerPosition = position;
        }
    }

    private static bool Inside(Vector2 point, Vector2 screen)
    {
        var margin = screen * EdgeShare;
        return point.X >= margin.X && point.Y >= margin.Y && point.X <= screen.X - margin.X && point.Y <= screen.Y - margin.Y;
    }
}
