using System.Numerics;
using Hookblade.Platform;
using Hookblade.Platform.Physics;
using Hookblade.Platform.Scenes;

/// <summary>
/// Tells every frame whether something on the chosen layers stands between the main camera and this
/// object, and says so when that starts and when it ends.
/// </summary>
public class OcclussionEvent : Component
{
    /// <summary>Layers whose colliders can hide this object.</summary>
    public int occlussionMask;

    private PhysicsHit lastHit;

    /// <summary>
    /// Raised when something starts hiding this object: where the ray met it, and what it met (none when
    /// <see cref="SetOccluded"/> says so before any ray has met anything).
    /// </summary>
    public event Action<Vector3, SceneObject?>? onOcclussionBegin;

    /// <summary>Raised when nothing hides this object any more, and once on its first frame.</summary>
    public event Action? onOcclussionEnd;

    /// <summary>Whether the last test found something in the way.</summary>
    public bool occluded { get; set; }

    /// <summary>Where the last test met what is in the way; zero when nothing is.</summary>
    public Vector3 occlussionPoint { get; set; }

    /// <summary>From the main camera to this object.</summary>
    public Vector3 cameraDelta => Transform.Position - Engine.Rendering.MainCamera!.Transform.Position;

    /// <summary>Raises the begin event with the last hit, or the end event; leaves <see cref="occluded"/> alone.</summary>
    public void Occlude(bool occluded)
    {
        if (occluded)
        {
            onOcclussionBegin?.Invoke(lastHit.Point, lastHit.Collider?.Object);
        }
        else
        {
            onOcclussionEnd?.Invoke();
        }
    }

    public void SetOccluded(bool occluded)
    {
        if (occluded != this.occluded)
        {
            Occlude(occluded);
        }

        this.occluded = occluded;
    }

    protected override void OnFirstFrame() => Occlude(false);

    protected override void OnFrame()
    {
        // With no camera there is no view to stand in the way of.
        if (Engine.Rendering.MainCamera is not { } camera)
        {
            return;
        }

        var from = camera.Transform.Position;
        var delta = cameraDelta;
        // Trigger volumes hide nothing, as for the camera rig's own occlusion test.
        if (Engine.Physics.Raycast(from, VectorMath.NormalizedOrZero(delta), out var hit, delta.Length(), occlussionMask, hitTriggers: false))
        {
            lastHit = hit;
            occlussionPoint = hit.Point;
            SetOccluded(true);
        }
        else
        {
            occlussionPoint = Vector3.Zero;
            SetOccluded(false);
        }
    }
}
