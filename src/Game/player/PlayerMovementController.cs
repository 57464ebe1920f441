using System.Numerics;
using Hookblade.Platform;
using Hookblade.Platform.Animation;
using Hookblade.Platform.Physics;
using Hookblade.Platform.Scenes;

/// <summary>
/// Moves the player on its capsule controller: once per physics step it sums the walking, free-flight
/// and hook-pull velocities and a ground-hugging term, moves the capsule by the sum and probes the
/// ground again. It owns the player's animation triggers, the grounded test with its landing and
/// take-off events, the hook pull, and the knock-backs; input, damage and kills call its actions.
/// </summary>
public class PlayerMovementController : Component
{
    public const string RenderName = "Render";

    // The runner's animation states, triggers and parameters; its rig in Content builds its controller with these.
    public const string RunState = "Run";
    public const string IdleState = "Idle";
    public const string FallState = "Fall";

    /// <summary>The two-handed chop into a titan's nape that its kill cutscene plays.</summary>
    public const string SlashState = "Slash";
    public const string AirTrigger = "Air";
    public const string LandingTrigger = "Landing";
    public const string HookTrigger = "Hook";
    public const string GetHitTrigger = "GetHit";
    public const string DieTrigger = "Die";
    public const string AttackTrigger = "Attack";
    public const string RunningParameter = "Running";
    public const string AirDirectionParameter = "AirDirection";

    private const float Gravity = 9.8f;

    public ComplexForce walkForce = new();
    public FakeHookForce hookForce = new();
    public Transform? HookTarget;
    private CapsuleController? capsuleController;
    public Curve HookSpeedByDistance = new();
    public float MaxHookSpeed = 50f;
    public float MinHookSpeed = 25f;
    public float MinHookDistance = 10f;
    public float MaxHookDistance = 100f;
    public bool InControl = true;
    public AnimationStateMachine? animator;
    private SceneObject? renderRoot;
    private readonly List<string> animStates = [GetHitTrigger, AirTrigger, HookTrigger, DieTrigger, AttackTrigger];
    private string currentAnimState = RunState;
    private bool dead;
    private bool lastGrounded;
    private bool firstFrame = true;
    private float lastJumped = -10f;
    private PhysicsHit lastGround;
    private Vector3 nonMovementSpeed;
    private Vector3 hookSpeed;
    private Titan? hookedTitan;
    private Vector3 movementSpeed;
    private int groundMask;

    /// <summary>The titan hooked by its weak spot while the pull is onto it: its body is ridden up, not bounced off.</summary>
    public Titan? PullingOnto => hooking ? hookedTitan : null;

    /// <summary>The hook marker and the surface normal.</summary>
    public event Action<Transform, Vector3>? onHookBegin;

    public event Action? onHookEnd;

    public event Action? onPlayerLand;

    public event Action? onPlayerAir;

    public bool hooking { get; set; }

    public bool grounded =>
        lastGround.Collider is not null
        && VectorMath.AngleDegrees(lastGround.Normal, Rotations.WorldUp) < Capsule.SlopeLimit
        && Now - lastJumped > 0.1f;

    /// <summary>The height of the ground the last probe found under the capsule, or none when it found nothing.</summary>
    public float? groundHeight => lastGround.Collider is null ? null : lastGround.Point.Y;

    private CapsuleController Capsule => capsuleController
        ?? throw new InvalidOperationException($"{nameof(PlayerMovementController)} finds its capsule controller when it is created, and it has not been.");

    private float Now => Engine.Clock.Time;

    public void setAnim(string which)
    {
        foreach (var name in animStates)
        {
            if (name != which)
            {
                animator?.ResetTrigger(name);
            }
        }

        if (currentAnimState != which)
        {
            animator?.SetTrigger(which);
            currentAnimState = which;
        }
    }

    public void ActionWalk(Vector3 direction) => walkForce.Apply(direction, false);

    public void ActionJump(float height)
    {
        Engine.Log.Line("jumptiong");
        lastJumped = Now;
        nonMovementSpeed += Rotations.WorldUp * height;
    }

    public void ActionHook(Vector3 position, Vector3 normal, Transform target)
    {
        var marker = HookTarget ?? throw new InvalidOperationException($"{nameof(PlayerMovementController)} on '{Object.Name}' has no {nameof(HookTarget)}.");
        marker.Position = position;
        marker.SetParent(target, keepWorldPlacement: true);
        hookForce.target = marker;
        hookedTitan = target.Object.GetComponentInParent<Titan>();
        hooking = true;
        setAnim(HookTrigger);
        onHookBegin?.Invoke(marker, normal);
    }

    public void Dehook()
    {
        if (hooking)
        {
            onHookEnd?.Invoke();
        }

        if (renderRoot is not null)
        {
            renderRoot.Transform.LocalRotation = Quaternion.Identity;
        }

        hooking = false;
    }

    /// <summary>Lets go of the hook and drops every speed, for a runner set down somewhere new.</summary>
    public void Halt()
    {
        Dehook();
        nonMovementSpeed = Vector3.Zero;
        hookSpeed = Vector3.Zero;
        movementSpeed = Vector3.Zero;
    }

    public void BounceBack(Vector3 direction)
    {
        setAnim(AirTrigger);
        nonMovementSpeed = (direction * 6f) + (Rotations.WorldUp * 9f);
        hookSpeed = Vector3.Zero;
    }

    public void GetHit(Vector3 direction)
    {
        Dehook();
        nonMovementSpeed = (VectorMath.NormalizedOrZero(direction) * 15f) + (Rotations.WorldUp * 9f);
        hookSpeed = Vector3.Zero;
        setAnim(GetHitTrigger);
    }

