using System.Numerics;
using Hookblade.Platform;
using Hookblade.Platform.Animation;
using Hookblade.Platform.Input;
using Hookblade.Platform.Physics;
using Hookblade.Platform.Rendering;
using Hookblade.Platform.Routines;
using Hookblade.Platform.Scenes;
using Hookblade.Platform.Tweens;
using Zavel.Timers;

/// <summary>
/// The runner: its state, health and coins, and its control side. Each frame it runs along the view,
/// turns short taps into hook throws at whatever hookable thing is under the finger, and keeps the rope
/// and the hook wall on the pull; each physics step it turns the body toward where it runs.
/// </summary>
public class PlayerController : SingletonBehaviour<PlayerController>
{
    public const string HookableTag = "Hookable";
    public const string HookLineEndName = "HookLineEnd";
    public const string CameraAttackState = "Attack";

    private const float TapSeconds = 0.2f;
    private const float TapPixels = 15f;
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

    public void ThrowHook()
    {
        if (CurrentState != State.Moving)
        {
            return;
        }

        var camera = Rig.cam ?? throw new InvalidOperationException($"The camera rig '{Rig.Object.Name}' has no camera.");
        var ray = camera.ScreenPointToRay(Engine.Input.PointerPosition);
        var count = Engine.Physics.RaycastAll(ray.Origin, ray.Direction, hits);
        var best = -1;
        var bestDistance = float.PositiveInfinity;
        for (var i = 0; i < count; i++)
        {
            if (hits[i].Distance < bestDistance && IsHookable(hits[i].Object))
            {
                best = i;
                bestDistance = hits[i].Distance;
            }
        }

        if (best < 0)
        {
            return;
        }

        var hit = hits[best];
        if (WeakSpotTitan(hit.Object) is { } target)
        {
            // The pull ends on the weak spot itself, the hook wall facing the way the titan faces.
            var spot = Required(target.LookAtDeath, target, nameof(Titan.LookAtDeath));
            StartRoutine(HookCoroutine(spot.Position, -target.Transform.Forward, spot));
            return;
        }

        StartRoutine(HookCoroutine(hit.Point, hit.Normal, hit.Transform));
    }

    public void Hook(Vector3 position, Vector3 normal, Transform target) => StartRoutine(HookCoroutine(position, normal, target));

    public IEnumerator<Wait> HookCoroutine(Vector3 position, Vector3 normal, Transform target)
    {
        var movement = Movement;
        if (movement.grounded)
        {
            CurrentState = State.Jumping;
            movement.ActionJump(1f);
            yield return Wait.ForSeconds(TapSeconds);
            CurrentState = State.Moving;
        }

        movement.ActionHook(position, normal, target);
    }

    /// <summary>The sword touched a hurt box: a titan's, struck from behind or level, starts its kill.</summary>
    public void Hit(Collision collider, Transform who)
    {
        ArgumentNullException.ThrowIfNull(collider);

        // A dead runner's sword swings with its ragdoll and kills nothing.
        if (CurrentState is State.Attack or State.Dead)
        {
            return;
        }

        // A titan already struck plays its kill scene on after handing control back; it dies once.
        var titan = collider.Collider.Object.GetComponentInParent<Titan>();
        if (titan is null || titan.IsDead || titan.IsStruck)
        {
            return;
        }

        var toTitan = Titan.GetDirectionToOther(Transform, titan.Transform).Vector;
        if (VectorMath.AngleDegrees(toTitan, titan.Transform.Forward) <= BehindAngle)
        {
            var movement = Movement;
            movement.Dehook();
            movement.InControl = false;
            StartRoutine(KillTitan(titan));
        }
    }

    /// <summary>
    /// Stops the titan, slides the runner onto its kill point with the sword drawn while the camera looks
    /// at the titan, then starts the titan's kill scene; the titan hands control back from there.
    /// </summary>
    public IEnumerator<Wait> KillTitan(Titan titan)
    {
        ArgumentNullException.ThrowIfNull(titan);
        titan.HitBegin();
        CurrentState = State.Attack;
        var movement = Movement;
        movement.Dehook();
        yield return Wait.NextPhysicsStep;

        var reference = Required(titan.PlayerReference, titan, nameof(Titan.PlayerReference));
        var tweens = Engine.Tweens;
        var move = tweens.Move(Transform, reference.Position, KillMoveSeconds);
        tweens.Rotate(Transform, reference.Rotation, KillMoveSeconds);
        var rig = Rig;
        rig.SetLookAtTarget(titan.killCamPole, 1f);
        swordBack?.SetActive(false);
        swordOnHand?.SetActive(true);
        yield return Wait.For(move);

        titan.GetHit(movement.animator ?? throw new InvalidOperationException($"The runner '{Object.Name}' has no animator to bind into the kill scene."));
        StartRoutine(RideOn(reference, movement));
        yield return Wait.ForSeconds(CameraAttackDelay);
        rig.Punch();
    }

