using System.Numerics;
using Hookblade.Platform;
using Hookblade.Platform.Animation;
using Hookblade.Platform.Physics;
using Hookblade.Platform.Rendering;
using Hookblade.Platform.Scenes;
using Zavel.Timers;

/// <summary>
/// The level's third-person rig: the root follows the player and turns toward the rotation the finger
/// steers, the inner pivot slides toward the close marker when level geometry would hide the player,
/// and once the player is dead the camera stays put and watches the body fall. After every frame the camera
/// is pulled in front of whatever scenery stands between it and the runner, so it never sits inside a collider.
/// </summary>
public class CameraController : Component
{
    private const int OcclusionSteps = 10;
    private const float OcclusionRadius = 1f;
    private const float MinPitch = -60f;
    private const float MaxPitch = 40f;

    // How close the camera's near-plane sphere may come to the scenery it was pulled in front of.
    private const float Clearance = 0.05f;

    // The strike's freeze, in frames: long enough to feel, short enough not to read as a stall.
    private const int HitStopFrames = 4;
    private const float FlashSeconds = 0.18f;
    private const float FlashStartScale = 0.5f;
    private const float FlashEndScale = 2.6f;

    // Seconds to pull out to the framed rest once a look-at target is set, and to come back after it is cleared:
    // the way back is slower, so the titan's fall and its coins are still framed after control returns.
    private const float FramingIn = 0.4f;
    private const float FramingOut = 1.6f;

    // Closing in behind a titan the glow on its neck climbs off the top of the view faster than a newcomer
    // thinks to look up: with no finger down, the view tilts up (at most this many degrees a second) until a
    // showing marker ahead sits no higher than this share of the screen from its bottom.
    private const float MarkerLookUpSpeed = 80f;
    private const float MarkerHighestShare = 0.68f;

    // Past this share of the screen's height above its bottom the marker is overhead; and the tilt stops at
    // this pitch (up is negative), so running under a titan never leaves the view staring at the sky.
    private const float MarkerFarthestShare = 1.3f;
    private const float MarkerLookUpMost = -35f;

    // Only a marker this near the middle across is followed (one under the HUD at a top corner included):
    // one at the very edge is the player's to turn toward.
    private const float MarkerAcrossShare = 0.42f;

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

    /// <summary>
    /// Where the pivot rests while the rig looks at a target (a kill), farther out than its own rest so the
    /// whole titan stays in the frame; none keeps the usual rest.
    /// </summary>
    public Vector3? framedRest;

    /// <summary>The glow shown on the struck spot of a kill; hidden between strikes.</summary>
    public MeshRenderer? strikeFlash;
    private Vector3 positionDampVel;
    private readonly Collider[] collisionResults = new Collider[20];
    private Vector3 localPositionSpeed;
    private Vector3? lastLookTransform;
    private Vector3 lastLookTransformVel;
    private PlayerController? subscribedPlayer;
    private float framing;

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

