/*
 * Checks how InputState turns raw reports into presses, key edges, eased axes and fingers. Each
 * test changes a ScriptedInput, steps the host so that the changes are read as one frame, then
 * looks at the engine's input. Changes made between two steps therefore land in the same frame.
 * The frame time is fixed at 0.1 seconds, which the axis figures depend on.
 */
using System.Numerics;
using Hookblade.Platform.Hosting;
using Hookblade.Platform.Input;

namespace Hookblade.Platform.Tests.Input;

public sealed class InputStateTests
{
    /// <summary>
    /// The caller owns the returned host and has to dispose it, which each test does through its
    /// using declaration.
    /// </summary>
    private static (HeadlessHost Host, ScriptedInput Script) Start()
    {
        var host = new HeadlessHost { FrameTime = 0.1f };
        var script = new ScriptedInput();
        host.Engine.Input.Source = script;
        return (host, script);
    }

    [Fact]
    public void Pointer_presses_and_releases_show_for_one_frame()
    {
        var (host, script) = Start();
        using var _ = host;
        var input = host.Engine.Input;

        script.PressPointer(new Vector2(10, 20));
        host.Step();
        Assert.True(input.PointerDown && input.PointerHeld && !input.PointerUp);
        Assert.Equal(new Vector2(10, 20), input.PointerPosition);

        script.MovePointer(new Vector2(12, 20));
        host.Step();
        Assert.False(input.PointerDown || input.PointerUp);
        Assert.True(input.PointerHeld);

        script.ReleasePointer();
        host.Step();
        Assert.True(input.PointerUp && !input.PointerHeld);

        // A tap quicker than a frame still shows both edges.
        script.Tap(new Vector2(5, 5));
        host.Step();
        Assert.True(input.PointerDown && input.PointerUp && !input.PointerHeld);
        host.Step();
        Assert.False(input.PointerDown || input.PointerUp);
    }

    [Fact]
    public void Keys_report_the_frame_they_go_down_and_up()
    {
        var (host, script) = Start();
        using var _ = host;
        var input = host.Engine.Input;

        script.HoldKey(Key.P);
        host.Step();
        Assert.True(input.GetKeyDown(Key.P) && input.GetKey(Key.P));
        // A second step with the key still held: the down edge has to go while the held state
        // stays.
        host.Step();
        Assert.False(input.GetKeyDown(Key.P));
        Assert.True(input.GetKey(Key.P));
        script.ReleaseKey(Key.P);
        host.Step();
        Assert.True(input.GetKeyUp(Key.P) && !input.GetKey(Key.P));
    }

    [Fact]
    public void Axes_ease_toward_the_held_direction_and_snap_when_reversed()
    {
        var (host, script) = Start();
        using var _ = host;
        var input = host.Engine.Input;

        script.HoldKey(Key.D);
        host.Step();
        // The axis moves by 3 per second, so one frame of 0.1 seconds gives 0.3, while the raw
        // axis jumps straight to 1.
        Assert.Equal(0.3f, input.GetAxis("Horizontal"), 4);
        Assert.Equal(1f, input.GetAxisRaw("Horizontal"));
        // Six frames in total would add up to 1.8, so this also shows that the value is capped at
        // 1.
        host.Step(5);
        Assert.Equal(1f, input.GetAxis("Horizontal"));

        script.ReleaseKey(Key.D);
        script.HoldKey(Key.Left);
        host.Step();
        // The value was 1 before the reversal. It drops to 0 and then eases by 0.3; without the
        // snap it would still be at 0.7.
        Assert.Equal(-0.3f, input.GetAxis("Horizontal"), 4);

        script.ReleaseKey(Key.Left);
        script.HoldKey(Key.W);
        script.HoldKey(Key.S);
        host.Step();
        // With no horizontal key held, the axis eases back from -0.3 by 0.3 and lands on zero. W
        // and S are held together and cancel out, so the vertical axis stays at 0.
        Assert.Equal(-0f, input.GetAxis("Horizontal"), 4);
        Assert.Equal(0f, input.GetAxis("Vertical"));

        var error = Assert.Throws<ArgumentException>(() => input.GetAxis("Jump"));
        Assert.Contains("'Jump'", error.Message);
    }

    [Fact]
    public void The_held_mouse_is_one_finger_moving_in_density_independent_units()
    {
        var (host, script) = Start();
        using var _ = host;
        var input = host.Engine.Input;
        host.Engine.Screen.SetDensityScale(2f);

        script.PressPointer(new Vector2(100, 100));
        host.Step();
        var first = Assert.Single(input.Fingers.ToArray());
        Assert.True(first.StartedThisFrame);
        Assert.Equal(Vector2.Zero, first.ScaledDelta);

        script.MovePointer(new Vector2(110, 94));
        host.Step();
        var moved = input.Fingers[0];
        Assert.Equal(new Vector2(10, -6), moved.ScreenDelta);
        // The scaled delta is the screen delta divided by the density: (10, -6) / 2 = (5, -3).
        Assert.Equal(new Vector2(5, -3), moved.ScaledDelta);

        script.ReleasePointer();
        host.Step();
        Assert.Equal(0, input.FingerCount);
    }

    [Fact]
    public void Touches_are_fingers_tracked_by_id()
    {
        var (host, script) = Start();
        using var _ = host;
        var input = host.Engine.Input;

        script.Touch(3, new Vector2(10, 10));
        script.Touch(7, new Vector2(50, 50));
        host.Step();
        script.Lift(3);
        script.Touch(7, new Vector2(40, 55));
        script.Touch(9, new Vector2(0, 0));
        host.Step();

        var fingers = input.Fingers.ToArray();
        // Finger 3 is gone in the very frame it lifts, so 7 moves up to index 0. Its delta still
        // comes from its own last position, (50, 50) to (40, 55), because fingers are matched by
        // id and not by index.
        Assert.Equal([7, 9], fingers.Select(f => f.Id));
        Assert.Equal(new Vector2(-10, 5), fingers[0].ScreenDelta);
        Assert.True(fingers[1].StartedThisFrame);
    }
}
