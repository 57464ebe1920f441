/*
 * Checks how an animation state machine plays clips, follows transitions and writes poses and
 * properties to scene objects. Every test attaches a machine to the same small hierarchy, sets
 * parameters or forces a state, then steps the host by frames of 0.1 s. Within a frame the machine
 * advances its state, looks for a transition and applies the pose. Each test therefore reads the
 * state info and the arm's height after stepping, and the expected numbers follow from the frame
 * count, the state's speed and the clip's length.
 */
using System.Numerics;
using Hookblade.Platform.Animation;
using Hookblade.Platform.Hosting;
using Hookblade.Platform.Scenes;

namespace Hookblade.Platform.Tests.Animation;

public sealed class StateMachineTests : IDisposable
{
    /// <summary>
    /// Field initialisers run from top to bottom, so the host exists before the scene objects are
    /// made. Keep it first.
    /// </summary>
    private readonly HeadlessHost host = new() { FrameTime = 0.1f };
    private readonly SceneObject character = new("Character");
    private readonly Transform arm;

    /// <summary>
    /// The objects form the chain Character, Body, Arm. Clips address the arm as Body/Arm, a path
    /// relative to the object that carries the machine.
    /// </summary>
    public StateMachineTests()
    {
        var body = new SceneObject("Body", character.Transform);
        arm = new SceneObject("Arm", body.Transform).Transform;
    }

    /// <summary>
    /// The test framework makes a new instance for each test and disposes it afterwards, so every
    /// test has its own host.
    /// </summary>
    public void Dispose() => host.Dispose();

    [Fact]
    public void The_default_state_plays_with_names_length_and_normalised_time()
    {
        var machine = Machine(Controller());
        // The first state added is the one that starts. Its clip lasts 1 s and plays at speed 2,
        // so the reported length is 0.5 s.
        Assert.Equal(new AnimationStateInfo("Run", "Base Layer.Run", 0.5f, 0f, true), machine.GetCurrentState());
        arm.Parent!.LocalRotation = Rotations.FromEuler(0f, 30f, 0f);
        var turned = arm.Parent.LocalRotation;

        // Eight frames are 0.8 s, or 1.6 s of clip time at speed 2. The normalised time keeps
        // counting whole loops instead of wrapping at 1.
        host.Step(8);

        // Channels no clip drives stay as game code left them.
        Assert.Equal(turned, arm.Parent.LocalRotation);

        var info = machine.GetCurrentState();
        Assert.True(info.IsName("Run") && info.IsName("Base Layer.Run") && !info.IsName("Layer.Run"));
        Assert.Equal(1.6f, info.NormalizedTime, 4);

        // The looping clip raises the arm 0 -> 1 over its second; at 1.6 s of clip time it is at 0.6.
        Assert.Equal(0.6f, arm.LocalPosition.Y, 4);
        // The controller has a single layer, so index 1 is out of range.
        Assert.Throws<ArgumentOutOfRangeException>(() => machine.GetCurrentState(1));
    }

    [Fact]
    public void A_trigger_takes_its_transition_once_and_a_reset_trigger_none()
    {
        var machine = Machine(Controller());
        machine.SetTrigger("Air");
        machine.ResetTrigger("Air");
        host.Step();
        Assert.True(machine.GetCurrentState().IsName("Run"));

        machine.SetTrigger("Air");
        // A set trigger stays set until a frame evaluates the transitions. Taking the transition
        // then clears it.
        Assert.True(machine.IsTriggerSet("Air"));
        host.Step();
        Assert.True(machine.GetCurrentState().IsName("Air"));
        Assert.False(machine.IsTriggerSet("Air"));
        // The new state starts at zero in the frame that enters it, and its pose is already
        // applied in that frame, hence the arm at 5.
        Assert.Equal(0f, machine.GetCurrentState().NormalizedTime);
        Assert.Equal(5f, arm.LocalPosition.Y);
    }