        // A look up stored as 326 degrees is 34 degrees up, not past the downward limit: the stored pitch is
        // wrapped before the drag adds to it and the clamp holds it.
        finalRotation.X = SignedAngle(finalRotation.X);
        finalRotation += new Vector3(-delta.Y, delta.X, 0f) * sensitivity;
        finalRotation.X = Math.Clamp(finalRotation.X, MinPitch, MaxPitch);
        finalRotation.Z = 0f;
    }

    /// <summary>Slides the camera from its rest toward the close marker just far enough that nothing stands between it and the marker.</summary>
    public void checkOcclusion()
    {
        var pivot = Pivot;
        var close = CloseMarker!;
        var closeWorld = close.Position;
        var rest = Rest();
        var span = close.LocalPosition - rest;
        var lo = 0f;
        var hi = 1f;
        var f = 0.5f;
        for (var i = 0; i < OcclusionSteps; i++)
        {
            var candidate = Transform.TransformPoint(rest + (span * f));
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

        var goal = rest + (span * f);
        pivot.LocalPosition = SmoothDamp(pivot.LocalPosition, goal, ref localPositionSpeed, 0.05f, Clock.FixedDeltaTime);
    }

    /// <summary>An angle in degrees brought into -180..180.</summary>
    public static float SignedAngle(float degrees)
    {
        var d = degrees % 360f;
        return d > 180f ? d - 360f : d <= -180f ? d + 360f : d;
    }

    /// <summary>The kill's camera jolt; left out when the player asked for less motion.</summary>
    public void Punch()
    {
        if (!Engine.Settings.ReduceMotion)
        {
            cameraAnimator?.Play(PlayerController.CameraAttackState);
        }
    }

    /// <summary>
    /// The blade lands on <paramref name="spot"/>: the game holds still for a few frames and the spot flashes.
    /// Both are left out when the player asked for less motion and fewer flashes.
    /// </summary>
    public void Strike(Vector3 spot)
    {
        if (Engine.Settings.ReduceMotion)
        {
            return;
        }

        var clock = Engine.Clock;

        // A paused or hidden game keeps its own time scale; the freeze only ever stops a running one.
        if (clock.TimeScale == 1f)
        {
            clock.TimeScale = 0f;
            _ = new Delayer(HitStopFrames, () =>
            {
                if (clock.TimeScale == 0f)
                {
                    clock.TimeScale = 1f;
                }
            });
        }

        if (strikeFlash is { } flash)
        {
            // Each flash fades from the designed colour, not from where the last one left the drawn copy.
            var color = flash.SharedMaterial!.Color;
            var glow = flash.Material!;
            flash.Object.SetActive(true);
            _ = new Looper(
                FlashSeconds,
                t =>
                {
                    flash.Transform.Position = spot;
                    flash.Transform.LocalScale = Vector3.One * float.Lerp(FlashStartScale, FlashEndScale, t);
                    glow.Color = color with { A = (1f - t) * color.A };
                },
                end: () => flash.Object.SetActive(false));
        }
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
            LookUpToMarker();
        }
    }

    /// <summary>Tilts the view up toward a showing weak-spot marker ahead that is rising off the top of it, while no finger steers.</summary>
    private void LookUpToMarker()
    {
        if (Engine.Input.Fingers.Length > 0 || cam is null || !Game.HasInstance())
        {
            return;
        }

        var screen = new Vector2(Engine.Screen.Width, Engine.Screen.Height);
        var excess = 0f;
        foreach (var titan in Game.Instance.titans)
        {
            if (TargetIndicator.ShowingAt(titan) is not { } drawn)
            {
                continue;
            }

            // One gone far over the top has been run under: the player is past it, not closing in.
            var p = cam.WorldToScreenPoint(drawn);
            if (p.Z > 0f && MathF.Abs(p.X - (screen.X * 0.5f)) <= screen.X * MarkerAcrossShare && p.Y <= screen.Y * MarkerFarthestShare)
            {
                excess = MathF.Max(excess, p.Y - (screen.Y * MarkerHighestShare));
            }
        }

        if (excess <= 0f)
        {
            return;
        }

        // Pixels above the mark turned into the tilt that brings the marker down to it.
        var focal = screen.Y * 0.5f / MathF.Tan(cam.FieldOfView * Rotations.Deg2Rad * 0.5f);
        var tilt = MathF.Atan(excess / focal) * Rotations.Rad2Deg;
        finalRotation.X = SignedAngle(finalRotation.X);
        if (finalRotation.X > MarkerLookUpMost)
        {
            finalRotation.X = MathF.Max(MarkerLookUpMost, finalRotation.X - MathF.Min(tilt, MarkerLookUpSpeed * Engine.Clock.DeltaTime));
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
        framing = poleTarget.IsAlive() ? MathF.Min(1f, framing + (dt / FramingIn)) : MathF.Max(0f, framing - (dt / FramingOut));
        checkOcclusion();
    }

    /// <summary>The pivot's rest now: its own, or on the way to or from the framed rest of a look-at target.</summary>
    private Vector3 Rest() => framedRest is { } framed && framing > 0f
        ? Vector3.Lerp(CameraStartPosition, framed, framing * framing * (3f - (2f * framing)))
        : CameraStartPosition;

    protected override void OnAfterFrame() => KeepInFrontOfScenery();

    /// <summary>
    /// Pulls the camera, as drawn (slide, dolly and shake included), in front of the first collider between it
    /// and the runner, at once; the slide eases it back out once the way is clear. A dead runner's camera keeps
    /// to its pivot, which no longer moves.
    /// </summary>
    private void KeepInFrontOfScenery()
    {
        if (cam is null || target is null)
        {
            return;
        }

        var pivot = Pivot;
        var anchor = PlayerController.Instance.CurrentState == PlayerController.State.Dead ? pivot.Position : target.Position;
        var drawn = cam.Transform.Position;
        var away = drawn - anchor;
        var distance = away.Length();
        if (distance < 1e-4f)
        {
            return;
        }

        var direction = away / distance;
        if (!Engine.Physics.CapsuleCast(anchor, anchor, NearReach(cam), direction, out var hit, distance, notPlayer, hitTriggers: false))
        {
            return;
        }

        pivot.Position += anchor + (direction * MathF.Max(0f, hit.Distance - Clearance)) - drawn;
        localPositionSpeed = Vector3.Zero;
    }

    /// <summary>The distance from the camera to the corners of its near plane: the sphere that must stay out of colliders.</summary>
    public static float NearReach(Camera camera)
    {
        ArgumentNullException.ThrowIfNull(camera);
        var halfHeight = MathF.Tan(camera.FieldOfView * Rotations.Deg2Rad * 0.5f);
        var halfWidth = halfHeight * camera.Aspect;
        return camera.NearClip * MathF.Sqrt(1f + (halfHeight * halfHeight) + (halfWidth * halfWidth));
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
