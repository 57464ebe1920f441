/*
 * Checks how a CutsceneDirector plays a CutsceneTimeline: calling methods by name at signal cues,
 * driving bound animation machines, stopping, restarting and reporting mistakes. A test builds a
 * Titan object with a director, calls Play, advances the headless host frame by frame, then
 * compares the recorded calls or the machine's current state. Receiver is the target of the
 * signals and writes down each call it gets, in order. Play itself runs the cues at time zero, and
 * later cues run as host.Step moves the playback time past them.
 */
using Hookblade.Platform.Animation;
using Hookblade.Platform.Cutscenes;
using Hookblade.Platform.Hosting;
using Hookblade.Platform.Scenes;

namespace Hookblade.Platform.Tests.Cutscenes;

public sealed class CutsceneDirectorTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so a test has its own host and
    /// clock, and a changed TimeScale does not leak into the next. With 0.1 s frames, n steps at
    /// normal speed bring playback to n tenths of a second.
    /// </summary>
    private readonly HeadlessHost host = new() { FrameTime = 0.1f };

    public void Dispose() => host.Dispose();

    [Fact]
    public void Signals_fire_once_at_their_time_and_playback_stops_at_the_end()
    {
        // The cues are listed out of time order on purpose: Begin at 0 must still run before
        // GetKill at 0.45.
        var (director, calls) = Director(new CutsceneTimeline(
            "Kill",
            1f,
            new SignalTrack("Events", new SignalCue(0.45f, nameof(Receiver.GetKill)), new SignalCue(0f, nameof(Receiver.Begin)))));

        director.Play();
        // No frame has been stepped yet, so the cue at time zero is run by Play itself.
        Assert.Equal(["Begin"], calls);
        Assert.True(director.IsPlaying);

        // Four steps reach 0.4, just short of the 0.45 cue; the fifth reaches 0.5 and passes it.
        host.Step(4);
        Assert.Equal(0.4, director.Time, 5);
        Assert.Equal(["Begin"], calls);
        host.Step();
        Assert.Equal(["Begin", "GetKill"], calls);

        // Nine steps in all give 0.9, still inside the 1 s timeline. The tenth reaches the end,
        // where playback stops and Time stays at the length.
        host.Step(4);
        Assert.True(director.IsPlaying);
        host.Step();
        Assert.False(director.IsPlaying);
        Assert.Equal(1.0, director.Time, 5);
        host.Step(5);
        Assert.Equal(["Begin", "GetKill"], calls);
    }

    [Fact]
    public void A_signal_calls_every_component_with_the_method_and_playing_again_starts_over()
    {
        var (director, calls) = Director(new CutsceneTimeline("Kill", 0.5f, new SignalTrack("Events", new SignalCue(0.2f, nameof(Receiver.GetKill)))));
        // The second receiver writes to the same list, so one cue adds two entries, one per
        // component.
        director.Object.AddComponent<Receiver>().Calls = calls;

        director.Play();
        host.Step(3);
        Assert.Equal(["GetKill", "GetKill"], calls);

        // Playback is at 0.3 of 0.5 s here, so this restarts a running cutscene. Time returns to
        // exactly 0 before any step, and the cue becomes due again: two calls from each pass make
        // four.
        director.Play();
        Assert.Equal(0d, director.Time);
        host.Step(6);
        Assert.Equal(4, calls.Count);
    }

    [Fact]
    public void A_stopped_or_frozen_cutscene_runs_no_more_cues()
    {
        var (director, calls) = Director(new CutsceneTimeline("Kill", 2f, new SignalTrack("Events", new SignalCue(0.5f, nameof(Receiver.GetKill)))));

        director.Play();
        // Frames still run at a time scale of zero, but playback follows the scaled clock and does
        // not move.
        host.Engine.Clock.TimeScale = 0f;
        host.Step(10);
        Assert.Equal(0d, director.Time);

        host.Engine.Clock.TimeScale = 1f;
        host.Step(2);
        // Stopped at 0.2, before the 0.5 cue. The ten further steps would pass the cue if playback
        // went on, and Time keeps the value it had at the stop.
        director.Stop();
        host.Step(10);
        Assert.Empty(calls);
        Assert.False(director.IsPlaying);
        Assert.Equal(0.2, director.Time, 5);
    }

    [Fact]
    public void A_signal_that_stops_its_cutscene_ends_the_pass()
    {
        // Both cues fall due in the same frame, and the one on the earlier track stops the
        // director. The cue on the second track must then be dropped, although its time has been
        // reached.
        var (director, calls) = Director(new CutsceneTimeline(
            "Kill",
            1f,
            new SignalTrack("First", new SignalCue(0.1f, nameof(Receiver.StopDirector))),
            new SignalTrack("Second", new SignalCue(0.1f, nameof(Receiver.GetKill)))));

        director.Play();
        host.Step(3);

        Assert.Equal(["StopDirector"], calls);
        Assert.False(director.IsPlaying);
    }

    [Fact]
    public void Bad_cutscenes_are_refused_or_reported_with_what_is_wrong()
    {
        var (director, _) = Director(new CutsceneTimeline("Kill", 1f, new SignalTrack("Events", new SignalCue(0.5f, "GetKil"))));
        director.Play();
        // Six steps pass the 0.5 cue. A method name that no component has is logged as one error
        // rather than thrown, and the message names both the method and the object.
        host.Step(6);
        var error = Assert.Single(host.Log.Errors);
        Assert.Contains("'GetKil'", error, StringComparison.Ordinal);
        Assert.Contains("'Titan'", error, StringComparison.Ordinal);

        // A cue at 2 s in a 1 s timeline is refused when the timeline is built, before a director
        // sees it.
        var late = Assert.Throws<ArgumentException>(() => new CutsceneTimeline("Kill", 1f, new SignalTrack("Events", new SignalCue(2f, "GetKill"))));
        Assert.Contains("past the cutscene's end", late.Message, StringComparison.Ordinal);

        director.Asset = null;
        Assert.Throws<InvalidOperationException>(director.Play);
    }

    [Fact]
    public void An_animation_track_plays_its_states_on_the_machine_bound_to_it_on_this_director_only()
    {
        var track = new AnimationTrack("PlayerTrack", new AnimationCue(0.3f, "Kill"), new AnimationCue(0f, "Grab"));
        var timeline = new CutsceneTimeline("Kill", 1f, track);
        var (director, _) = Director(timeline);
        // Two directors share one timeline and one track. Bindings belong to the director, so
        // binding on the first must leave the second unbound, and playing an unbound track logs no
        // error.
        var (other, _) = Director(timeline);
        var player = Machine("Player");
        var bystander = Machine("Bystander");
        director.SetBinding(track, player);

        director.Play();
        other.Play();
        host.Step();
        Assert.Equal("Grab", player.GetCurrentState().ShortName);
        host.Step(2);
        Assert.Equal("Grab", player.GetCurrentState().ShortName);
        host.Step();
        Assert.Equal("Kill", player.GetCurrentState().ShortName);
        Assert.Equal("Idle", bystander.GetCurrentState().ShortName);
        Assert.Same(player, director.GetBinding(track));
        Assert.Null(other.GetBinding(track));
        Assert.Empty(host.Log.Errors);
    }

    [Fact]
    public void Binding_by_name_takes_the_first_track_of_that_name_only()
    {
        // Both tracks carry the same name, so this shows that a binding is keyed by the track
        // object and not by its name. If it were by name, the second track's cue at 0.2 would move
        // the player to Kill within the five steps.
        var first = new AnimationTrack("PlayerTrack", new AnimationCue(0f, "Grab"));
        var second = new AnimationTrack("PlayerTrack", new AnimationCue(0.2f, "Kill"));
        var timeline = new CutsceneTimeline("Kill", 1f, new SignalTrack("Events"), first, second);
        var (director, _) = Director(timeline);
        var player = Machine("Player");

        Assert.Same(first, timeline.FindTrack("PlayerTrack"));
        Assert.Null(timeline.FindTrack("Nothing"));
        director.SetBinding((AnimationTrack)timeline.FindTrack("PlayerTrack")!, player);
        director.Play();
        host.Step(5);

        Assert.Equal("Grab", player.GetCurrentState().ShortName);
        Assert.Null(director.GetBinding(second));
    }

    [Fact]
    public void A_designer_binding_follows_its_director_into_a_clone()
    {
        var track = new AnimationTrack("TitanTrack", new AnimationCue(0f, "Kill"));
        var template = host.Engine.MakeTemplate(() =>
        {
            var titan = new SceneObject("Titan");
            var director = titan.AddComponent<CutsceneDirector>();
            director.Asset = new CutsceneTimeline("Kill", 1f, track);
            // The machine sits below the Titan, inside the template, so the clone's binding has to
            // point at the clone's own Body. The track stays the same key in both, which lets
            // GetBinding(track) find the copy.
            director.SetBinding(track, Machine("Body", titan.Transform));
            return titan;
        });

        var clone = host.Engine.Clone(template);
        var cloned = clone.GetComponent<CutsceneDirector>()!;
        cloned.Play();

        var body = clone.Transform.Find("Body")!.Object.GetComponent<AnimationStateMachine>();
        Assert.Same(body, cloned.GetBinding(track));
        // No frame is stepped after Play, so the state cue at zero has taken effect at once.
        Assert.Equal("Kill", body!.GetCurrentState().ShortName);
    }

    private static AnimationStateMachine Machine(string name, Transform? parent = null)
    {
        // Idle is added first and is the state a machine reports when no cue has reached it, which
        // the bystander relies on.
        var controller = new AnimationController(name + "Controller")
            .AddState("Idle", new AnimationClip("Idle", 1f, looping: true))
            .AddState("Grab", new AnimationClip("Grab", 0.3f))
            .AddState("Kill", new AnimationClip("Kill", 0.7f));
        var machine = new AnimationStateMachine { Controller = controller };
        new SceneObject(name, parent).AddComponent(machine);
        return machine;
    }

    /// <summary>
    /// Returns the receiver's own list, not a copy, so calls made later show up in it. Replacing
    /// Calls on that receiver would cut the link.
    /// </summary>
    private static (CutsceneDirector Director, List<string> Calls) Director(CutsceneTimeline timeline)
    {
        var titan = new SceneObject("Titan");
        var receiver = titan.AddComponent<Receiver>();
        var director = titan.AddComponent<CutsceneDirector>();
        director.Asset = timeline;
        return (director, receiver.Calls);
    }

    private sealed class Receiver : Component
    {
        /// <summary>
        /// Settable so that a second receiver can be pointed at the first one's list.
        /// </summary>
        public List<string> Calls { get; set; } = [];

        public void GetKill() => Calls.Add(nameof(GetKill));

        public void StopDirector()
        {
            Calls.Add(nameof(StopDirector));
            Object.GetComponent<CutsceneDirector>()!.Stop();
        }

        /// <summary>
        /// Internal, unlike the other two, yet its signal must reach it: the lookup by name is not
        /// limited to public methods.
        /// </summary>
        internal void Begin() => Calls.Add(nameof(Begin));
    }
}
