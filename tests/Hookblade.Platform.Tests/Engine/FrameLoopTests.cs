/*
 * Checks the engine's frame loop: the order of phases in a frame, fixed physics steps, both
 * clocks, pause notices and actions queued for the next frame. Each test sets the length of a
 * frame or takes the default, advances the host by hand and compares what Recorder or TimeProbe
 * wrote down. A frame runs the frame step, then zero or more physics steps of 0.02 s, then waiting
 * routines, then the after-frame step. Queued scene loads are carried out within a frame too,
 * before the new components' first step.
 */
using Hookblade.Platform.Hosting;
using Hookblade.Platform.Routines;
using Hookblade.Platform.Scenes;

namespace Hookblade.Platform.Tests.Engine;

public sealed class FrameLoopTests
{
    [Fact]
    public void A_frame_runs_its_phases_in_order()
    {
        // At 0.04 s a frame holds two physics steps, which lets the test see the routine resume
        // between them.
        using var host = new HeadlessHost { FrameTime = 0.04f };
        var journal = new Journal();
        var scenes = host.Engine.Scenes;
        scenes.Register("S", _ =>
        {
            var r = new SceneObject("o").AddComponent<Recorder>();
            r.Journal = journal;
        });
        scenes.SceneLoaded += (_, _) => journal.Add("loaded");
        scenes.Load("S");
        host.Step();
        var recorder = scenes.FindActive<Recorder>()!;
        // The routine runs up to its first wait here and adds nothing to the journal before that.
        // Clearing afterwards drops the entries of the loading frame.
        recorder.Run(Script(journal));
        journal.Clear();

        host.Step();
        Assert.Equal(["r:frame", "r:physics", "routine:physics", "r:physics", "r:after"], journal);

        // A frame wait taken inside a physics step resumes in the next frame, between physics and after-frame.
        journal.Clear();
        host.Step();
        Assert.Equal(["r:frame", "r:physics", "r:physics", "routine:frame", "r:after"], journal);

        static IEnumerator<Wait> Script(Journal journal)
        {
            yield return Wait.NextPhysicsStep;
            journal.Add("routine:physics");
            yield return Wait.NextFrame;
            journal.Add("routine:frame");
        }
    }

    [Fact]
    public void The_first_frame_of_a_loaded_scene_creates_then_notifies_then_starts()
    {
        using var host = new HeadlessHost();
        var journal = new Journal();
        // The journal is assigned after AddComponent returns, yet "r:created" is recorded: while a
        // scene is being built, creation waits until the builder has finished.
        host.Engine.Scenes.Register("S", _ => new SceneObject("o").AddComponent<Recorder>().Journal = journal);
        host.Engine.Scenes.SceneLoaded += (scene, mode) => journal.Add($"loaded {scene.Name} {mode}");

        host.Engine.Scenes.Load("S");
        // Load only queues the request; the scene is built in the next step.
        Assert.Empty(journal);
        host.Step();

        Assert.Equal(["r:created", "loaded S Single", "r:first", "r:frame"], journal.Take(4));
    }

    [Fact]
    public void Physics_steps_follow_the_scaled_clock_in_fixed_steps()
    {
        using var host = new HeadlessHost { FrameTime = 0.05f };
        var journal = new Journal();
        new SceneObject("o").AddComponent<Recorder>().Journal = journal;

        host.Step(2); // 0.1 s: five steps of 0.02
        Assert.Equal(5, journal.Count(e => e == "r:physics"));

        // Stopping the scaled clock stops physics, while the frame step still runs once per frame.
        host.Engine.Clock.TimeScale = 0f;
        journal.Clear();
        host.Step(3);
        Assert.DoesNotContain("r:physics", journal);
        Assert.Equal(3, journal.Count(e => e == "r:frame"));
    }

    [Fact]
    public void Inside_a_physics_step_the_clock_reads_that_steps_time()
    {
        using var host = new HeadlessHost { FrameTime = 0.05f };
        var probe = new SceneObject("o").AddComponent<TimeProbe>();
        // The first wait starts at once, so the routine resumes in the first three physics steps.
        // The first frame has room for two and leaves 0.01 s over, which gives the second frame
        // three.
        probe.Run(WaitSteps(probe));

        host.Step(2); // steps reach 0.02 and 0.04, then 0.06, 0.08 and 0.1

        double[] steps = [0.02, 0.04, 0.06, 0.08, 0.1];
        Assert.Equal(steps, probe.StepTimes.Select(t => Math.Round(t, 4)));
        Assert.Equal([0.02, 0.04, 0.06], probe.Routine.Select(t => Math.Round(t, 4)));
        Assert.Equal([0.05, 0.1], probe.After.Select(t => Math.Round(t, 4))); // the frame's time again
        // Inside a physics step DeltaTime is the fixed length, not the 0.05 s of the frame.
        Assert.All(probe.Lengths, d => Assert.Equal(Clock.FixedDeltaTime, d));

        static IEnumerator<Wait> WaitSteps(TimeProbe probe)
        {
            for (var i = 0; i < 3; i++)
            {
                yield return Wait.NextPhysicsStep;
                probe.Routine.Add(probe.Engine.Clock.Time);
            }
        }
    }