    /// <summary>
    /// Keeps the runner on the titan's kill point while the titan staggers and kneels under the blow, until control
    /// returns; left where the back was, the runner would end up inside the lowered head, out of sight.
    /// </summary>
    private IEnumerator<Wait> RideOn(Transform reference, PlayerMovementController movement)
    {
        while (CurrentState == State.Attack && !movement.InControl)
        {
            Transform.Position = reference.Position;
            yield return Wait.NextFrame;
        }
    }

    /// <summary>
    /// A titan's hit box touched the runner's hurt box: a live one hurts, anything else only bounces the
    /// runner off. Blows land only while running or hopping.
    /// </summary>
    public void GetHit(Collision col, Titan hitter, Transform who, int damage)
    {
        ArgumentNullException.ThrowIfNull(col);
        ArgumentNullException.ThrowIfNull(hitter);
        ArgumentNullException.ThrowIfNull(who);
        if (CurrentState is not (State.Jumping or State.Moving) || hitter.IsDead)
        {
            return;
        }

        var hb = who.Object.GetComponent<Hitbox>();
        var live = hb is { IsActive: true };
        Engine.Log.Line("Hit by " + who.Object.Name + " " + hb?.ToString() + " " + (live ? "True" : "False"));
        if (live)
        {
            Health -= damage;
            StartRoutine(Health <= 0f ? dieCoroutine(col) : getHitCoroutine(col));
            onRecieveDamage?.Invoke(damage);
            return;
        }

        var movement = Movement;
        movement.Dehook();
        movement.BounceBack(VectorMath.NormalizedOrZero(AwayFrom(col)));
    }

    public IEnumerator<Wait> getHitCoroutine(Collision col)
    {
        ArgumentNullException.ThrowIfNull(col);
        StartRoutine(invulnerabilityAnimation(BlinkSeconds, BlinkInterval));
        CurrentState = State.GetHit;
        Movement.GetHit(AwayFrom(col));
        yield return Wait.ForSeconds(HitRecoverySeconds);
        CurrentState = State.Moving;
    }

    /// <summary>Blinks the meshes every <paramref name="interval"/> seconds and leaves them shown.</summary>
    public IEnumerator<Wait> invulnerabilityAnimation(float duration, float interval)
    {
        var t = 0f;
        var last = 0f;
        var visible = true;
        while (t < duration)
        {
            if (t - last > interval)
            {
                last = t;
                visible = !visible;
                ToggleVisibility(visible);
            }

            t += Engine.Clock.DeltaTime;
            yield return Wait.NextFrame;
        }

        ToggleVisibility(true);
    }

    public IEnumerator<Wait> dieCoroutine(Collision col)
    {
        ArgumentNullException.ThrowIfNull(col);
        CurrentState = State.Dead;
        var d = AwayFrom(col);
        var movement = Movement;
        movement.GetHit(d);
        yield return Wait.ForSeconds(FallSeconds);
        movement.Die();
        ToggleRagdoll(true, d * DeathPush);
        onDeath?.Invoke();
    }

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

    public void ToggleRagdoll(bool ragdoll, Vector3 force)
    {
        foreach (var bone in ragdollBones)
        {
            bone.IsKinematic = !ragdoll;
        }

        foreach (var collider in characterColliders)
        {
            collider.Enabled = !ragdoll;
        }

        if (ragdoll && ragdollBones.Length > 0)
        {
            ragdollBones[0].AddVelocityChange(force);
        }

        if (playerAnimator is not null)
        {
            playerAnimator.Enabled = !ragdoll;
        }
    }

    public void ToggleVisibility(bool visibility)
    {
        foreach (var mesh in characterMeshes)
        {
            mesh.SetActive(visibility);
        }
    }

    /// <summary>Hands the runner back to the player once a titan's kill scene is over.</summary>
    public void FinishedDeathCutscene()
    {
        swordBack?.SetActive(true);
        swordOnHand?.SetActive(false);
        Rig.SetLookAtTarget(null, 0f);
        StartRoutine(WaitForCamera());
    }

