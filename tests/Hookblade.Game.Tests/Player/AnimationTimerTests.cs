/*
 * Checks AnimationTimer, which turns the progress of one named animator state into a reading from
 * 0 to 1 and a Tick that tells whether to go on. The shared machine idles, attacks on a trigger
 * for 2 s, then moves on to walking when the clip ends. Frames last 0.1 s, so one step is 0.05 of
 * the attack and 0.1 of a loop.
 */
using Hookblade.Platform.Animation;
using Hookblade.Platform.Hosting;
using Hookblade.Platform.Scenes;
using Zavel.Timers;

namespace Hookblade.GameTests.Player;

public sealed class AnimationTimerTests : IDisposable
{
    private readonly HeadlessHost host = new() { FrameTime = 0.1f };
    private readonly AnimationStateMachine machine;

    public AnimationTimerTests()
    {
        var controller = new AnimationController("Titan")
            .AddParameter("Attack", ParameterKind.Trigger)
            .AddState("Idle", new AnimationClip("Idle", 1f, looping: true))
            .AddState("Attack", new AnimationClip("Attack", 2f))
            .AddState("Walk", new AnimationClip("Walk", 1f, looping: true))
            .AddTransition("Idle", new AnimationTransition("Attack", new TransitionCondition("Attack", ConditionMode.If)))
            .AddTransition("Attack", new AnimationTransition("Walk") { ExitTime = 1f });
        machine = new AnimationStateMachine { Controller = controller };
        new SceneObject("Titan").AddComponent(machine);
    }

    public void Dispose() => host.Dispose();

    [Fact]
    public void A_padded_timer_reads_0_before_and_through_its_lead_in_then_the_rest_and_1_once_left()
    {
        var timer = new AnimationTimer(machine, "Base Layer.Attack", 0.2f);
        host.Step(3);
        Assert.Equal(0f, timer.TimeNormalized);
        Assert.True(timer.Tick());

        machine.SetTrigger("Attack");
        host.Step(4);
        Assert.True(machine.GetCurrentState().IsName("Attack"));
        // One of the four frames goes to entering the state, and the other three give 0.3 s of 2
        // s.
        Assert.Equal(0.15f, machine.GetCurrentState().NormalizedTime, 4);
        Assert.Equal(0f, timer.TimeNormalized);

        host.Step(9);
        Assert.Equal(0.6f, machine.GetCurrentState().NormalizedTime, 4);
        // The lead-in is a share of the clip, and the rest is stretched over 0 to 1: (0.6 - 0.2) /
        // 0.8 = 0.5. The raw time is that share of the 2 s clip.
        Assert.Equal(0.5f, timer.TimeNormalized, 4);
        Assert.Equal(1f, timer.TimeRaw, 4);
        Assert.True(timer.Tick());

        host.Step(9);
        Assert.True(machine.GetCurrentState().IsName("Walk"));
        Assert.Equal(1f, timer.TimeNormalized);
        Assert.Equal(2f, timer.TimeRaw);
        // Tick returns true once more after the end, so a loop driven by it gets a last pass at 1.
        Assert.True(timer.Tick());
        Assert.False(timer.Tick());
        Assert.False(timer.Tick());
    }

    [Fact]
    public void A_looping_state_reads_1_from_the_end_of_its_first_loop()
    {
        var timer = new AnimationTimer(machine, "Idle", 0f);
        host.Step(5);
        Assert.Equal(0.5f, timer.TimeNormalized, 4);
        // Eleven frames make 1.1 loops, yet the timer holds at 1 instead of wrapping to 0.1.
        host.Step(6);
        Assert.Equal(1f, timer.TimeNormalized);
        Assert.True(timer.Tick());
        Assert.False(timer.Tick());
    }
}
