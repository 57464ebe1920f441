using System.Numerics;
using Hookblade.Platform;
using Hookblade.Platform.Animation;
using Hookblade.Platform.Input;
using Hookblade.Platform.Physics;
using Hookblade.Platform.Rendering;
using Hookblade.Platform.Scenes;

/// <summary>
/// The runner: its state, health and coins, and its control side. Each frame it runs along the view,
/// turns short taps into hook throws at whatever hookable thing is under the finger, and keeps the rope
/// and the hook wall on the pull; each physics step it turns the body toward where it runs.
/// </summary>
public partial class PlayerController : SingletonBehaviour<PlayerController>
{
    public const string HookableTag = "Hookable";
    public const string HookLineEndName = "HookLineEnd";
    public const string CameraAttackState = "Attack";

    /// <summary>A lift within this long of its press, and within <see cref="TapPixels"/> of it, is a tap: a hook throw.</summary>
    public const float TapSeconds = 0.2f;

    /// <summary>How far a tap's lift may be from its press, in screen pixels.</summary>
    public const float TapPixels = 15f;
    private const float TurnRate = 17f;
    private const float HitRecoverySeconds = 0.5f;
    private const float BlinkSeconds = 2.5f;
    private const float BlinkInterval = 0.08f;
    private const float FallSeconds = 0.4f;
    private const float DeathPush = 30f;
    private const float KillMoveSeconds = 0.2f;
    private const float CameraAttackDelay = 0.3f;

    /// <summary>How far over the ground the landing ring lies, so it does not flicker into it.</summary>
    private const float GroundGap = 0.02f;
    private const float BehindAngle = 90f;

    public enum State
    {
        Jumping = 0,
        Moving = 1,
        GetHit = 2,
        Dead = 3,
        Attack = 4,
    }

    public CameraController? cameraController;
    public SceneObject? hookTip;
    public LineRenderer? HookLine;
    public Transform? hookLineRoot;
    public SceneObject? swordBack;
    public SceneObject? swordOnHand;
    public SceneObject? hookWallTemplate;
    public Hitbox? Hitbox;
    public PhysicsBody[] ragdollBones = [];
    public Transform? MainBone;
    public Collider[] characterColliders = [];
    public SceneObject[] characterMeshes = [];
    public SceneObject? vfxImpact;
    public SceneObject? vfxSpeed;
    public float Health = 100f;
    public bool run = true;
    public bool inputActive = true;
    public bool pcControls;
    private PlayerMovementController? movementController;
    private AnimationStateMachine? playerAnimator;
    private SceneObject? hookWallInstance;
    private float lastTimeTapDown;
    private Vector3 startTapPosition;
    private Transform? lineHookEnd;
    private Transform? hookPosition;
    public State CurrentState = State.Moving;
    private readonly PhysicsHit[] hits = new PhysicsHit[20];

    /// <summary>Raised with the damage taken.</summary>
    public event Action<int>? onRecieveDamage;

    /// <summary>Raised when the runner has fallen for good.</summary>
    public event Action? onDeath;

    /// <summary>Coins earned in this level.</summary>
    public int realCoins { get; set; }

    /// <summary>Coins shown on the HUD, raised as each coin is picked up.</summary>
    public int uiCoins { get; set; }

    private PlayerMovementController Movement => movementController
        ?? throw new InvalidOperationException($"{nameof(PlayerController)} on '{Object.Name}' needs a {nameof(PlayerMovementController)} on the same object.");

    private CameraController Rig => cameraController
        ?? throw new InvalidOperationException($"{nameof(PlayerController)} on '{Object.Name}' has no {nameof(cameraController)}.");

    /// <summary>Places the runner on a start point and turns the view to face the way it faces.</summary>
    public void SetTransform(Transform startTransform)
    {
        ArgumentNullException.ThrowIfNull(startTransform);
        // A runner built under a root of its own is placed by that root.
        var root = Transform.Parent ?? Transform;
        root.Position = startTransform.Position;
        root.Rotation = startTransform.Rotation;
        Rig.LookImmediately(root.Forward);
    }

    /// <summary>A coin reached the runner: only the shown counter moves, the reward was credited at the kill.</summary>
    public void GrabCoin() => uiCoins += Coin.value;

    public void ToggleVisibility(bool visibility)
    {
        foreach (var mesh in characterMeshes)
        {
            mesh.SetActive(visibility);
        }
    }

    protected override void OnCreated()
    {
        base.OnCreated();
        movementController = GetComponent<PlayerMovementController>();
        playerAnimator = Object.GetComponentInChildren<AnimationStateMachine>();
        if (Hitbox is not null)
        {
            Hitbox.OnHitHurtbox = Hit;
        }

        var movement = Movement;
        movement.onHookBegin += OnHookBegin;
        movement.onHookEnd += OnHookEnd;
        movement.onPlayerLand += OnPlayerLand;
        movement.onPlayerAir += OnPlayerAir;
        ToggleRagdoll(false, Vector3.Zero);
    }

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        if (movementController is { } movement)
        {
            movement.onHookBegin -= OnHookBegin;
            movement.onHookEnd -= OnHookEnd;
            movement.onPlayerLand -= OnPlayerLand;
            movement.onPlayerAir -= OnPlayerAir;
        }
    }

    protected override void OnFrame()
    {
        var movement = Movement;
        movement.animator?.SetBool(PlayerMovementController.RunningParameter, run);
        var hooking = movement.hooking;
        HookLine?.Object.SetActive(hooking);
        if (CurrentState == State.Attack)
        {
            return;
        }

        hookTip?.SetActive(!hooking);
        var direction = Rig.playerForwardRelative;
        if (pcControls)
        {
            var input = Engine.Input;
            var axes = new Vector3(input.GetAxis(InputState.HorizontalAxis), 0f, input.GetAxis(InputState.VerticalAxis));
            direction = VectorMath.NormalizedOrZero(axes);
            run = axes.Length() > 0.1f;
        }

        if (!hooking && run)
        {
            movement.ActionWalk(direction);
        }

        ReadTap();
    }

    // After the frame's physics steps and the pose, so the rope leaves the hand where it is drawn.

    protected override void OnAfterFrame()
    {
        if (Movement.hooking)
        {
            FollowHook();
        }
    }

    protected override void OnPhysicsStep()
    {
        var p = Transform.Position;
        var ahead = p + Transform.Forward;
        Vector3 heading;
        if (pcControls)
        {
            var f = VectorMath.NormalizedOrZero(Movement.walkForce.finalForce);
            heading = new Vector3(f.X, 0f, f.Z);
        }
        else
        {
            heading = Rig.playerForwardRelative;
        }

        Transform.LookAt(Vector3.Lerp(ahead, p + heading, Clock.FixedDeltaTime * TurnRate));
    }
}
