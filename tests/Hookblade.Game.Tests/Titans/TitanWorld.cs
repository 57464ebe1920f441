/*
 * Builds the small level that the titan tests share and offers helpers to tune, touch and observe
 * titans. The constructor creates the runner's world with a callback that sets up the run, the
 * ground and the tower and then calls the test's own build action, where titans are added. Opening
 * the runner comes next, and the runner's hurt box is made last. Kind or Hunter supplies a titan's
 * behaviour, KillCutscene its timeline and AddTitan puts the parts together. Disposing the world
 * disposes the runner's world beneath it.
 */
using System.Numerics;
using Hookblade.GameTests.Player;
using Hookblade.Platform;
using Hookblade.Platform.Animation;
using Hookblade.Platform.Cutscenes;
using Hookblade.Platform.Navigation;
using Hookblade.Platform.Physics;
using Hookblade.Platform.Rendering;
using Hookblade.Platform.Scenes;
using Zavel.Timers;

namespace Hookblade.GameTests.Titans;

/// <summary>
/// A level run on the runner's world with a baked navigation mesh, a four-part tower and small
/// hand-built titans: two bones under the root bone, a hazard and an attack hit box of their own, a
/// weak spot, an animator answering the six triggers, a kill cutscene and a coin purse. The runner
/// stands still with a hurt box. Every state entry is logged, so tests read the titans' lives from the log.
/// </summary>
internal sealed class TitanWorld : IDisposable
{
    public static readonly Vector3 TowerPosition = new(0f, 0f, 60f);

    /// <summary>
    /// Kept in the order of adding. Dead or destroyed titans are not taken out, so tests can index
    /// it safely by that order.
    /// </summary>
    private readonly List<Titan> titans = [];

    public TitanWorld(Action<TitanWorld> build)
    {
        // The callback reaches Engine through the Runner property, so it depends on running in
        // Open, after this assignment, and not inside the RunnerWorld constructor.
        Runner = new RunnerWorld(w =>
        {
            GameMain.Instance.currentLevel = 1;
            Run = new SceneObject("Game").AddComponent<Game>();
            Run.loadLevels = false;
            Run.loseCameraTemplate = EndCamera(w.Engine, "Lose Camera");
            Run.winCameraTemplate = EndCamera(w.Engine, "Win Camera");
            // The box is 1 high and centred at y = -0.5, so its top is at y = 0. It spans -100 to
            // 100 in x and z, and titans should be placed within that.
            new SceneObject("Navigation").AddComponent<NavMeshSurface>()
                .Bake(new NavMeshBuilder().AddGroundBox(new Vector3(0f, -0.5f, 0f), new Vector3(200f, 1f, 200f), Quaternion.Identity));
            // Built before the test's action, which may therefore use Run and Tower. Hurtbox is
            // still null at that point.
            Tower = BuildTower();
            build(this);
        });
        Runner.Open();
        Runner.Player.run = false;
        // Hangs from the runner, which is reached here after Open, and so follows its position.
        Hurtbox = new SceneObject(Hitbox.HurtboxName, Runner.Player.Transform) { Layer = Engine.Physics.Layers.IndexOf(GameLayers.Hurtbox) };
        Hurtbox.AddComponent(new BoxCollider { Size = new Vector3(1f, 2f, 1f) });
    }

    public RunnerWorld Runner { get; }

    public Engine Engine => Runner.Engine;

    public Game Run { get; private set; } = null!;

    public ProtectObjective Tower { get; private set; } = null!;

    public IReadOnlyList<Titan> Titans => titans;

    public PlayerController Player => Runner.Player;

    /// <summary>The runner's hurt box, a child of the runner.</summary>
    public SceneObject Hurtbox { get; }

    /// <summary>
    /// One instance serves every titan of this world, which lets a test see whether a change to one
    /// body spreads to the others. As a property initializer it is ready before the build action
    /// runs.
    /// </summary>
    public Material SharedBodyMaterial { get; } = new("Titan Skin", new Color(0.5f, 0.5f, 0.5f));

    public IEnumerable<string> Log => Runner.Game.LogLines;

