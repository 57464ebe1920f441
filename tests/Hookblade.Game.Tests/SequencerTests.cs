/*
 * Exercises the timing helpers Delayer, Looper and Timeline, along with DelayBehaviour, by
 * stepping a headless host in known frame lengths. The helpers start working inside their
 * constructors, so some callbacks have already run before the first step. Their tasks are hosted
 * by a TaskBehaviour that belongs to the current scene, so a single scene load drops whatever is
 * pending. The number type of the first argument matters: a float means seconds and an int means
 * frames.
 */
using Hookblade.Platform;
using Hookblade.Platform.Hosting;
using Hookblade.Platform.Scenes;
using Zavel.Timers;

namespace Hookblade.GameTests;

public sealed class SequencerTests
{
    [Fact]
    public void A_delay_runs_on_real_time_also_while_the_game_clock_stands_still()
    {
        using var host = new HeadlessHost { FrameTime = 0.25f };
        host.Engine.Clock.TimeScale = 0f;
        var firedAt = -1f;

        _ = new Delayer(1f, () => firedAt = host.Engine.Clock.UnscaledTime);
        // Six frames of 0.25 seconds reach 1.5 seconds, past the delay. The recorded unscaled time
        // shows that it fired at 1 and not later, though scaled time stood still.
        host.Step(6);

        Assert.Equal(1f, firedAt);
    }

    [Fact]
    public void Frame_delays_count_frames_and_an_empty_delay_fires_inside_the_constructor()
    {
        using var host = new HeadlessHost();
        host.Step();
        var fired = new List<string>();

        // One frame has already passed, so a delay of two frames fires at frame count 3.
        _ = new Delayer(2, () => fired.Add("frames at " + host.Engine.Clock.FrameCount));
        _ = new Delayer(0f, () => fired.Add("now"));
        Assert.Equal(["now"], fired);

        host.Step(3);
        Assert.Equal(["now", "frames at 3"], fired);
    }

    [Fact]
    public void A_timed_loop_reports_the_progress_of_the_step_before_and_ends_when_the_time_is_up()
    {
        using var host = new HeadlessHost { FrameTime = 0.25f };
        host.Step();
        var calls = new List<string>();

        // The first loop call comes from the constructor with progress 0. Each later step adds
        // 0.25, and the fourth calls the end in place of a loop with 1.
        var looper = new Looper(1f, p => calls.Add($"loop {p}"), () => calls.Add("start"), () => calls.Add("end"));
        Assert.Equal(["start", "loop 0"], calls);

        host.Step(3);
        Assert.Equal(["start", "loop 0", "loop 0.25", "loop 0.5", "loop 0.75"], calls);
        host.Step();
        Assert.Equal("end", calls[^1]);
        Assert.Equal(1f, looper.progress);
        host.Step(2);
        // The six calls are one start, four loops and one end. Two further steps must not add to
        // them.
        Assert.Equal(6, calls.Count);
    }

    [Fact]
    public void A_timed_loop_stands_still_with_the_game_clock()
    {
        using var host = new HeadlessHost { FrameTime = 0.25f };
        host.Engine.Clock.TimeScale = 0f;
        host.Step();
        var ended = false;

        // Unlike a Delayer, a timed loop counts scaled time, so ten frames at time scale zero
        // leave its progress at 0.
        var looper = new Looper(1f, _ => { }, end: () => ended = true);
        host.Step(10);

        Assert.False(ended);
        Assert.Equal(0f, looper.progress);
    }

    [Fact]
    public void A_frame_loop_calls_with_zero_zero_a_third_and_ends_in_the_third_frame()
    {
        using var host = new HeadlessHost();
        var calls = new List<string>();

        // The constructor and the first step both report 0, the second step reports a third, and
        // the third step ends the loop. Two thirds is never reported.
        _ = new Looper(3, p => calls.Add($"loop {p:0.###}"), end: () => calls.Add("end"));
        host.Step(2);
        Assert.Equal(["loop 0", "loop 0", "loop 0.333"], calls);
        host.Step();
        Assert.Equal(["loop 0", "loop 0", "loop 0.333", "end"], calls);
    }

