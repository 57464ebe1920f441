using System.Numerics;
using Hookblade.Platform;
using Hookblade.Platform.Animation;
using Hookblade.Platform.Cutscenes;
using Hookblade.Platform.Navigation;
using Hookblade.Platform.Physics;
using Hookblade.Platform.Rendering;
using Hookblade.Platform.Routines;
using Hookblade.Platform.Scenes;

/// <summary>
/// A giant enemy. It runs one state at a time (idle, walk, attack, being hit, dead), each reused for its
/// whole life; a brain senses the player at random intervals and picks the next state whenever the
/// current one has finished. Its body is animated until it dies and falls as a ragdoll.
/// </summary>
public partial class Titan : Component
{
    public const float localBodyRadius = 8f;
    public const float RotationSpeed = 0.2f;
    public const float maxRotationWalking = 20f;

    public const string IdleTrigger = "Idle";
    public const string WalkTrigger = "Walk";
    public const string RotateRightTrigger = "RotateRight";
    public const string RotateLeftTrigger = "RotateLeft";
    public const string AttackTrigger = "Attack";
    public const string AttackPlayerTrigger = "AttackPlayer";
    public const string PlayerTrackName = "PlayerTrack";

    private const int HitDamage = 25;
    private const float HandBackSeconds = 0.7f;

    private static readonly RunLocal<Titan?> following = new();

    public TitanBehaviourValues? behaviour;
    public AnimationStateMachine? animator;
    public Transform? LookAtDeath;
    public CoinLauncher? CoinLauncher;
    public SceneObject? targetIndicator;
    public SceneObject? Hurtbox;
    public SceneObject? RootBone;
    public PhysicsBody? kneckBone;
    public Collider[] solidColliders = [];
    public Color[] colorImpactTitan = [];
    public Color[] colorDeathTitan = [];
    public SkinnedRenderer? meshTitan;
    public Transform? PlayerReference;
    public Transform? killCamPole;
    public Transform? KillCamTarget;
    public Hitbox[] hazardsHitboxes = [];
    public Hitbox[] AttackHitboxes = [];
    public SceneObject? vfxGroundHitAttack;
    public Transform? vfxGroundHitAttackPoint;
    [RunState]
    public CutsceneDirector? director;
    public readonly IdleState Idle = new();
    public readonly WalkState Walk = new();
    public readonly DieState Die = new();
    public readonly AttackState Attack = new();
    public readonly GettingHitState GettingHit = new();

    /// <summary>Raised once, when the titan dies.</summary>
    public event Action? onDeath;

    public bool behaviourActive { get; set; } = true;

    [RunState]
    public NavAgent? agent;
    [RunState]
    public PhysicsBody[] bones = [];

    /// <summary>The last trigger set on the animator, or none.</summary>
    public string? currentAnimState { get; private set; }

    public State? CurrentState { get; private set; }

    /// <summary>Game-clock time from which the next sensing pass may run.</summary>
    public float nextTickTime { get; private set; }

    public float lastSeenPlayerTime { get; private set; } = -100f;

    public float startChaseTime { get; private set; }

    public float endChaseTime { get; private set; }

    public float distanceToPlayer { get; private set; }

    public float distanceToTower { get; private set; }

    public float angleToPlayer { get; private set; }

    public bool playerInView { get; private set; }

    /// <summary>How many times in a row the current state object has been entered again; 0 on the first entry.</summary>
    public int currentStateIterations { get; private set; }

    /// <summary>The one titan chasing the player, shared by all; a titan that no longer exists counts as none.</summary>
    public static Titan? titanFollowingPlayer
    {
        get => following.Value.IsAlive() ? following.Value : null;
        set => following.Value = value;
    }

    /// <summary>Reaches and radii grow with the titan's scale.</summary>
    public float bodySize => Transform.LocalScale.Z * localBodyRadius;

    public bool IsDead => ReferenceEquals(CurrentState, Die);

    /// <summary>Struck from behind and in its kill scene, not yet dead: no second strike may start another kill.</summary>
    public bool IsStruck => ReferenceEquals(CurrentState, GettingHit);

    private NavAgent Agent => Required(agent, nameof(agent));

    private TitanBehaviourValues Behaviour => Required(behaviour, nameof(behaviour));

    private AnimationStateMachine Animator => Required(animator, nameof(animator));

    /// <summary>The flat vector from <paramref name="a"/> to <paramref name="b"/>.</summary>
    public static Vector3 GetDelta(Vector3 a, Vector3 b) => new(b.X - a.X, 0f, b.Z - a.Z);

    /// <summary>The distance between two points, ignoring height.</summary>
    public static float CheckDistance(Vector3 a, Vector3 b) => GetDelta(a, b).Length();

    public static Vector3 FloorPosition(Vector3 position) => new(position.X, 0f, position.Z);