    [Fact]
    public void A_cross_fade_blends_the_two_poses_and_ends_in_the_new_state()
    {
        var machine = Machine(Controller());
        // Running starts out true, so clearing it is what meets the condition of the transition to
        // Idle.
        machine.SetBool("Running", false);
        host.Step();
        Assert.True(machine.IsInTransition);
        // While a fade runs, the state being left is still the current one and the target is found
        // only through GetNextState.
        Assert.True(machine.GetCurrentState().IsName("Run"));
        Assert.True(machine.GetNextState()!.Value.IsName("Idle"));

        host.Step();

        // A quarter into the 0.4 s fade from Run, which plays on (arm at 0.4), toward Idle (arm at -2).
        Assert.Equal(0.4f + ((-2f - 0.4f) * 0.25f), arm.LocalPosition.Y, 3);
        // The frame that begins the fade adds nothing to it, so 0.4 s need four more frames: one
        // above and three here.
        host.Step(3);
        Assert.False(machine.IsInTransition);
        Assert.True(machine.GetCurrentState().IsName("Idle"));
        Assert.Equal(-2f, arm.LocalPosition.Y, 4);
    }

    [Fact]
    public void A_transition_with_an_exit_time_waits_for_the_end_of_its_state()
    {
        var machine = Machine(Controller());
        // The condition, 0.7 above 0.5, holds from the beginning, so the exit time alone keeps the
        // machine in Landing.
        machine.SetFloat("AirDirection", 0.7f);
        machine.Play("Landing");
        host.Step(4);
        Assert.True(machine.GetCurrentState().IsName("Landing"));
        Assert.Equal(0.8f, machine.GetCurrentState().NormalizedTime, 4);

        // Landing lasts 0.5 s, so four frames reach 0.8 and this fifth one reaches the exit time
        // of 1, leaving the state in the same frame.
        host.Step();
        Assert.True(machine.GetCurrentState().IsName("Run"));
    }

    [Fact]
    public void Any_state_transitions_come_first_and_restart_their_state_only_when_allowed()
    {
        var machine = Machine(Controller());
        machine.SetTrigger("Die");
        // The first frame enters Die at zero and the next two play 0.2 s of its 0.5 s, which gives
        // 0.4.
        host.Step(3);
        Assert.True(machine.GetCurrentState().IsName("Die"));
        Assert.Equal(0.4f, machine.GetCurrentState().NormalizedTime, 4);

        // Die may not be entered from itself, so playback goes on to 0.6 instead of starting over.
        machine.SetTrigger("Die");
        host.Step();
        Assert.Equal(0.6f, machine.GetCurrentState().NormalizedTime, 4);

        machine.SetTrigger("GetHit");
        host.Step();
        Assert.True(machine.GetCurrentState().IsName("GetHit"));
        // GetHit may re-enter itself. Its clip lasts 1 s, so plain playback would read 0.1 after
        // this frame, while a fresh entry reads 0.
        machine.SetTrigger("GetHit");
        host.Step();
        Assert.Equal(0f, machine.GetCurrentState().NormalizedTime, 4);
    }

    [Fact]
    public void Clip_events_call_the_named_methods_each_time_playback_passes_them()
    {
        var listener = character.AddComponent<EventListener>();
        var machine = Machine(Controller());

        // Five frames cover 1 s of clip time at speed 2, which passes the events at 0.2 and 0.5
        // once each.
        host.Step(5);
        Assert.Equal(["Step", "Step:left"], listener.Calls);

        // Six more frames reach 2.2 s of clip time and pass 1.2, 1.5 and 2.2, so events fire again
        // in each loop, including one reached exactly at the end of a frame.
        host.Step(6);
        Assert.Equal(["Step", "Step:left", "Step", "Step:left", "Step"], listener.Calls);

        // The event sits at time zero of its clip and must still fire in the first frame after the
        // state is forced.
        machine.Play("Kill");
        host.Step();
        Assert.Equal("GetKill", listener.Calls[^1]);
    }