    public IEnumerator<Wait> WaitForCamera()
    {
        yield return Wait.NextFrame;
        var movement = Movement;
        movement.InControl = true;
        movement.BounceBack(Rotations.WorldUp);
        CurrentState = State.Moving;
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

        if (!inputActive)
        {
            return;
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

    private static T Required<T>(T? value, Titan titan, string field)
        where T : class =>
        value ?? throw new InvalidOperationException($"The titan '{titan.Object.Name}' has no {field}.");

    /// <summary>The titan whose weak spot a hit object is: a "Hurtbox" on the titan or below it.</summary>
    private static Titan? WeakSpotTitan(SceneObject hit) =>
        hit.Name == Hitbox.HurtboxName ? hit.GetComponentInParent<Titan>() : null;

    /// <summary>A hook target; a titan's weak spot counts only from behind the titan or level with it.</summary>
    private bool IsHookable(SceneObject hit) =>
        hit.Tag == HookableTag && (WeakSpotTitan(hit) is not { } titan || !IsInFrontOf(titan));

    /// <summary>Whether the runner stands in front of the titan: its weak spot faces away and cannot be hooked.</summary>
    private bool IsInFrontOf(Titan titan)
    {
        var fromTitan = Transform.Position - titan.Transform.Position;
        fromTitan.Y = 0f;
        return VectorMath.AngleDegrees(fromTitan, titan.Transform.Forward) < BehindAngle;
    }

    /// <summary>The contact normal turned away from the hit box and laid flat; not normalised.</summary>
    private static Vector3 AwayFrom(Collision col)
    {
        var n = col.GetContact(0).Normal;
        return new Vector3(-n.X, 0f, -n.Z);
    }

    private void ReadTap()
    {
        var input = Engine.Input;
        if (input.PointerOnUi)
        {
            return;
        }

        var now = Engine.Clock.Time;
        var pointer = new Vector3(input.PointerPosition, 0f);
        if (input.PointerDown)
        {
            lastTimeTapDown = now;
            startTapPosition = pointer;
        }

        if (input.PointerUp && now - lastTimeTapDown < TapSeconds && Vector3.Distance(pointer, startTapPosition) < TapPixels)
        {
            ThrowHook();
        }
    }

    private void FollowHook()
    {
        if (hookWallInstance.IsAlive() && hookPosition.IsAlive())
        {
            hookWallInstance!.Transform.Position = hookPosition!.Position;
        }

        if (HookLine is not null && hookLineRoot is not null && lineHookEnd.IsAlive())
        {
            HookLine.SetPosition(0, Transform.InverseTransformPoint(hookLineRoot.Position));
            HookLine.SetPosition(1, Transform.InverseTransformPoint(lineHookEnd!.Position));
        }
    }

    private void OnHookBegin(Transform marker, Vector3 normal)
    {
        vfxSpeed?.SetActive(true);
        DestroyHookWall();
        hookPosition = marker;
        if (hookWallTemplate is null)
        {
            return;
        }

        // The wall plate's forward faces into the surface it bites.
        var wall = Engine.Clone(hookWallTemplate, marker.Position, Rotations.LookRotation(-normal, Rotations.WorldUp));
        hookWallInstance = wall;
        lineHookEnd = wall.Transform.Find(HookLineEndName);
    }

    private void OnHookEnd()
    {
        vfxSpeed?.SetActive(false);
        DestroyHookWall();
    }

    private void DestroyHookWall()
    {
        if (hookWallInstance.IsAlive())
        {
            hookWallInstance!.Destroy();
        }

        hookWallInstance = null;
    }

    private void OnPlayerLand()
    {
        if (vfxImpact is null)
        {
            return;
        }

        var impact = Engine.Clone(vfxImpact, OnGround(), Rotations.FromEuler(90f, 0f, 0f));
        _ = new Looper(0.2f, _ =>
        {
            if (impact.IsAlive())
            {
                impact.Transform.Position = OnGround();
            }
        });
    }

    /// <summary>
    /// Under the runner, on the ground the movement last found there (the capsule may still hover up to a
    /// quarter of its height over it), a hair above it; a unit below its centre when none was found.
    /// </summary>
    private Vector3 OnGround()
    {
        var p = Transform.Position;
        return Movement.groundHeight is { } ground ? new Vector3(p.X, ground + GroundGap, p.Z) : p - Rotations.WorldUp;
    }

    private void OnPlayerAir() => Movement.ActionJump(7f);
}
