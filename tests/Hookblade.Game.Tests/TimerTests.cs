/*
 * Checks timers in both their forms: one given callbacks ticks itself through a routine, and one
 * given only a duration waits for its owner to call Tick. Frames last 0.5 s, so elapsed time is
 * exact and each expected value is the step count halved. Tick returns true while the timer is
 * running, including the call that rings it, and false once it has finished.
 */
using Hookblade.Platform.Hosting;
using Zavel.Timers;
using Timer = Zavel.Timers.Timer;

namespace Hookblade.GameTests;

public sealed class TimerTests
{
    [Fact]
    public void A_self_ticking_timer_rings_once_on_real_time_even_when_the_game_clock_stands_still()
    {
        using var host = new HeadlessHost { FrameTime = 0.5f };
        // This frame puts the unscaled clock at 0.5 before the timer starts, so a 2 s timer must
        // ring at 2.5.
        host.Step();
        host.Engine.Clock.TimeScale = 0f;
        var events = new List<string>();

        var timer = new Timer(2f, () => events.Add("start"), () => events.Add("ring at " + host.Engine.Clock.UnscaledTime));
        Assert.Equal(["start"], events);

        host.Step(8);

        Assert.Equal(["start", "ring at 2.5"], events);
        Assert.True(timer.Finished);
        Assert.False(timer.Started);
        Assert.False(timer.Tick());
    }

    [Fact]
    public void Reset_restarts_the_timer_and_raises_its_start_again()
    {
        using var host = new HeadlessHost { FrameTime = 0.5f };
        var starts = 0;
        var rings = 0;
        var timer = new Timer(1f, () => starts++, () => rings++);
        host.Step(4);
        Assert.Equal(1, rings);

        timer.Reset();
        // Only a running timer answers true, so this shows that Reset alone has started it again.
        Assert.True(timer.Tick());
        Assert.Equal(2, starts);
        host.Step(4);
        Assert.Equal(2, rings);
    }

    [Fact]
    public void Raw_time_keeps_growing_after_the_ring_while_normalised_time_stops_at_one()
    {
        using var host = new HeadlessHost { FrameTime = 0.5f };
        var timer = new Timer(2f);
        host.Step(7);

        // Seven frames make 3.5 s; 3.5 / 2 is 1.75, which the normalised time caps at 1.
        Assert.Equal(3.5f, timer.TimeRaw);
        Assert.Equal(1f, timer.TimeNormalized);
        Assert.True(timer.Tick()); // a manual timer rings on the owner's tick
        Assert.True(timer.Finished);
        Assert.False(timer.Tick());
    }

    [Fact]
    public void Speeding_up_shortens_the_duration_from_the_same_start()
    {
        using var host = new HeadlessHost { FrameTime = 0.5f };
        var timer = new Timer(4f);
        host.Step(4);
        Assert.Equal(0.5f, timer.TimeNormalized);

        timer.SetSpeed(2f);

        // At double speed the 4 s become 2 s, and the 2 s already elapsed now fill them
        // completely.
        Assert.Equal(1f, timer.TimeNormalized);
        Assert.True(timer.Tick());
        Assert.True(timer.Finished);
    }

    [Fact]
    public void Ringing_by_hand_raises_once_and_the_time_running_out_raises_nothing_more()
    {
        using var host = new HeadlessHost { FrameTime = 0.5f };
        var rings = 0;
        var timer = new Timer(2f, () => { }, () => rings++);
        host.Step(2);

        timer.Ring();
        Assert.True(timer.Finished);
        Assert.Equal(1, rings);
        // Five more seconds carry the clock well past the 2 s at which the timer would have rung
        // by itself.
        host.Step(10);

        Assert.Equal(1, rings);
        Assert.Equal(0, host.Engine.Routines.RunningCount);
    }

    [Fact]
    public void A_timer_whose_host_went_with_its_scene_ticks_itself_again_when_restarted()
    {
        using var host = new HeadlessHost { FrameTime = 0.5f };
        host.Engine.Scenes.Register("A", _ => { });
        host.Engine.Scenes.Register("B", _ => { });
        host.Engine.Scenes.Load("A");
        host.Step();
        var rings = 0;
        var timer = new Timer(1f, () => { }, () => rings++);
        host.Engine.Scenes.Load("B");
        host.Step(4);
        // Two seconds have passed for a 1 s timer, so its ticking stopped when scene A was left.
        Assert.Equal(0, rings);

        timer.Start();
        // Two frames are exactly 1 s: the ring comes on the frame that reaches the duration, not
        // the one after.
        host.Step(2);

        Assert.Equal(1, rings);
    }
}