    /// <summary>Where <paramref name="to"/> lies seen from <paramref name="from"/>: positive angles on its right, +180 straight behind.</summary>
    public static DirectionToOther GetDirectionToOther(Transform from, Transform to)
    {
        ArgumentNullException.ThrowIfNull(from);
        ArgumentNullException.ThrowIfNull(to);
        var vector = FloorPosition(to.Position) - FloorPosition(from.Position);
        if (vector == Vector3.Zero)
        {
            return new DirectionToOther(vector, 0f);
        }

        var forward = from.Forward;
        var angle = VectorMath.AngleDegrees(forward, Vector3.Normalize(vector));
        return new DirectionToOther(vector, Vector3.Cross(forward, vector).Y < 0f ? -angle : angle);
    }

    public void ToggleRagdoll(bool ragdoll, Vector3 force)
    {
        foreach (var bone in bones)
        {
            bone.IsKinematic = !ragdoll;
        }

        foreach (var collider in solidColliders)
        {
            collider.Enabled = !ragdoll;
        }

        if (ragdoll)
        {
            Required(kneckBone, nameof(kneckBone)).AddVelocityChange(force);
        }

        Animator.Enabled = !ragdoll;
    }

    /// <summary>The only way into death; designers call it from the kill cutscene.</summary>
    public void GetKill()
    {
        if (ReferenceEquals(titanFollowingPlayer, this))
        {
            titanFollowingPlayer = null;
        }

        ChangeState(Die);
    }

    /// <summary>Struck from behind: the titan stops for good and waits for its kill.</summary>
    internal void HitBegin() => ChangeState(GettingHit);

    /// <summary>Plays the kill cutscene with the runner bound into it, and hands control back early in it.</summary>
    internal void GetHit(AnimationStateMachine playerAnimator)
    {
        var cutscene = Required(director, nameof(director));
        if (cutscene.Asset?.FindTrack(PlayerTrackName) is AnimationTrack track)
        {
            cutscene.SetBinding(track, playerAnimator);
        }

        cutscene.Play();
        StartRoutine(WaitForDirector());
    }

    private T Required<T>(T? value, string field)
        where T : class =>
        value ?? throw new InvalidOperationException($"The titan '{Object.Name}' has no {field}.");

    private void setAnim(string which)
    {
        if (which != currentAnimState)
        {
            Animator.SetTrigger(which);
            currentAnimState = which;
        }
    }

    private void StopAgentIfWalking()
    {
        if (agent is not null && agent.IsActiveAndEnabled)
        {
            agent.IsStopped = true;
        }
    }

    protected override void OnFirstFrame()
    {
        agent = GetComponent<NavAgent>();
        Idle.loop = false;
        Idle.duration = Behaviour.idleTime.GetRandomValue();
        ChangeState(Idle);
        Game.Instance.RegisterTitan(this);

        var hitSomething = new Action<Collision, Transform>(HitSomething);
        var found = new List<PhysicsBody>();
        Required(RootBone, nameof(RootBone)).GetComponentsInChildren(found, includeInactive: true);
        bones = [.. found];
        foreach (var bone in bones)
        {
            // Body hit boxes never hurt: touching the body pushes the runner back.
            bone.Object.AddComponent(new Hitbox { OnHitHurtbox = hitSomething });
        }

        foreach (var hitbox in hazardsHitboxes)
        {
            hitbox.OnHitHurtbox = hitSomething;
            hitbox.IsActive = true;
        }

        foreach (var hitbox in AttackHitboxes)
        {
            hitbox.OnHitHurtbox = hitSomething;
            hitbox.Object.SetActive(false);
        }

        ToggleRagdoll(false, Vector3.Zero);
        director = GetComponent<CutsceneDirector>();
    }

    protected override void OnFrame() => BehaviourManager();

    protected override void OnPhysicsStep() => CurrentState?.Execute();

    protected override void OnDestroyed()
    {
        // While the level scene unloads the level run may be gone already.
        if (Game.HasInstance())
        {
            Game.Instance.UnregisterTitan(this);
        }
    }

    private void ChangeState(State newState)
    {
        currentStateIterations = ReferenceEquals(newState, CurrentState) ? currentStateIterations + 1 : 0;
        newState.titan = this;
        CurrentState = newState;
        newState.Start();
        Engine.Log.Line(newState.EntryLine(Object.Name));
    }

    private void HitSomething(Collision collision, Transform who)
    {
        if (IsDead)
        {
            return;
        }

        collision.Collider.Object.GetComponentInParent<PlayerController>()?.GetHit(collision, this, who, HitDamage);
    }

    private IEnumerator<Wait> WaitForDirector()
    {
        var cutscene = director!;
        while (cutscene.IsPlaying && cutscene.Time <= HandBackSeconds)
        {
            yield return Wait.NextFrame;
        }

        PlayerController.Instance.FinishedDeathCutscene();
    }
}