    [Fact]
    public void A_condition_loop_asks_first_and_can_end_at_once()
    {
        using var host = new HeadlessHost { FrameTime = 0.25f };
        host.Step();
        var calls = new List<string>();
        _ = new Looper(() => false, _ => calls.Add("loop"), () => calls.Add("start"), () => calls.Add("end"));
        Assert.Equal(["start", "end"], calls);

        var remaining = 2;
        var times = new List<float>();
        // The condition is asked before each call and lowers the counter each time: 2 and 1 pass,
        // 0 fails. That leaves two calls, one in the constructor at time 0 and one a frame later
        // at 0.25.
        _ = new Looper(() => remaining-- > 0, times.Add);
        host.Step(3);
        Assert.Equal([0f, 0.25f], times);
    }

    [Fact]
    public void Stopping_a_loop_skips_its_end()
    {
        using var host = new HeadlessHost();
        var ended = false;
        var loops = 0;
        var looper = new Looper(10f, _ => loops++, end: () => ended = true);
        host.Step();

        looper.Stop();
        host.Step(5);
        // Stopping a loop that has already stopped must do no harm.
        looper.Stop();

        // One loop call comes from the constructor and one from the single step before the stop.
        Assert.Equal(2, loops);
        Assert.False(ended);
        Assert.True(looper.task.IsDone);
    }

    [Fact]
    public void A_timeline_fires_due_events_in_order_and_never_those_past_its_end()
    {
        using var host = new HeadlessHost { FrameTime = 0.25f };
        host.Step();
        var fired = new List<string>();
        var events = new Timeline.Event[]
        {
            new(0f, () => fired.Add("zero")),
            new(0.5f, () => fired.Add("half")),
            new(2f, () => fired.Add("late")),
        };

        var timeline = new Timeline(1f, events);
        Assert.Equal(["zero"], fired);
        // The event at 0.5 is expected in the first step after construction, and the timeline
        // itself is done in the fourth.
        host.Step();
        Assert.Equal(["zero", "half"], fired);
        host.Step(2);
        Assert.False(timeline.task.IsDone);
        host.Step();
        Assert.True(timeline.task.IsDone);
        Assert.Equal(["zero", "half"], fired);
        // This event is due at 2 seconds on a timeline that lasts 1, so it stays unexecuted after
        // the end.
        Assert.False(events[2].executed);

        // The event has already run, so triggering it by hand must not call its action again.
        events[0].Trigger();
        Assert.Equal(2, fired.Count);
    }

    [Fact]
    public void A_single_scene_load_drops_pending_sequencers_and_the_next_one_gets_a_fresh_host()
    {
        using var host = new HeadlessHost();
        host.Engine.Scenes.Register("A", _ => { });
        host.Engine.Scenes.Register("B", _ => { });
        host.Engine.Scenes.Load("A");
        host.Step();
        var fired = new List<string>();
        _ = new Delayer(0.5f, () => fired.Add("delay"));
        _ = new Looper(1f, _ => { }, end: () => fired.Add("loop end"));
        _ = new Timeline(1f, [new Timeline.Event(0.5f, () => fired.Add("event"))]);
        // Keeps the task host of scene A, to check later that it died with the scene and that a
        // new one was made in B.
        var oldHost = TaskBehaviour.Instance;
        Assert.Equal("A", oldHost.Object.Scene!.Name);

        host.Engine.Scenes.Load("B");
        // Two seconds outlast all three pending helpers, so an empty list means they were dropped
        // and not merely late.
        host.StepSeconds(2f);

        Assert.Empty(fired);
        Assert.False(oldHost.IsAlive());
        _ = new Delayer(1, () => fired.Add("fresh"));
        Assert.Equal("B", TaskBehaviour.Instance.Object.Scene!.Name);
        host.Step();
        Assert.Equal(["fresh"], fired);
    }

    [Fact]
    public void A_delay_behaviour_enables_its_target_after_its_delay()
    {
        using var host = new HeadlessHost { FrameTime = 0.25f };
        var obj = new SceneObject("door");
        var target = obj.AddComponent<Looked>();
        target.Enabled = false;
        var delay = obj.AddComponent<DelayBehaviour>();
        delay.target = target;
        delay.delay = 1f;

        // Four frames of 0.25 seconds add up to the delay, but the target is still off then and
        // comes on in the fifth.
        host.Step(4);
        Assert.False(target.Enabled);
        host.Step();
        Assert.True(target.Enabled);
    }

    /// <summary>
    /// An empty component that gives the delay something to enable.
    /// </summary>
    private sealed class Looked : Component;
}