    /// <summary>A kind that never chases, with sensing every 0.1 s and 0.1 s idles.</summary>
    public static TitanBehaviourValues Kind(Action<TitanBehaviourValues>? tune = null)
    {
        // Each time range has equal ends, so durations do not vary by chance and tests can count
        // on them.
        var values = new TitanBehaviourValues
        {
            chasePlayer = false,
            viewAngle = 45f,
            viewDistance = 30f,
            minimunDetectionDistance = 5f,
            searchForPlayerTime = 2f,
            attackLookAtPlayerSpeed = 2f,
            maxChaseTime = 10f,
            minNotChaseTime = 3f,
            idleTime = new RangeValue { min = 0.1f, max = 0.1f },
            walkTime = new RangeValue { min = 1f, max = 1f },
            chaseTime = new RangeValue { min = 1f, max = 1f },
            tickTime = new RangeValue { min = 0.1f, max = 0.1f },
        };
        // Runs after the defaults are filled in, so what a test sets wins.
        tune?.Invoke(values);
        return values;
    }

    /// <summary>A kind that chases at once and keeps its chase, for the fights near the runner.</summary>
    public static TitanBehaviourValues Hunter(Action<TitanBehaviourValues>? tune = null) => Kind(k =>
    {
        k.chasePlayer = true;
        k.minNotChaseTime = 0f;
        k.maxChaseTime = 0f;
        // The third layer, after Kind's defaults and the chase settings above, so a test can still
        // override either.
        tune?.Invoke(k);
    });

    /// <summary>A cutscene with the titan's own track, a "PlayerTrack" and the signal that kills at <paramref name="killAt"/>.</summary>
    public static CutsceneTimeline KillCutscene(float length = 2f, float killAt = 1f, int playerTracks = 1)
    {
        // The titan's track must stay first, because AddTitan binds the titan's animator to track
        // 0.
        var tracks = new List<CutsceneTrack> { new AnimationTrack("Titan", new AnimationCue(0f, "Fall")) };
        for (var i = 0; i < playerTracks; i++)
        {
            tracks.Add(new AnimationTrack(Titan.PlayerTrackName, new AnimationCue(0f, "Run")));
        }

        // The signal carries the method's name. Keep killAt within length, as in 0.1 s of a 0.3 s
        // cutscene, or the signal lies beyond the end.
        tracks.Add(new SignalTrack("Signals", new SignalCue(killAt, nameof(Titan.GetKill))));
        return new CutsceneTimeline("Kill", length, [.. tracks]);
    }

    /// <summary>
    /// Compares whole lines, written with no space after the name, as in "TitanNew state =
    /// IdleState". Titans that share a name would be counted together, so give them different ones.
    /// </summary>
    public static int Entries(IEnumerable<string> log, Titan titan, string state) =>
        log.Count(l => l == titan.Object.Name + "New state = " + state);

    /// <summary>The state classes a titan entered, in order, from the log.</summary>
    public List<string> States(Titan titan)
    {
        // Including the fixed words keeps similar names apart: "Titan 1New state = " does not
        // begin with "TitanNew state = ". Cutting the prefix off leaves just the class name.
        var prefix = titan.Object.Name + "New state = ";
        return [.. Log.Where(l => l.StartsWith(prefix, StringComparison.Ordinal)).Select(l => l[prefix.Length..])];
    }