    [Fact]
    public void A_long_frame_is_cut_so_physics_cannot_spiral()
    {
        using var host = new HeadlessHost { FrameTime = 10f };
        var journal = new Journal();
        new SceneObject("o").AddComponent<Recorder>().Journal = journal;

        host.Step();

        // That is 0.32 to 0.34 s of game time, where an uncut 10 s frame would need 500 steps. The
        // unscaled clock still counts the full 10 s.
        Assert.InRange(journal.Count(e => e == "r:physics"), 16, 17);
        Assert.Equal(Clock.MaxDeltaTime, host.Engine.Clock.Time, 5);
        Assert.Equal(10f, host.Engine.Clock.UnscaledTime);
    }

    [Fact]
    public void Both_clocks_under_a_time_scale_of_zero()
    {
        using var host = new HeadlessHost { FrameTime = 0.25f };
        var clock = host.Engine.Clock;
        host.Step();
        clock.TimeScale = 0f;
        host.Step(4);

        // One frame of 0.25 s ran at normal speed and four ran with the scale at zero, so scaled
        // time stays at 0.25 while unscaled time reaches 5 x 0.25 = 1.25. Quarters are exact in
        // binary, so no tolerance is needed.
        Assert.Equal(0.25f, clock.Time);
        Assert.Equal(0f, clock.DeltaTime);
        Assert.Equal(1.25f, clock.UnscaledTime);
        Assert.Equal(5, clock.FrameCount);
        Assert.Throws<ArgumentOutOfRangeException>(() => clock.TimeScale = -1f);
    }

    [Fact]
    public void App_pause_and_resume_reach_components_once_per_change()
    {
        using var host = new HeadlessHost();
        var journal = new Journal();
        new SceneObject("o").AddComponent<Recorder>().Journal = journal;
        host.Step();
        journal.Clear();

        host.Engine.SetAppPaused(true);
        // Repeats the current state and must notify nobody. The notices arrive during the calls
        // themselves, with no frame stepped.
        host.Engine.SetAppPaused(true);
        host.Engine.SetAppPaused(false);

        Assert.Equal(["r:paused", "r:resumed"], journal);
    }

    [Fact]
    public void A_destroyed_pause_listener_is_let_go_though_the_app_never_paused()
    {
        using var host = new HeadlessHost();
        var listener = DestroyedListener(host);
        host.Step();

        // The first collection may leave objects waiting for their finalizers; after those have
        // run, the second can free what they held.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();

        // The weak reference is to the object, but a component still held as a pause listener
        // would keep it alive as well, since a component leads to its Object.
        Assert.False(listener.IsAlive);
    }

    [Fact]
    public void Actions_queued_for_the_next_frame_run_once_there()
    {
        using var host = new HeadlessHost();
        var runs = new List<int>();
        host.Engine.RunNextFrame(() =>
        {
            runs.Add(host.Engine.Clock.FrameCount);
            // Queued while the queue is being run in frame 1, so it must wait for frame 2 and not
            // join the current pass. The third step shows that neither action runs again.
            host.Engine.RunNextFrame(() => runs.Add(host.Engine.Clock.FrameCount));
        });

        host.Step(3);

        Assert.Equal([1, 2], runs);
    }

    // Out of line, so no local of the caller's frame keeps the object.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static WeakReference DestroyedListener(HeadlessHost host)
    {
        var obj = new SceneObject("o");
        obj.AddComponent<Recorder>();
        // The object lives through a full frame before it is destroyed, so it has taken part in
        // the loop by then.
        host.Step();
        obj.Destroy();
        return new WeakReference(obj);
    }

    /// <summary>
    /// Notes the clock as seen from physics steps, from a routine and from the after-frame step, so
    /// the three readings can be compared.
    /// </summary>
    private sealed class TimeProbe : Component
    {
        public List<double> StepTimes { get; } = [];

        public List<double> Routine { get; } = [];

        public List<double> After { get; } = [];

        public List<float> Lengths { get; } = [];

        public Routine Run(IEnumerator<Wait> body) => StartRoutine(body);

        protected override void OnPhysicsStep()
        {
            StepTimes.Add(Engine.Clock.Time);
            Lengths.Add(Engine.Clock.DeltaTime);
        }

        protected override void OnAfterFrame() => After.Add(Engine.Clock.Time);
    }
}
