/*
 * Assembles a playable level by hand and runs it in a game host, for tests that need input, camera
 * and runner together. The constructor only registers the scene's builder; Open runs it, laying
 * the ground, calling the test's own callback, then making the runner and the camera rig and
 * linking them. Player, Movement, Rig and the other parts are therefore null until Open has
 * returned. Afterwards Step, StepSeconds and Tap move the world on, and disposing it disposes the
 * game.
 */
using System.Numerics;
using Hookblade.Platform;
using Hookblade.Platform.Animation;
using Hookblade.Platform.Input;
using Hookblade.Platform.Physics;
using Hookblade.Platform.Rendering;
using Hookblade.Platform.Scenes;

namespace Hookblade.GameTests.Player;

/// <summary>
/// A level scene built by hand: ground, the runner with its controller, rope and hook wall, and the
/// camera rig, stepping one physics step a frame with scripted pointer input. Extra geometry and a
/// level run can be added before the scene is opened.
/// </summary>
internal sealed class RunnerWorld : IDisposable
{
    public RunnerWorld(Action<RunnerWorld>? build = null)
    {
        // The callback is captured here but not run until the level scene is opened, which leaves
        // time to define the layers and replace the input source below.
        Game = new GameHost(new() { [GameMain.sceneLevel] = _ => Build(build) }, frameTime: Clock.FixedDeltaTime);
        GameLayers.Define(Engine.Physics.Layers);
        Engine.Input.Source = Input;
    }

    public GameHost Game { get; }

    public Engine Engine => Game.Engine;

    public ScriptedInput Input { get; } = new();

    public PlayerController Player { get; private set; } = null!;

    public PlayerMovementController Movement { get; private set; } = null!;

    public CameraController Rig { get; private set; } = null!;

    /// <summary>
    /// Read through Rig on each use, so it fails before Open.
    /// </summary>
    public Transform Pivot => Rig.cameraInnerPivot!;

    public Transform MainBone { get; private set; } = null!;

    public SceneObject HookTip { get; private set; } = null!;

    /// <summary>Set while building to give the runner a sword hit box ahead of its chest and the two swords.</summary>
    public bool Armed { get; set; }

    /// <summary>The sword's hit box, when armed.</summary>
    public Hitbox? Sword { get; private set; }

    /// <summary>Ground and walls by name.</summary>
    public Dictionary<string, SceneObject> Geometry { get; } = [];

    public RunnerWorld Open()
    {
        // Opening runs Build, so geometry from the callback and the whole runner are ready when
        // this returns; returning the world allows it to be chained to the constructor.
        Game.Open(GameMain.sceneLevel);
        return this;
    }

    public void Step(int frames = 1) => Game.Step(frames);

    public void StepSeconds(float seconds) => Game.Host.StepSeconds(seconds);

    public SceneObject Box(string name, Vector3 position, Vector3 size, string layer = GameLayers.Solid, bool hookable = false)
    {
        var obj = new SceneObject(name) { Layer = Engine.Physics.Layers.IndexOf(layer) };
        // The tag is what marks a box as something to hook; without it the box is just solid
        // geometry.
        if (hookable)
        {
            obj.Tag = PlayerController.HookableTag;
        }

        obj.Transform.Position = position;
        obj.AddComponent(new BoxCollider { Size = size });
        // The same name used twice keeps the later box here, while the earlier one stays in the
        // scene.
        Geometry[name] = obj;
        return obj;
    }

    /// <summary>The screen point where a world point is drawn.</summary>
    public Vector2 ScreenPoint(Vector3 world)
    {
        var p = Rig.cam!.WorldToScreenPoint(world);
        // Drops the third component and keeps the pixel position. It depends on where the camera
        // is now, so take the point just before using it.
        return new Vector2(p.X, p.Y);
    }

    /// <summary>Presses and releases the pointer over a world point within one frame, as a quick finger does.</summary>
    public void Tap(Vector3 world)
    {
        // The tap is only scripted here; the step that follows lets the game read it, so the world
        // is one physics step further on when this returns.
        Input.Tap(ScreenPoint(world));
        Step();
    }

    public void Dispose() => Game.Dispose();

    private void Build(Action<RunnerWorld>? build)
    {
        Box("Ground", new Vector3(0f, -0.5f, 0f), new Vector3(200f, 1f, 200f));
        // Called before the player is built, which is why Armed can be set inside it, and why
        // Player, Movement and Rig must not be used there.
        build?.Invoke(this);
        BuildPlayer();
        // The rig takes the player's transform as its target and the player needs the rig in turn,
        // so the player comes first and gets its camera last.
        BuildRig();
        Player.cameraController = Rig;
    }