    /// <summary>
    /// Makes the body parts and the components on the root first, and the Titan itself last, so its
    /// references are filled in when it joins the object. Part offsets are local, so yaw and scale
    /// carry them along: at scale 1 the hips are 4 up and the neck 7, while scale 2 doubles both.
    /// </summary>
    public Titan AddTitan(string name, Vector3 position, TitanBehaviourValues kind, float yaw = 0f, float scale = 1f, CutsceneTimeline? cutscene = null, int coins = 0)
    {
        var layers = Engine.Physics.Layers;
        var root = new SceneObject(name) { Layer = layers.IndexOf(GameLayers.Titan) };
        root.Transform.SetPositionAndRotation(position, Rotations.FromEuler(0f, yaw, 0f));
        root.Transform.LocalScale = new Vector3(scale);
        root.AddComponent(new NavAgent { Speed = 4f, TurnSpeed = 90f });
        var hips = Bone("Hips", root.Transform, new Vector3(0f, 4f, 0f));
        var neck = Bone("Neck", hips.Transform, new Vector3(0f, 3f, 0f));
        var hazard = HitboxObject("Hazard", root.Transform, new Vector3(0f, 1f, -3f));
        var attack = HitboxObject("Hand", root.Transform, new Vector3(2f, 1f, 2f));
        // The tag and layer mark this as the spot the runner can hook. It sits at neck height,
        // slightly behind the body.
        var weakSpot = new SceneObject(Hitbox.HurtboxName, root.Transform) { Tag = PlayerController.HookableTag, Layer = layers.IndexOf(GameLayers.Hurtbox) };
        weakSpot.Transform.LocalPosition = new Vector3(0f, 7f, -1f);
        weakSpot.AddComponent(new PhysicsBody { IsKinematic = true });
        weakSpot.AddComponent(new BoxCollider { Size = new Vector3(1f, 1f, 1f) });
        var animator = With(root, new AnimationStateMachine { Controller = TitanController() });
        var body = root.AddComponent<SkinnedRenderer>();
        body.SharedMaterial = SharedBodyMaterial;
        var director = With(root, new CutsceneDirector { Asset = cutscene ?? KillCutscene() });
        // The cast requires a cutscene passed by a test to begin with an AnimationTrack. Player
        // tracks are left unbound here; the hit binds the runner to the first one.
        director.SetBinding((AnimationTrack)director.Asset!.Tracks[0], animator);
        var launcher = With(root, new CoinLauncher { CoinTemplate = CoinTemplate(), coinAmount = coins });
        // The bones are not listed here, since the titan collects them from RootBone. Hazard and
        // attack boxes go into separate arrays because set-up arms the first and leaves the second
        // off.
        var titan = new Titan
        {
            behaviour = kind,
            animator = animator,
            LookAtDeath = weakSpot.Transform,
            CoinLauncher = launcher,
            targetIndicator = new SceneObject("Target Indicator", root.Transform),
            Hurtbox = weakSpot,
            RootBone = hips,
            kneckBone = neck.GetComponent<PhysicsBody>(),
            solidColliders = [hips.GetComponent<Collider>()!],
            colorImpactTitan = [new Color(1f, 0f, 0f), new Color(1f, 1f, 1f)],
            colorDeathTitan = [new Color(0.1f, 0.1f, 0.1f), new Color(0f, 0f, 0f)],
            meshTitan = body,
            PlayerReference = new SceneObject("Player Reference", root.Transform).Transform,
            killCamPole = new SceneObject("Kill Cam Pole", root.Transform).Transform,
            hazardsHitboxes = [hazard],
            AttackHitboxes = [attack],
            vfxGroundHitAttack = Engine.MakeTemplate(() => new SceneObject("Ground Hit")),
            vfxGroundHitAttackPoint = attack.Transform,
        };
        // Must follow everything above, as the titan relies on the agent, animator, director and
        // launcher beside it.
        root.AddComponent(titan);
        titans.Add(titan);
        return titan;
    }

    /// <summary>Puts a titan's hit box on the runner's hurt box for one step, then takes it away again.</summary>
    public void Touch(Hitbox hitbox)
    {
        // Position and active flag are remembered so that the box ends as it began; an attack box
        // is normally inactive and has to be switched on to touch anything.
        var home = hitbox.Transform.Position;
        var wasActive = hitbox.Object.ActiveSelf;
        hitbox.Object.SetActive(true);
        // Both boxes are 1 deep, so unscaled and square to each other they meet when their centres
        // are less than 1 apart. At 0.8 they overlap by 0.2.
        hitbox.Transform.Position = Hurtbox.Transform.Position + new Vector3(0f, 0f, 0.8f);
        Runner.Step();
        hitbox.Transform.Position = home;
        hitbox.Object.SetActive(wasActive);
        // A second step lets the physics see the boxes apart, so a later Touch counts as a new
        // contact.
        Runner.Step();
    }

    public void Dispose() => Runner.Dispose();

    private static T With<T>(SceneObject obj, T component)
        where T : Component
    {
        obj.AddComponent(component);
        return component;
    }