    [Fact]
    public void A_disabled_machine_holds_its_pose_and_its_time()
    {
        var machine = Machine(Controller());
        host.Step(2);
        machine.Enabled = false;
        var held = arm.LocalPosition;
        host.Step(5);
        Assert.Equal(held, arm.LocalPosition);
        Assert.Equal(0.4f, machine.GetCurrentState().NormalizedTime, 4);
    }

    [Fact]
    public void Property_tracks_drive_named_values_of_components()
    {
        var panel = character.AddComponent<Fader>();
        // The empty path means the object that carries the machine. The fader there starts at 1,
        // so reading 0.3 after three frames proves that the track wrote to it.
        var clip = new AnimationClip("Appear", 1f).AddProperty("", "alpha", Curve.Linear(0f, 0f, 1f, 1f));
        var machine = Machine(new AnimationController("Panel").AddState("Appear", clip));

        host.Step(3);

        Assert.Equal(0.3f, panel.Alpha, 4);
        Assert.True(machine.GetCurrentState().IsName("Appear"));
    }

    [Fact]
    public void Colour_tracks_drive_a_graphic_and_a_renderer_own_material()
    {
        var image = character.AddComponent<Hookblade.Platform.UI.Image>();
        image.Color = new Color(1f, 0f, 0f, 1f);
        var shared = new Hookblade.Platform.Rendering.Material("Body", Color.White);
        var renderer = new Hookblade.Platform.Rendering.MeshRenderer { SharedMaterial = shared };
        arm.Object.AddComponent(renderer);
        // The tracks drive single channels. The image's red and blue have no track and must keep
        // the 1 and 0 set above.
        var clip = new AnimationClip("GetHit", 1f)
            .AddProperty("", "alpha", Curve.Linear(0f, 1f, 1f, 0f))
            .AddProperty("", "color.g", Curve.Constant(0.5f))
            .AddProperty("Body/Arm", "material._Color.b", Curve.Linear(0f, 1f, 1f, 0f));
        Machine(new AnimationController("Hud").AddState("GetHit", clip));

        host.Step(4);

        // The colours are compared exactly, so the alpha, a sum of float frame steps, is rounded
        // first.
        Assert.Equal(new Color(1f, 0.5f, 0f, 0.6f), image.Color with { A = MathF.Round(image.Color.A, 4) });
        Assert.Equal(0.6f, renderer.Material!.Color.B, 4);
        // The track changes a material that belongs to the renderer alone. Writing to the shared
        // one would recolour every renderer using it.
        Assert.Equal(1f, shared.Color.B);
    }

