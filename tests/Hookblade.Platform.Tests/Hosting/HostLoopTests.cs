/*
 * Checks the order in which the host loop pumps a frame device, applies its reports, runs
 * component steps and presents. A scripted Device and a Watcher component write to one shared
 * list, so the order of entries is the order of calls. The second test lays a RecordingInput over
 * an attached device and reads back the frames it kept.
 */
using System.Numerics;
using Hookblade.Platform.Hosting;
using Hookblade.Platform.Input;
using Hookblade.Platform.Scenes;

namespace Hookblade.Platform.Tests.Hosting;

public sealed class HostLoopTests
{
    /// <summary>Notes when the frame's steps run and what they see, between the device's pump and present.</summary>
    private sealed class Watcher : Component
    {
        /// <summary>
        /// Must be set before the first step, because the callbacks below write to it without a
        /// null check.
        /// </summary>
        public List<string>? Order { get; set; }

        protected override void OnFrame()
        {
            var engine = Engine;
            Order!.Add($"frame {engine.Screen.Width}x{engine.Screen.Height}@{engine.Screen.DensityScale} paused={engine.IsAppPaused} down={engine.Input.PointerDown}");
        }

        protected override void OnAppPause(bool paused) => Order!.Add(paused ? "pause" : "resume");
    }

    /// <summary>A window's part: each pump reports the next of its scripted frames.</summary>
    private sealed class Device(List<string> order, params Action<InputFrame>[] frames) : IFrameDevice
    {
        private int pumped;

        /// <summary>
        /// Turns true as soon as the last scripted frame has been pumped. One more Pump would index
        /// past the end of the array, so a test steps at most as many times as it has frames.
        /// </summary>
        public bool CloseRequested => pumped >= frames.Length;

        public void Pump(InputFrame input)
        {
            order.Add("pump");
            frames[pumped++](input);
        }

        public void Present() => order.Add("present");
    }

    [Fact]
    public void The_device_is_pumped_before_the_frame_its_reports_apply_before_any_step_and_it_presents_after()
    {
        using var host = new HeadlessHost();
        var order = new List<string>();
        new SceneObject("Watcher").AddComponent<Watcher>().Order = order;
        var shown = new List<bool>();
        host.Engine.Social.Initialize(() => { }, shown.Add);
        var device = new Device(
            order,
            f => { f.PointerHeld = f.PointerPressed = true; f.Screen = new ScreenShape(400, 700, 2f); },
            f => { f.Paused = true; f.Fullscreen = true; },
            f => f.Paused = false);
        host.Loop.Attach(device);

        host.Step(3);

        // Only the first frame reports a size, and the later ones keep 400x700@2. The press also
        // lasts one frame, so down is False from the second on. The pause and resume callbacks
        // come before the frame step that sees the new state, and a paused app still gets its
        // frame.
        Assert.Equal(
            [
                "pump", "frame 400x700@2 paused=False down=True", "present",
                "pump", "pause", "frame 400x700@2 paused=True down=False", "present",
                "pump", "resume", "frame 400x700@2 paused=False down=False", "present",
            ],
            order);
        // Pausing reports false to the social callback and resuming reports true; the first frame,
        // which leaves Paused alone, reports nothing.
        Assert.Equal([false, true], shown);
        Assert.True(host.Engine.Settings.Fullscreen);
        Assert.True(host.Loop.CloseRequested);

        host.Loop.Detach(device);
        Assert.Null(host.Engine.Input.Source);
    }

    [Fact]
    public void A_recorder_over_the_device_keeps_what_it_reported_and_outlives_the_device()
    {
        using var host = new HeadlessHost();
        // Matches the size the device reports first, so that report counts as no change.
        host.Engine.Screen.Resize(300, 500);
        var device = new Device(
            [],
            f => f.Screen = new ScreenShape(300, 500, 1f),
            f => { f.Screen = new ScreenShape(600, 500, 1f); f[Key.W] = true; f.PointerPosition = new Vector2(5, 6); },
            f => f.Screen = new ScreenShape(600, 500, 1f));
        host.Loop.Attach(device);
        // Attached after the device, so that the recorder takes over as the input source with the
        // device's reports still reaching it.
        var recorder = RecordingInput.Attach(host.Engine);

        host.Step(3);

        // A screen is kept only on the frame where it changes: 300 to 600 wide on the second, null
        // on the two that repeat the current shape.
        Assert.Equal([null, new ScreenShape(600, 500, 1f), null], recorder.Frames.Select(f => f.Screen));
        Assert.Equal([[], [Key.W], []], recorder.Frames.Select(f => f.Keys));
        Assert.Equal(new Vector2(5, 6), recorder.Frames[1].PointerPosition);
        Assert.All(recorder.Frames, f => Assert.Equal(HeadlessHost.DefaultFrameTime, f.FrameTime));

        // The recorder is the source now, so detaching the device leaves it in place.
        host.Loop.Detach(device);
        Assert.Same(recorder, host.Engine.Input.Source);
        Assert.Null(host.Loop.Device);
    }
}