    private static SceneObject EndCamera(Engine engine, string name) => engine.MakeTemplate(() =>
    {
        var root = new SceneObject(name);
        root.AddComponent(new EasyVirtualParent { position = true, smoothness = 0.5f });
        new SceneObject("Camera", root.Transform).AddComponent(new Camera { Depth = 5 });
        return root;
    });

    private static AnimationController TitanController()
    {
        var controller = new AnimationController("Titan");
        // The two arrays are matched by index and the loop depends on their order: the first
        // trigger is the default state, the first four loop, and the two attacks play once. Keep
        // that order when adding one.
        string[] triggers = [Titan.IdleTrigger, Titan.WalkTrigger, Titan.RotateRightTrigger, Titan.RotateLeftTrigger, Titan.AttackTrigger, Titan.AttackPlayerTrigger];
        float[] lengths = [2f, 1.2f, 1f, 1f, 1.5f, 3f];
        for (var i = 0; i < triggers.Length; i++)
        {
            var looping = i < 4;
            // Each state can be entered from any other and also from itself, so firing a trigger
            // again restarts its clip. That is what lets a test notice an idle trigger fired
            // twice.
            controller.AddParameter(triggers[i], ParameterKind.Trigger)
                .AddState(triggers[i], new AnimationClip(triggers[i], lengths[i], looping), isDefault: i == 0)
                .AddAnyStateTransition(new AnimationTransition(triggers[i], new TransitionCondition(triggers[i], ConditionMode.If)) { Duration = 0.2f, CanTransitionToSelf = true });
        }

        // Has no trigger or transition; the cutscene's cue plays it by name.
        return controller.AddState("Fall", new AnimationClip("Fall", 2f));
    }

    /// <summary>
    /// The body starts kinematic so that the animation holds it; death is what makes it dynamic.
    /// </summary>
    private SceneObject Bone(string name, Transform parent, Vector3 localPosition)
    {
        var bone = new SceneObject(name, parent) { Layer = Engine.Physics.Layers.IndexOf(GameLayers.Titan) };
        bone.Transform.LocalPosition = localPosition;
        bone.AddComponent(new PhysicsBody { IsKinematic = true });
        bone.AddComponent(new BoxCollider { Size = new Vector3(2f, 3f, 2f) });
        return bone;
    }

    /// <summary>
    /// The body and collider are in place before the Hitbox component is added, and each box has
    /// its own body, so it can be moved apart from the titan.
    /// </summary>
    private Hitbox HitboxObject(string name, Transform parent, Vector3 localPosition)
    {
        var obj = new SceneObject(name, parent) { Layer = Engine.Physics.Layers.IndexOf(GameLayers.Hitbox) };
        obj.Transform.LocalPosition = localPosition;
        obj.AddComponent(new PhysicsBody { IsKinematic = true });
        obj.AddComponent(new BoxCollider { Size = new Vector3(1f, 1f, 1f) });
        return obj.AddComponent<Hitbox>();
    }

    /// <summary>
    /// The body is dynamic, unlike the titan's parts, so a launched coin can fly. The reward test
    /// counts coins by this object name.
    /// </summary>
    private SceneObject CoinTemplate() => Engine.MakeTemplate(() =>
    {
        var coin = new SceneObject("Coin") { Layer = Engine.Physics.Layers.IndexOf(GameLayers.Item) };
        coin.AddComponent(new PhysicsBody());
        coin.AddComponent(new SphereCollider { Radius = 0.3f, IsTrigger = true });
        coin.AddComponent<Coin>();
        return coin;
    });

    private ProtectObjective BuildTower()
    {
        var tower = new SceneObject("Tower");
        tower.Transform.Position = TowerPosition;
        var camera = new SceneObject("Tower Camera", tower.Transform);
        // Switched off from the start, so the tower's view does not compete with the runner's
        // camera.
        camera.SetActive(false);
        // Makes "Part 1" to "Part 4" as children, ready before the objective that receives them is
        // added.
        var parts = Enumerable.Range(1, 4).Select(i => new SceneObject($"Part {i}", tower.Transform)).ToArray();
        tower.AddComponent(new ProtectObjective
        {
            parts = parts,
            vfxDestroy = Engine.MakeTemplate(() => new SceneObject("Debris")),
            protectTargetCamera = camera,
        });
        return tower.GetComponent<ProtectObjective>()!;
    }
}
