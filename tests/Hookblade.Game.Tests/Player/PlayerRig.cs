/*
 * Builds the level first, then the player with its capsule, animation and movement components, and
 * hands their references to a test. The test sets Walk or calls the movement controller, then
 * advances the host with Step; a helper component repeats the walk order on each frame. Movement
 * events are turned into strings in one list, in the order they fire. The rig owns the host and
 * disposes it.
 */
using System.Numerics;
using Hookblade.Content.Rigs;
using Hookblade.Platform;
using Hookblade.Platform.Animation;
using Hookblade.Platform.Hosting;
using Hookblade.Platform.Physics;
using Hookblade.Platform.Scenes;

namespace Hookblade.GameTests.Player;

/// <summary>
/// A small world for the locomotion: ground, the player's capsule with its real animation state
/// machine, a "Render" child and a hook marker, stepping one physics step a frame. Events are logged.
/// </summary>
internal sealed class PlayerRig : IDisposable
{
    public PlayerRig(Vector3? start = null, Action<PlayerRig>? buildLevel = null)
    {
        Host = new HeadlessHost { FrameTime = Clock.FixedDeltaTime };
        // Layers have to be defined before the first Box, which looks its layer up by name.
        GameLayers.Define(Engine.Physics.Layers);
        Box("Ground", new Vector3(0f, -0.5f, 0f), new Vector3(40f, 1f, 40f), GameLayers.Solid);
        // Runs before the marker and player exist, so the callback may add boxes but must not
        // touch Movement, Capsule, Player or Walk.
        buildLevel?.Invoke(this);

        Marker = new SceneObject("HookTarget").Transform;
        var player = new SceneObject("Player") { Layer = Engine.Physics.Layers.IndexOf(GameLayers.Player) };
        // The ground's top is at 0 and the capsule's half height is 1, so the default start leaves
        // a gap of 0.02.
        player.Transform.Position = start ?? new Vector3(0f, 1.02f, 0f);
        Render = new SceneObject("Render", player.Transform).Transform;
        Capsule = new CapsuleController { Radius = 0.5f, Height = 2f, SlopeLimit = 45f, FullSpeedSlideAngle = PlayerRigBuilder.FullSpeedSlideAngle };
        player.AddComponent(Capsule);
        Animator = new AnimationStateMachine { Controller = Controller() };
        player.AddComponent(Animator);
        Movement = new PlayerMovementController
        {
            walkForce = new ComplexForce { speed = 8f, speedLimit = 8f, attack = 0.2f, sustain = 0.2f },
            HookTarget = Marker,
            HookSpeedByDistance = Curve.Linear(0f, 0f, 1f, 1f),
        };
        Movement.hookForce.body = player;
        player.AddComponent(Movement);
        // Subscribed before any step is taken, so the first landing is caught as well.
        Movement.onPlayerLand += () => Events.Add("land");
        Movement.onPlayerAir += () => Events.Add("air");
        Movement.onHookBegin += (marker, normal) => Events.Add($"hook {normal}");
        Movement.onHookEnd += () => Events.Add("unhook");
    }

    public HeadlessHost Host { get; }

    public Engine Engine => Host.Engine;

    public CapsuleController Capsule { get; }

    public AnimationStateMachine Animator { get; }

    public PlayerMovementController Movement { get; }

    public Transform Render { get; }

    public Transform Marker { get; }

    /// <summary>
    /// Usable only once the constructor has built Movement.
    /// </summary>
    public Transform Player => Movement.Transform;

    /// <summary>
    /// Hook entries carry the normal in its text form, for example "hook &lt;0, 1, 0&gt;", so tests
    /// can compare whole lists.
    /// </summary>
    public List<string> Events { get; } = [];

    /// <summary>The level's boxes by name.</summary>
    public Dictionary<string, BoxCollider> Boxes { get; } = [];

    /// <summary>Each frame, walk this way (as the player's input does), or not at all when none.</summary>
    public Vector3? Walk
    {
        get => Walking.Direction;
        set => Walking.Direction = value;
    }

    /// <summary>
    /// The walker is added on first use, and reading Walk counts as a use too. Later uses find the
    /// same one, so there is a single order to walk per frame.
    /// </summary>
    private Walker Walking => Movement.Object.GetComponent<Walker>() ?? Movement.Object.AddComponent<Walker>();

    public BoxCollider Box(string name, Vector3 position, Vector3 size, string layer)
    {
        var obj = new SceneObject(name) { Layer = Engine.Physics.Layers.IndexOf(layer) };
        obj.Transform.Position = position;
        var box = new BoxCollider { Size = size };
        obj.AddComponent(box);
        // A second box with the same name replaces the entry here, though both stay in the scene.
        Boxes[name] = box;
        return box;
    }

    public void Step(int frames = 1) => Host.Step(frames);

    public void Dispose() => Host.Dispose();

    /// <summary>The player's states and the parameters the locomotion sets.</summary>
    private static AnimationController Controller()
    {
        var controller = new AnimationController("Player")
            .AddParameter("Running", ParameterKind.Bool)
            .AddParameter("AirDirection", ParameterKind.Float);
        foreach (var trigger in new[] { "Air", "Landing", "Hook", "GetHit", "Die", "Attack" })
        {
            controller.AddParameter(trigger, ParameterKind.Trigger);
        }

        controller.AddState("Run", new AnimationClip("Run", 0.8f, looping: true));
        // Trigger, state and clip share one name, so setting "Air" leads from whatever state is
        // current to "Air". Both lists must hold the same names, or a transition would test a
        // parameter that was not added.
        foreach (var state in new[] { "Air", "Landing", "Hook", "GetHit", "Die", "Attack" })
        {
            controller.AddState(state, new AnimationClip(state, 0.5f));
            controller.AddAnyStateTransition(new AnimationTransition(state, new TransitionCondition(state, ConditionMode.If)));
        }

        // Landing alone leads on by itself: its 0.5 s clip plays to the end, then Run follows. The
        // other one-shot states last until another trigger.
        return controller.AddTransition("Landing", new AnimationTransition("Run") { ExitTime = 1f });
    }

    private sealed class Walker : Component
    {
        public Vector3? Direction { get; set; }

        protected override void OnFrame()
        {
            // With no direction ActionWalk isn't called at all, which differs from walking with a
            // zero vector.
            if (Direction is { } d)
            {
                GetComponent<PlayerMovementController>()!.ActionWalk(d);
            }
        }
    }
}
