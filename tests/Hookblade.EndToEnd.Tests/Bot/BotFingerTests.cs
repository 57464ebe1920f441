/*
 * Drives a BotFinger frame by frame on a 540 by 960 screen and checks the pointer input it writes.
 * Each test asks for drags or taps and then calls Next, which has the finger fill one InputFrame
 * and moves the shared clock on. The order matters: a request must come before the Next that
 * should show it.
 */
using System.Numerics;
using Hookblade.Bot;
using Hookblade.Platform.Input;

namespace Hookblade.EndToEnd.Tests.Bot;

public sealed class BotFingerTests
{
    private const float Frame = 1f / 60f;
    private static readonly Vector2 Screen = new(540f, 960f);

    private readonly BotFinger finger = new();
    private float time;

    /// <summary>
    /// The clock advances after the write, so once this returns, the frame's own time is time -
    /// Frame.
    /// </summary>
    private InputFrame Next()
    {
        var frame = new InputFrame();
        finger.Write(frame, time, time, Screen);
        time += Frame;
        return frame;
    }

    [Theory]
    [InlineData(1f, 0.25f)] // a small drag: held until a lift is too late to be a tap
    [InlineData(25f, 0f)] // a long drag: far enough from the press at once
    public void A_tap_asked_for_during_a_drag_lifts_the_finger_first_and_that_lift_is_no_tap(float pixelsPerFrame, float earliestLift)
    {
        finger.Drag(Vector2.UnitX);
        var press = Next();
        Assert.True(press is { PointerPressed: true, PointerHeld: true });
        var pressedAt = press.PointerPosition;

        var tapAt = new Vector2(100f, 700f);
        finger.Tap(tapAt);
        InputFrame frame;
        do
        {
            finger.Drag(new Vector2(pixelsPerFrame, 0f));
            frame = Next();
        }
        while (frame.PointerHeld);

        Assert.True(frame is { PointerReleased: true, PointerPressed: false });
        // The small tolerance absorbs the rounding error of adding 1/60 again and again.
        Assert.True(time - Frame >= earliestLift - 1e-4f);
        // Either condition keeps the lift from counting as a tap. At 25 pixels a frame a single
        // drag already passes 15, so that case may lift with no wait.
        Assert.True(time - Frame >= 0.25f - 1e-4f || Vector2.Distance(frame.PointerPosition, pressedAt) >= 15f);

        var tap = Next();
        Assert.True(tap is { PointerPressed: true, PointerReleased: true, PointerHeld: false });
        Assert.Equal(tapAt, tap.PointerPosition);
        Assert.False(finger.TapPending);
    }

    [Fact]
    public void A_long_drag_keeps_the_finger_on_the_screen_and_starts_again_from_the_middle()
    {
        var lifts = 0;
        for (var i = 0; i < 120; i++)
        {
            finger.Drag(new Vector2(30f, -12f));
            var frame = Next();
            Assert.InRange(frame.PointerPosition.X, 0f, Screen.X);
            Assert.InRange(frame.PointerPosition.Y, 0f, Screen.Y);
            if (frame.PointerReleased)
            {
                lifts++;
                Assert.False(frame.PointerHeld);
                finger.Drag(new Vector2(30f, -12f));
                var again = Next();
                Assert.True(again is { PointerPressed: true, PointerHeld: true });
                Assert.Equal(Screen * 0.5f, again.PointerPosition);
            }
        }

        // Starting at x 270 and moving 30 a frame, the finger reaches the edge at 540 in about 9
        // frames, so 120 iterations need several lifts. The bounds are loose and don't fix an
        // exact count.
        Assert.InRange(lifts, 3, 60);
    }
}