    /// <summary>
    /// The runner goes limp: the capsule keeps only its fall, so it neither slides on along the ground nor
    /// drags the ragdoll with it.
    /// </summary>
    public void Die()
    {
        dead = true;
        nonMovementSpeed = new Vector3(0f, MathF.Min(nonMovementSpeed.Y, 0f), 0f);
        movementSpeed = Vector3.Zero;
        hookSpeed = Vector3.Zero;
        setAnim(DieTrigger);
    }

    public void Attack() => setAnim(AttackTrigger);

    protected override void OnCreated()
    {
        capsuleController = GetComponent<CapsuleController>()
            ?? throw new InvalidOperationException($"{nameof(PlayerMovementController)} on '{Object.Name}' needs a {nameof(CapsuleController)} on the same object.");
        capsuleController.OverlapRecovery = true;
        capsuleController.Touched += OnControllerHit;
        animator = Object.GetComponentInChildren<AnimationStateMachine>();
        renderRoot = Transform.Find(RenderName)?.Object;
        groundMask = Engine.Physics.Layers.Mask(GameLayers.Solid, GameLayers.Default);
        lastGround = ProbeGround();
    }

    protected override void OnDestroyed()
    {
        if (capsuleController is not null)
        {
            capsuleController.Touched -= OnControllerHit;
        }
    }

    protected override void OnPhysicsStep()
    {
        if (!InControl)
        {
            return;
        }

        if (grounded && nonMovementSpeed.Y < 0f)
        {
            nonMovementSpeed.Y = 0f;
            hookSpeed = Vector3.Zero;
        }

        if (hooking)
        {
            renderRoot?.Transform.LookAt(HookTarget!.Position);
        }
        else
        {
            if (grounded != lastGrounded && !firstFrame)
            {
                lastGrounded = grounded;
                if (lastGrounded)
                {
                    setAnim(LandingTrigger);
                    onPlayerLand?.Invoke();
                }
                else
                {
                    onPlayerAir?.Invoke();
                }
            }

            if (!grounded)
            {
                setAnim(AirTrigger);
                animator?.SetFloat(AirDirectionParameter, Math.Clamp(Capsule.Velocity.Y / -10f, 0f, 1f));
            }

            if (renderRoot is not null)
            {
                renderRoot.Transform.LocalRotation = Quaternion.Identity;
            }
        }

        ApplyFinalForce();
        firstFrame = false;
    }

    private void ApplyFinalForce()
    {
        var dt = Clock.FixedDeltaTime;
        var ground = Vector3.Zero;
        if (dead)
        {
            nonMovementSpeed += new Vector3(0f, -Gravity, 0f) * dt;
        }
        else
        {
            // Pulls the capsule onto ground found below it.
            ground = -Rotations.WorldUp * lastGround.Distance * 5f;
            if (grounded)
            {
                movementSpeed = walkForce.finalForce;
            }
            else
            {
                // Walking momentum carries into free flight, once.
                nonMovementSpeed += movementSpeed;
                movementSpeed = Vector3.Zero;
            }

            if (hooking)
            {
                PullAlongHook();
            }
            else
            {
                nonMovementSpeed += new Vector3(0f, -Gravity, 0f) * dt;
            }
        }

        nonMovementSpeed *= 0.99f;
        hookSpeed *= 0.98f;
        Capsule.Move((movementSpeed + nonMovementSpeed + hookSpeed + ground) * dt);
        lastGround = ProbeGround();
    }

    /// <summary>Chases the pull speed for the distance left: the part along the pull becomes that speed, the sideways part stays.</summary>
    private void PullAlongHook()
    {
        var distance = Vector3.Distance(Transform.Position, HookTarget!.Position);
        var pull = hookForce.finalForce;
        var span = MaxHookDistance - MinHookDistance;
        var t = span > 0f ? Math.Clamp((distance - MinHookDistance) / span, 0f, 1f) : (distance >= MaxHookDistance ? 1f : 0f);
        var speed = MinHookSpeed + (HookSpeedByDistance.Evaluate(t) * (MaxHookSpeed - MinHookSpeed));
        var along = VectorMath.Project(hookSpeed, pull);
        var change = (along + pull).Length() > speed ? (VectorMath.NormalizedOrZero(pull) * speed) - along : pull;
        hookSpeed += change;
    }

    private void OnControllerHit(ControllerHit hit)
    {
        // On the way to a weak spot the titan's own back and shoulders are slid over, so a pull begun low
        // behind it still reaches the nape.
        if (hit.Object.Name == Hitbox.HurtboxName || !hooking
            || (PullingOnto is { } titan && ReferenceEquals(hit.Object.GetComponentInParent<Titan>(), titan)))
        {
            return;
        }

        Engine.Log.Line("DEhooking becasue hitting " + hit.Object.Name);
        Dehook();
        if (VectorMath.AngleDegrees(hit.Normal, Rotations.WorldUp) > Capsule.SlopeLimit)
        {
            BounceBack(VectorMath.NormalizedOrZero(Vector3.Reflect(nonMovementSpeed + hookSpeed, hit.Normal)));
        }
        else
        {
            nonMovementSpeed = Vector3.Zero;
            hookSpeed = Vector3.Zero;
        }
    }

    /// <summary>The capsule cast straight down a quarter of its height on the ground layers; empty when nothing is below.</summary>
    private PhysicsHit ProbeGround()
    {
        var capsule = Capsule;
        var p = Transform.Position;
        var offset = Rotations.WorldUp * ((capsule.Height * 0.5f) - capsule.Radius);
        return Engine.Physics.CapsuleCast(p + offset, p - offset, capsule.Radius, -Rotations.WorldUp, out var hit, capsule.Height * 0.25f, groundMask, hitTriggers: false)
            ? hit
            : default;
    }
}
