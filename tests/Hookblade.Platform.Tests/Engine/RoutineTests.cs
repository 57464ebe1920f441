/*
 * Checks how routines, iterators that yield Wait values, are started, resumed, waited for and
 * ended. Recorder.Run starts one on a component and gives back a handle; the first stretch of code
 * runs inside that call, and the later ones run as the host steps. A routine ends when its body
 * finishes or throws, when it is stopped by hand, or when its object is destroyed or deactivated.
 */
using Hookblade.Platform.Hosting;
using Hookblade.Platform.Routines;
using Hookblade.Platform.Scenes;

namespace Hookblade.Platform.Tests.Engine;

public sealed class RoutineTests
{
    [Fact]
    public void A_started_routine_runs_its_first_step_at_once_and_the_rest_in_later_frames()
    {
        using var host = new HeadlessHost();
        var owner = new SceneObject("o").AddComponent<Recorder>();
        var frames = new List<int>();

        var routine = owner.Run(Body());
        // Frame 0 is recorded before any step, so the body ran up to its first wait inside Run.
        Assert.Equal([0], frames);
        host.Step(3);

        // The two waits end in frames 1 and 2. The third step adds nothing, as the body has
        // finished.
        Assert.Equal([0, 1, 2], frames);
        Assert.True(routine.IsDone);

        IEnumerator<Wait> Body()
        {
            frames.Add(host.Engine.Clock.FrameCount);
            yield return Wait.NextFrame;
            frames.Add(host.Engine.Clock.FrameCount);
            yield return Wait.NextFrame;
            frames.Add(host.Engine.Clock.FrameCount);
        }
    }

    public static TheoryData<string, int> TimedWaits => new()
    {
        // wait, frame at which it ends with 0.25 s frames; the game clock stops after frame 2
        { "scaled", -1 },
        { "real", 4 },
    };

    [Theory]
    [MemberData(nameof(TimedWaits))]
    public void Scaled_waits_stop_with_the_game_clock_and_real_waits_do_not(string kind, int expectedFrame)
    {
        using var host = new HeadlessHost { FrameTime = 0.25f };
        var owner = new SceneObject("o").AddComponent<Recorder>();
        var endedAt = -1;
        owner.Run(Body());
        host.Step(2);
        host.Engine.Clock.TimeScale = 0f;
        // Eight frames in all, 2 s of real time, is well beyond the 1 s wait, so a scaled wait
        // still pending is held by the clock and not by too few steps.
        host.Step(6);

        Assert.Equal(expectedFrame, endedAt);

        IEnumerator<Wait> Body()
        {
            yield return kind == "real" ? Wait.ForRealSeconds(1f) : Wait.ForSeconds(1f);
            endedAt = host.Engine.Clock.FrameCount;
        }
    }

    [Fact]
    public void Conditions_and_handles_are_waited_for()
    {
        using var host = new HeadlessHost();
        var owner = new SceneObject("o").AddComponent<Recorder>();
        var open = false;
        var log = new List<string>();
        // The inner handle must exist before Outer is started, because Outer runs at once and
        // reads it for its first wait.
        var inner = owner.Run(Inner());
        var outer = owner.Run(Outer());

        // The condition is false for two frames, so neither routine moves on.
        host.Step(2);
        Assert.Empty(log);
        open = true;
        host.Step();

        // The outer routine resumes in the same pass, right after the one it waits for ends.
        Assert.Equal(["inner", "outer"], log);
        Assert.True(outer.IsDone);

        IEnumerator<Wait> Inner()
        {
            yield return Wait.Until(() => open);
            log.Add("inner");
        }

        IEnumerator<Wait> Outer()
        {
            yield return Wait.For(inner);
            log.Add("outer");
        }
    }

    [Fact]
    public void Routines_stop_with_their_object_and_can_be_stopped_by_hand()
    {
        using var host = new HeadlessHost();
        var a = new SceneObject("a").AddComponent<Recorder>();
        var b = new SceneObject("b").AddComponent<Recorder>();
        var ticks = new Dictionary<string, int> { ["a"] = 0, ["b"] = 0 };
        var ra = a.Run(Count("a"));
        var rb = b.Run(Count("b"));

        // One routine loses its object and the other is stopped through its handle. Each had
        // counted once inside Run, so both counts must stay at 1 through the three frames.
        a.Object.Destroy();
        b.StopRoutine(rb);
        host.Step(3);

        Assert.Equal(1, ticks["a"]);
        Assert.Equal(1, ticks["b"]);
        Assert.False(ra.IsRunning);
        // Checks the engine's own count as well, so that ended routines are not merely skipped but
        // no longer counted as running.
        Assert.Equal(0, host.Engine.Routines.RunningCount);

        IEnumerator<Wait> Count(string key)
        {
            // The endless loop is fine here because every turn yields; the routine can end only
            // from outside.
            while (true)
            {
                ticks[key]++;
                yield return Wait.NextFrame;
            }
        }
    }

    [Fact]
    public void A_failing_routine_surfaces_its_error_and_ends()
    {
        using var host = new HeadlessHost();
        var owner = new SceneObject("o").AddComponent<Recorder>();
        var routine = owner.Run(Body());

        // The body throws after its first wait, so the error comes out of Step and not out of Run.
        Assert.Throws<InvalidOperationException>(() => host.Step());
        Assert.True(routine.IsDone);
        // Must not throw: the failed routine is done and is not resumed.
        host.Step();

        static IEnumerator<Wait> Body()
        {
            yield return Wait.NextFrame;
            throw new InvalidOperationException("boom");
        }
    }

    [Fact]
    public void A_routine_whose_first_step_deactivates_its_object_stops()
    {
        using var host = new HeadlessHost();
        var owner = new SceneObject("o").AddComponent<Recorder>();
        var steps = 0;

        var routine = owner.Run(Body());
        // The object is active again before the next frame, so an active check made at resume time
        // would let the routine go on. The stop has to stick from the deactivation, which happened
        // inside Run before the handle was returned.
        owner.Object.SetActive(true);
        host.Step(2);

        Assert.Equal(1, steps);
        Assert.False(routine.IsRunning);

        IEnumerator<Wait> Body()
        {
            while (true)
            {
                steps++;
                owner.Object.SetActive(false);
                yield return Wait.NextFrame;
            }
        }
    }
}