    private void BuildPlayer()
    {
        var obj = new SceneObject("Player") { Layer = Engine.Physics.Layers.IndexOf(GameLayers.Player) };
        obj.Transform.Position = new Vector3(0f, 1.02f, 0f);
        var render = new SceneObject("Render", obj.Transform);
        MainBone = new SceneObject("Hips", render.Transform).Transform;
        HookTip = new SceneObject("Hook Tip", render.Transform);
        var hand = new SceneObject("Hand", render.Transform).Transform;
        hand.LocalPosition = new Vector3(0.4f, 0.3f, 0.3f);
        var rope = new SceneObject("Rope", obj.Transform).AddComponent<LineRenderer>();
        // The rope's two points are given in the space of its own object, a child of the player,
        // so they move with the runner unless they are set again.
        rope.UseWorldSpace = false;
        rope.PositionCount = 2;
        obj.AddComponent(new CapsuleController { Radius = 0.5f, Height = 2f, SlopeLimit = 45f });
        obj.AddComponent(new AnimationStateMachine { Controller = Controller() });
        Movement = new PlayerMovementController
        {
            walkForce = new ComplexForce { speed = 10f, speedLimit = 10f, attack = 0.1f, sustain = 0.1f },
            HookTarget = new SceneObject("Hook Target").Transform,
            HookSpeedByDistance = Curve.Linear(0f, 0f, 1f, 1f),
        };
        Movement.hookForce.body = obj;
        obj.AddComponent(Movement);
        Player = new PlayerController
        {
            hookTip = HookTip,
            HookLine = rope,
            hookLineRoot = hand,
            hookWallTemplate = Engine.MakeTemplate(() =>
            {
                var wall = new SceneObject("Hook Wall");
                new SceneObject(PlayerController.HookLineEndName, wall.Transform);
                return wall;
            }),
            MainBone = MainBone,
        };
        // Arm writes to Player's fields, so it has to come after Player is created, and it runs
        // before Player joins the object so the component starts fully set up.
        if (Armed)
        {
            Arm(render.Transform, hand);
        }

        obj.AddComponent(Player);
    }

    private void Arm(Transform render, Transform hand)
    {
        var sword = new SceneObject("Sword", render) { Layer = Engine.Physics.Layers.IndexOf(GameLayers.Hitbox) };
        // The box reaches from 0.8 − 0.3 = 0.5 to 1.1 ahead of the runner, so it begins right at
        // the surface of the capsule, whose radius is 0.5.
        sword.Transform.LocalPosition = new Vector3(0f, 0.3f, 0.8f);
        sword.AddComponent(new BoxCollider { Size = new Vector3(1f, 1.2f, 0.6f) });
        Sword = sword.AddComponent<Hitbox>();
        Player.Hitbox = Sword;
        Player.swordBack = new SceneObject("Sword Back", render);
        Player.swordOnHand = new SceneObject("Sword In Hand", hand);
        // The runner starts with the sword on its back: the one in the hand is hidden at first.
        Player.swordOnHand.SetActive(false);
    }

    private void BuildRig()
    {
        var root = new SceneObject("Camera Rig");
        var pivot = new SceneObject("Inner Pivot", root.Transform).Transform;
        // The camera sits on the pivot without an offset of its own, so this places it 3 above and
        // 8 behind the rig's root.
        pivot.LocalPosition = new Vector3(0f, 3f, -8f);
        var close = new SceneObject("Close Marker", root.Transform).Transform;
        close.LocalPosition = new Vector3(0f, 2f, -1f);
        var camera = new SceneObject("Camera", pivot).AddComponent<Camera>();
        var shaker = camera.Object.AddComponent<Shaker>();
        // The references are filled in before the component is added, so it never runs with a
        // missing target or camera.
        Rig = new CameraController
        {
            target = Player.Transform,
            sensitivity = 0.5f,
            smoothness = 0.1f,
            rotationSmoothness = 2f,
            cam = camera,
            CloseMarker = close,
            cameraShaker = shaker,
            cameraInnerPivot = pivot,
        };
        root.AddComponent(Rig);
    }

    private static AnimationController Controller()
    {
        var controller = new AnimationController("Runner")
            .AddParameter("Running", ParameterKind.Bool)
            .AddParameter("AirDirection", ParameterKind.Float);
        foreach (var trigger in new[] { "Air", "Landing", "Hook", "GetHit", "Die", "Attack" })
        {
            controller.AddParameter(trigger, ParameterKind.Trigger);
        }

        // Run is the only state and there are no transitions, so the triggers can be set but the
        // animation stays in Run. Tests that check states need a fuller controller.
        return controller.AddState("Run", new AnimationClip("Run", 0.6f, looping: true));
    }
}