    [Fact]
    public void Names_the_controller_lacks_are_reported_once_and_skipped()
    {
        var machine = Machine(Controller());
        machine.SetTrigger("Jump");
        machine.SetTrigger("Jump");
        // Air exists but is a trigger, and lookups go by kind as well as name, so it is reported
        // as a missing bool.
        machine.SetBool("Air", true);
        machine.Play("Swim");

        Assert.Equal(
            ["Animation controller 'Player' on 'Character' has no trigger parameter 'Jump'.",
             "Animation controller 'Player' on 'Character' has no bool parameter 'Air'.",
             "Animation controller 'Player' on 'Character' has no state 'Swim'."],
            host.Log.Errors);
        var bad = new AnimationController("Bad").AddState("A", null).AddTransition("A", new AnimationTransition("B"));
        // Building a controller with a transition to an unknown state succeeds. The names are
        // checked when the machine is added to an object.
        var error = Assert.Throws<InvalidOperationException>(() => new SceneObject("X").AddComponent(new AnimationStateMachine { Controller = bad }));
        Assert.Contains("unknown state 'B'", error.Message, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(false, 0f)]
    [InlineData(true, 0.6f)]
    public void With_the_game_clock_stopped_only_a_real_time_machine_plays_on(bool unscaled, float armHeight)
    {
        var machine = Machine(Controller());
        machine.UnscaledTime = unscaled;
        // A zero time scale stops game time while frames still have their real length, which a
        // machine with UnscaledTime goes by.
        host.Engine.Clock.TimeScale = 0f;

        host.Step(8);

        // As far as the first test's eight frames take it, or not at all.
        Assert.Equal(armHeight, arm.LocalPosition.Y, 4);
    }

    /// <summary>
    /// The controller is assigned before the component is added, because adding it is what checks
    /// the controller and starts the default state.
    /// </summary>
    private AnimationStateMachine Machine(AnimationController controller)
    {
        var machine = new AnimationStateMachine { Controller = controller };
        character.AddComponent(machine);
        return machine;
    }

    /// <summary>A small player-like controller; the arm's height tells which clip is showing.</summary>
    private static AnimationController Controller()
    {
        // A pose clip holds the arm at one constant height, and each state using one has a
        // different height, so a single number identifies it.
        static AnimationClip Pose(string name, float length, float armY, bool loop = false) =>
            new AnimationClip(name, length, loop).Add("Body/Arm", ClipChannel.PositionY, Curve.Constant(armY));

        var run = new AnimationClip("Run", 1f, looping: true)
            .Add("Body/Arm", ClipChannel.PositionY, Curve.Linear(0f, 0f, 1f, 1f))
            .AddEvent(0.2f, "Step")
            .AddEvent(0.5f, "Step", "left");
        var kill = new AnimationClip("Kill", 1f).AddEvent(0f, "GetKill");
        // Run is added first and so is the default. Transitions without a Duration switch within
        // one frame; only the one to Idle fades. Changing a speed, length or height here shifts
        // the expected numbers in many tests.
        return new AnimationController("Player")
            .AddParameter("Running", ParameterKind.Bool, 1f)
            .AddParameter("AirDirection", ParameterKind.Float)
            .AddParameter("Air", ParameterKind.Trigger)
            .AddParameter("Die", ParameterKind.Trigger)
            .AddParameter("GetHit", ParameterKind.Trigger)
            .AddState("Run", run, speed: 2f)
            .AddState("Idle", Pose("Idle", 1f, -2f, loop: true))
            .AddState("Air", Pose("Air", 1f, 5f))
            .AddState("Landing", Pose("Landing", 0.5f, 3f))
            .AddState("Die", Pose("Die", 0.5f, -5f))
            .AddState("GetHit", Pose("GetHit", 1f, 4f))
            .AddState("Kill", kill)
            .AddTransition("Run", new AnimationTransition("Idle", new TransitionCondition("Running", ConditionMode.IfNot)) { Duration = 0.4f })
            .AddTransition("Run", new AnimationTransition("Air", new TransitionCondition("Air", ConditionMode.If)))
            .AddTransition("Landing", new AnimationTransition("Run", new TransitionCondition("AirDirection", ConditionMode.Greater, 0.5f)) { ExitTime = 1f })
            .AddAnyStateTransition(new AnimationTransition("Die", new TransitionCondition("Die", ConditionMode.If)))
            .AddAnyStateTransition(new AnimationTransition("GetHit", new TransitionCondition("GetHit", ConditionMode.If)) { CanTransitionToSelf = true });
    }

    /// <summary>
    /// Clip events find these methods by name, so the names must match the event strings in
    /// Controller. An event with a text argument, such as left, reaches the overload that takes a
    /// string.
    /// </summary>
    private sealed class EventListener : Component
    {
        public List<string> Calls { get; } = [];

        public void Step() => Calls.Add("Step");

        public void Step(string foot) => Calls.Add("Step:" + foot);

        public void GetKill() => Calls.Add("GetKill");
    }

    private sealed class Fader : Component, IAnimatedProperties
    {
        public float Alpha { get; private set; } = 1f;

        /// <summary>
        /// The value is filled in even for an unknown name, so a caller has to go by the returned
        /// flag.
        /// </summary>
        public bool TryGetAnimatedProperty(string name, out float value)
        {
            value = Alpha;
            return name == "alpha";
        }

        /// <summary>
        /// Only alpha is accepted. For another name the method returns false and leaves the
        /// component unchanged.
        /// </summary>
        public bool TrySetAnimatedProperty(string name, float value)
        {
            if (name != "alpha")
            {
                return false;
            }

            Alpha = value;
            return true;
        }
    }
}
