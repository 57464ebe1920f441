/*
 * Records a scripted session on one host, replays it on a second and demands that the game could
 * read the same things on each frame. The recording side steps through eight input changes with
 * uneven frame times, and Seen turns the state after each step into a line of text. The replay
 * side takes each frame time from the recording before it steps. Comparing the two lists of lines
 * then finds any difference in clock, pointer, keys, axis, fingers, screen or pause state.
 */
using System.Numerics;
using Hookblade.Platform.Hosting;
using Hookblade.Platform.Input;

namespace Hookblade.Platform.Tests.Input;

public sealed class ReplayInputTests
{
    /// <summary>What the game could read of one frame's input, screen and clock.</summary>
    private static string Seen(Platform.Engine engine)
    {
        var input = engine.Input;
        var keys = string.Join(",", Enum.GetValues<Key>().Where(input.GetKey));
        // Fingers are written in the order the engine lists them, so a replay that only changed
        // their order would fail too.
        var fingers = string.Join(",", input.Fingers.ToArray().Select(f => $"{f.Id}@{f.ScreenPosition}/{f.ScreenDelta}/{f.StartedThisFrame}"));
        return $"{engine.Clock.UnscaledTimeExact} {input.PointerHeld}{input.PointerDown}{input.PointerUp} {input.PointerPosition} [{keys}] "
            + $"{input.GetAxis(InputState.HorizontalAxis)} [{fingers}] {engine.Screen.Width}x{engine.Screen.Height}@{engine.Screen.DensityScale} {engine.IsAppPaused}";
    }

    /// <summary>A device that also reports the screen it shows and the app hidden and shown, as the window does.</summary>
    private sealed class Device(Platform.Engine engine, ScriptedInput script) : IInputSource
    {
        public void Fill(InputFrame frame)
        {
            script.Fill(frame);
            // The count has already moved on when the source is filled: it is 1 during the first
            // step, so 4 here is index 3 in the recorded frames.
            var count = engine.Clock.FrameCount;
            frame.Screen = count >= 4 ? new ScreenShape(800, 600, 2f) : new ScreenShape(300, 500, 1f);
            // Null means nothing to report, so the pause set on frame 5 lasts through frame 6
            // until frame 7 lifts it.
            frame.Paused = count switch
            {
                5 => true,
                7 => false,
                _ => null,
            };
        }
    }

    [Fact]
    public void A_replay_feeds_the_game_exactly_what_the_recorded_device_did_frame_by_frame()
    {
        using var recording = new HeadlessHost();
        var shown = new List<bool>();
        recording.Engine.Social.Initialize(() => { }, shown.Add);
        var script = new ScriptedInput();
        recording.Engine.Input.Source = new Device(recording.Engine, script);
        recording.Engine.Screen.Resize(300, 500);
        // The recorder goes on after the source and the starting size are set, so it wraps the
        // device and notes 300x500 as its start screen.
        var recorder = RecordingInput.Attach(recording.Engine);
        // One time for each step below, so both arrays must keep the same length. The uneven
        // values, with a zero and a half second among them, would show up a replay that ran at a
        // fixed rate.
        var frameTimes = new[] { 0.016f, 0.5f, 0f, 0.033333f, 0.02f, 0.1f, 0.016f, 0.016f };
        var steps = new Action[]
        {
            () => script.Tap(new Vector2(10, 20)),
            () => { script.PressPointer(new Vector2(30.25f, 40)); script.HoldKey(Key.D); },
            () => script.MovePointer(new Vector2(31.7f, 42.1f)),
            () => { script.ReleasePointer(); script.Touch(3, new Vector2(5, 6)); script.Touch(1, new Vector2(7, 8)); },
            () => { script.Touch(3, new Vector2(9, 6)); script.HoldKey(Key.Left); },
            () => { script.Lift(3); script.ReleaseKey(Key.D); },
            () => script.Lift(1),
            () => script.ReleaseKey(Key.Left),
        };
        var recorded = new List<string>();
        for (var i = 0; i < steps.Length; i++)
        {
            steps[i]();
            recording.FrameTime = frameTimes[i];
            recording.Step();
            recorded.Add(Seen(recording.Engine));
        }

        using var replaying = new HeadlessHost();
        // The second host begins at the recording's size, because frames hold a screen only when
        // it changes and the first change comes at index 3.
        replaying.Engine.Screen.Resize(300, 500);
        var replay = new ReplayInput(recorder.Frames, recorder.StartScreen);
        replaying.Engine.Input.Source = replay;
        var played = new List<string>();
        // The frame time has to be read and set before the step that consumes the frame. The loop
        // ends when the recording runs out, and a further step throws, as the last assertion
        // checks.
        while (replay.TryGetNextFrameTime(out var frameTime))
        {
            replaying.FrameTime = frameTime;
            replaying.Step();
            played.Add(Seen(replaying.Engine));
        }

        Assert.Equal(recorded, played);
        Assert.Equal(new ScreenShape(300, 500, 1f), recorder.StartScreen);
        Assert.Equal([null, null, null, new ScreenShape(800, 600, 2f), null, null, null, null], recorder.Frames.Select(f => f.Screen));
        Assert.Equal([null, null, null, null, true, null, false, null], recorder.Frames.Select(f => f.Paused));
        Assert.Equal([false, true], shown);
        Assert.Throws<InvalidOperationException>(() => replaying.Step());
    }
}
