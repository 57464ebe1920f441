using System.Numerics;
using Hookblade.Platform;
using Hookblade.Platform.Animation;
using Hookblade.Platform.Scenes;

/// <summary>
/// A titan's weak-spot marker: shown while the player stands behind the titan and nothing hides the
/// marker from the camera; the whole indicator goes when the titan dies.
/// </summary>
public class TargetIndicator : Component
{
    public const string ShowFlag = "Show";

    private const float BehindAngle = 90f;

    public SceneObject? arrow;
    public SceneObject? targetCenter;
    public Titan? titan;
    private AnimationStateMachine? targetCenterAnimator;
    private OcclussionEvent? targetCenterOcclussionEvent;
    private Titan? subscribedTitan;

    /// <summary>Whether the marker is showing this frame: the runner behind the titan and nothing hiding the marker.</summary>
    public bool Showing { get; private set; }

    private Titan Target => titan
        ?? throw new InvalidOperationException($"The {nameof(TargetIndicator)} '{Object.Name}' has no {nameof(titan)}.");

    /// <summary>Whether a point lies behind a titan: more than 90 degrees from its facing, seen from it.</summary>
    public static bool IsBehind(Titan titan, Vector3 point)
    {
        ArgumentNullException.ThrowIfNull(titan);
        var body = titan.Transform;
        return VectorMath.AngleDegrees(body.Forward, VectorMath.NormalizedOrZero(point - body.Position)) > BehindAngle;
    }

    /// <summary>Where <paramref name="titan"/>'s marker is drawn, when it is showing this frame: what a player taps.</summary>
    public static Vector3? ShowingAt(Titan titan)
    {
        ArgumentNullException.ThrowIfNull(titan);
        return titan.targetIndicator is { ActiveInHierarchy: true } indicator
            && indicator.GetComponent<TargetIndicator>() is { Showing: true, targetCenter: { } center }
            ? center.Transform.Position
            : null;
    }

    public void ShowMarker(bool show) => targetCenterAnimator?.SetBool(ShowFlag, show);

    protected override void OnCreated()
    {
        var center = targetCenter
            ?? throw new InvalidOperationException($"The {nameof(TargetIndicator)} '{Object.Name}' has no {nameof(targetCenter)}.");
        targetCenterAnimator = center.GetComponentInChildren<AnimationStateMachine>();
        targetCenterOcclussionEvent = center.GetComponentInParent<OcclussionEvent>()
            ?? throw new InvalidOperationException($"The {nameof(TargetIndicator)} '{Object.Name}' needs an {nameof(OcclussionEvent)} on '{center.Name}' or above it.");
        subscribedTitan = Target;
        subscribedTitan.onDeath += Hide;
    }

    protected override void OnDestroyed()
    {
        if (subscribedTitan is not null)
        {
            subscribedTitan.onDeath -= Hide;
        }
    }

    protected override void OnFrame()
    {
        Showing = IsBehind(Target, PlayerController.Instance.Transform.Position) && !targetCenterOcclussionEvent!.occluded;
        ShowMarker(Showing);
    }

    private void Hide() => Object.SetActive(false);
}
