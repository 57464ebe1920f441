using System.Numerics;
using Hookblade.Platform;
using Hookblade.Platform.Animation;
using Hookblade.Platform.Audio;
using Hookblade.Platform.Rendering;
using Hookblade.Platform.Scenes;

namespace Hookblade.Content.Rigs;

/// <summary>
/// The level's third-person rig: the root follows the runner, "Inner Pivot" holds the camera behind and
/// above it looking a little down the way ahead, and "CloseMarker" by the runner's head is as close as
/// the camera slides when a wall is in the way. A dolly between pivot and camera carries the kill's
/// punch, so it never fights the damage shake on the camera itself; "Strike Flash" is the glow on the
/// struck spot.
/// </summary>
public static class CameraRigBuilder
{
    public const string InnerPivotName = "Inner Pivot";
    public const string CloseMarkerName = "CloseMarker";
    public const string DollyName = "Camera Dolly";
    public const string CameraName = "Camera";
    public const string FlashName = "Strike Flash";
    public const string RestState = "Follow";
    public const string AttackState = PlayerController.CameraAttackState;

    private static readonly Color FlashColor = new(1f, 0.96f, 0.8f, 0.9f);

    public static readonly Vector3 PivotRest = new(0f, 3.5f, -9f);
    public static readonly Vector3 CloseMarkerRest = new(0f, 2f, -1.5f);

    /// <summary>The pivot's rest during a kill: twice as far out and higher, so the titan's whole fall is framed.</summary>
    public static readonly Vector3 KillRest = new(0f, 4f, -19f);

    /// <summary>Degrees the pivot looks down: the runner sits low in the frame, the way ahead above it.</summary>
    public const float LookDown = 14f;

    /// <summary>
    /// Degrees of turn per density-independent unit of finger travel: a drag across the 540-unit-wide
    /// window turns the view half a turn.
    /// </summary>
    public const float Sensitivity = 180f / Screen.DefaultWidth;

    /// <summary>Smooth time of the follow, seconds: the camera trails a running runner by about a unit.</summary>
    public const float FollowSmoothness = 0.1f;

    /// <summary>Blend toward the steered rotation of 0.12 a physics step: quick to answer a drag, never a snap.</summary>
    public const float RotationSmoothness = 4f;

    public static SceneObject Build()
    {
        var root = new SceneObject("CameraRig");
        var pivot = RigParts.Empty(InnerPivotName, root.Transform, PivotRest, new Vector3(LookDown, 0f, 0f));
        var close = RigParts.Empty(CloseMarkerName, root.Transform, CloseMarkerRest);
        var dolly = RigParts.Empty(DollyName, pivot.Transform, Vector3.Zero);
        var animator = new AnimationStateMachine { Controller = Animations() };
        dolly.AddComponent(animator);
        var cameraObject = RigParts.Empty(CameraName, dolly.Transform, Vector3.Zero);
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = 60f;
        camera.BackgroundColor = Scenery.Sky;
        cameraObject.AddComponent<AudioListener>();
        var shaker = cameraObject.AddComponent<Shaker>();
        var flash = MeshPiece.Add(root.Transform, FlashName, Primitives.Sphere(0.5f, 12, 8), new Material("Strike Flash", FlashColor) { Emission = FlashColor, Lit = false }, Vector3.Zero);
        flash.Object.SetActive(false);

        root.AddComponent(new CameraController
        {
            sensitivity = Sensitivity,
            smoothness = FollowSmoothness,
            rotationSmoothness = RotationSmoothness,
            cam = camera,
            CloseMarker = close.Transform,
            cameraShaker = shaker,
            cameraInnerPivot = pivot.Transform,
            cameraAnimator = animator,
            strikeFlash = flash,
            framedRest = KillRest,
        });
        return root;
    }

    /// <summary>Points the rig at the runner and gives the runner its rig; call once both are cloned, before the next frame.</summary>
    public static void Attach(CameraController rig, PlayerController player)
    {
        ArgumentNullException.ThrowIfNull(rig);
        ArgumentNullException.ThrowIfNull(player);
        rig.target = player.Transform;
        player.cameraController = rig;
    }

    /// <summary>
    /// At rest the dolly is left alone. The kill's state starts as the blade lands: a short jolt toward the
    /// titan that peaks at once and settles within half a second, small enough that the framing holds.
    /// </summary>
    private static AnimationController Animations()
    {
        var attack = new AnimationClip(AttackState, 0.5f)
            .Add("", ClipChannel.PositionZ, new Curve(new CurveKey(0f, 0f), new CurveKey(0.05f, 0.7f), new CurveKey(0.2f, 0.25f), new CurveKey(0.5f, 0f)))
            .Add("", ClipChannel.PositionX, new Curve(new CurveKey(0f, 0f), new CurveKey(0.06f, 0.12f), new CurveKey(0.12f, -0.09f), new CurveKey(0.18f, 0.05f), new CurveKey(0.26f, -0.02f), new CurveKey(0.34f, 0f)))
            .Add("", ClipChannel.PositionY, new Curve(new CurveKey(0f, 0f), new CurveKey(0.05f, -0.12f), new CurveKey(0.11f, 0.08f), new CurveKey(0.18f, -0.04f), new CurveKey(0.26f, 0.02f), new CurveKey(0.34f, 0f)));
        return new AnimationController("CameraRig")
            .AddState(RestState, null)
            .AddState(AttackState, attack)

            // Fading into the empty rest state holds the clip's last pose, so the dolly lands exactly home.
            .AddTransition(AttackState, new AnimationTransition(RestState) { ExitTime = 1f, Duration = 0.1f });
    }
}
