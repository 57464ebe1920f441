using System.Numerics;
using Hookblade.Platform;
using Hookblade.Platform.Animation;
using Hookblade.Platform.Physics;
using Hookblade.Platform.Rendering;
using Hookblade.Platform.Scenes;

/// <summary>
/// The level's third-person rig: the root follows the player and turns toward the rotation the finger
/// steers, the inner pivot slides toward the close marker when level geometry would hide the player,
/// and once the player is dead the camera stays put and watches the body fall.
/// </summary>
public class CameraController : Component
{
    private const int OcclusionSteps = 10;
    private const float OcclusionRadius = 1f;
    private const float MinPitch = -60f;
    private const float MaxPitch = 40f;

    public Transform? target;
    public float sensitivity;
    public float smoothness;
    public float rotationSmoothness;
    public Camera? cam;
    public Vector3 finalRotation;
    public Vector3 playerForwardDirection;
    public float defaultSmoothness;
    public float defaultRotationSmoothness;
    public Transform? CloseMarker;
    public Shaker? cameraShaker;
    public Transform? cameraInnerPivot;
    public Vector3 CameraStartPosition;
    public AnimationStateMachine? cameraAnimator;
    public int notPlayer;
    public Transform? poleTarget;
    private Vector3 positionDampVel;
    private readonly Collider[] collisionResults = new Collider[20];
    private Vector3 localPositionSpeed;
    private Vector3? lastLookTransform;
    private Vector3 lastLookTransformVel;
    private PlayerController? subscribedPlayer;

    /// <summary>The horizontal direction the view faces; the runner runs along it.</summary>
    public Vector3 playerForwardRelative => playerForwardDirection;

    private Transform Pivot => cameraInnerPivot
        ?? throw new InvalidOperationException($"{nameof(CameraController)} on '{Object.Name}' has no {nameof(cameraInnerPivot)}.");

    public void LookAt(Vector3 target, bool lerp)
    {
        var look = Rotations.LookRotation(target - Transform.Position, Rotations.WorldUp);
        finalRotation = Rotations.ToEuler(look);
        if (!lerp)
        {
            Transform.Rotation = look;
        }
    }

    public void LookImmediately(Vector3 forward) =>
        finalRotation = Rotations.ToEuler(Rotations.LookRotation(forward, Rotations.WorldUp));

    public void SetLookAtTarget(Transform? target, float smoothness)
    {
        poleTarget = target;
        rotationSmoothness = target is null ? defaultRotationSmoothness : smoothness;
    }

    public void SetPositionTarget(Transform? target, float smoothness)
    {
        if (target is null)
        {
            this.target = PlayerController.Instance.Transform;
            this.smoothness = defaultSmoothness;
        }
        else
        {
            this.target = target;
            this.smoothness = smoothness;
        }
    }

    public void MouseLook()
    {
        var fingers = Engine.Input.Fingers;
        if (fingers.Length == 0)
        {
            return;
        }

        var delta = fingers[0].ScaledDelta;
        finalRotation += new Vector3(-delta.Y, delta.X, 0f) * sensitivity;
        finalRotation.X = Math.Clamp(finalRotation.X, MinPitch, MaxPitch);
        finalRotation.Z = 0f;
    }

    /// <summary>Slides the camera toward the close marker just far enough that nothing stands between it and the marker.</summary>
    public void checkOcclusion()
    {
        var pivot = Pivot;
        var close = CloseMarker!;
        var closeWorld = close.Position;
        var span = close.LocalPosition - CameraStartPosition;
        var lo = 0f;
        var hi = 1f;
        var f = 0.5f;
        for (var i = 0; i < OcclusionSteps; i++)
        {
            var candidate = Transform.TransformPoint(CameraStartPosition + (span * f));
            // A trigger volume hides nothing, so it never pushes the camera in.
            var blocked = Engine.Physics.OverlapCapsule(candidate, closeWorld, OcclusionRadius, collisionResults, notPlayer, hitTriggers: false) > 0;
            if (blocked)
            {
                lo = f;
            }
            else
            {
                hi = f;
            }

            f = lo + ((hi - lo) * 0.5f);
        }

        var goal = CameraStartPosition + (span * f);
        pivot.LocalPosition = SmoothDamp(pivot.LocalPosition, goal, ref localPositionSpeed, 0.05f, Clock.FixedDeltaTime);
    }

    /// <summary>Critically damped approach to a goal that never overshoots it.</summary>
    public static Vector3 SmoothDamp(Vector3 current, Vector3 goal, ref Vector3 velocity, float smoothTime, float deltaTime)
    {
        var omega = 2f / MathF.Max(0.0001f, smoothTime);
        var x = omega * deltaTime;
        var k = 1f / (1f + x + (0.48f * x * x) + (0.235f * x * x * x));
        var change = current - goal;
        var temp = (velocity + (omega * change)) * deltaTime;
        velocity = (velocity - (omega * temp)) * k;
        var result = goal + ((change + temp) * k);
        if (Vector3.Dot(goal - current, result - goal) > 0f)
        {
            velocity = Vector3.Zero;
            return goal;
        }

        return result;
    }

    protected override void OnCreated()
    {
        defaultRotationSmoothness = rotationSmoothness;
        defaultSmoothness = smoothness;
        CameraStartPosition = Pivot.LocalPosition;
        notPlayer = ~Engine.Physics.Layers.Mask(GameLayers.Player, GameLayers.Item, GameLayers.Hitbox, GameLayers.Hurtbox, GameLayers.Titan);
        subscribedPlayer = PlayerController.Instance;
        subscribedPlayer.onRecieveDamage += ShakeOnDamage;
    }

    protected override void OnDestroyed()
    {
        if (subscribedPlayer is not null)
        {
            subscribedPlayer.onRecieveDamage -= ShakeOnDamage;
        }
    }

    protected override void OnFrame()
    {
        if (poleTarget.IsAlive())
        {
            LookAt(poleTarget!.Position, true);
            return;
        }

        var player = PlayerController.Instance;
        if (player.CurrentState is not PlayerController.State.Dead and not PlayerController.State.Attack && player.inputActive)
        {
            MouseLook();
        }
    }

    protected override void OnPhysicsStep()
    {
        var player = PlayerController.Instance;
        var dt = Clock.FixedDeltaTime;
        if (player.CurrentState == PlayerController.State.Dead)
        {
            FollowTheBody(player, dt);
            return;
        }

        Transform.Position = SmoothDamp(Transform.Position, target!.Position, ref positionDampVel, smoothness, dt);
        var blend = Math.Clamp(dt * (10f - rotationSmoothness), 0f, 1f);
        Transform.Rotation = Quaternion.Lerp(Transform.Rotation, Rotations.FromEuler(finalRotation), blend);
        playerForwardDirection = VectorMath.NormalizedOrZero(Flat(Transform.Forward));
        checkOcclusion();
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);

    private void FollowTheBody(PlayerController player, float dt)
    {
        var pivot = Pivot;
        var look = lastLookTransform
            ?? pivot.Position + (pivot.Forward * Vector3.Distance(pivot.Position, player.Transform.Position));
        look = SmoothDamp(look, player.MainBone!.Position, ref lastLookTransformVel, 0.1f, dt);
        lastLookTransform = look;
        pivot.LookAt(look);
    }

    private void ShakeOnDamage(int damage) => cameraShaker?.Shake(0.7f, 0.3f, 0.3f, 0.5f);
}
