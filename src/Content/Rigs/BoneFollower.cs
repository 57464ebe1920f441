using System.Numerics;
using Hookblade.Platform;
using Hookblade.Platform.Scenes;

namespace Hookblade.Content.Rigs;

/// <summary>
/// Keeps its object on a point of a bone, turned as the bone is, without joining the bone's hierarchy: a
/// hit box or hurt box with a body of its own rides a ragdoll's bone this way and never joins the ragdoll.
/// It follows before each physics step, so the body is swept to where the bone stands, and after each
/// frame, so what hangs on it is drawn with the pose just evaluated.
/// </summary>
public sealed class BoneFollower : Component
{
    public Transform? Bone;

    /// <summary>The point followed, in the bone's own space (its scale included).</summary>
    public Vector3 Offset;

    protected override void OnCreated() => Follow();

    protected override void OnPhysicsStep() => Follow();

    protected override void OnAfterFrame() => Follow();

    private void Follow()
    {
        var bone = Bone.IsAlive() ? Bone! : throw new InvalidOperationException($"The {nameof(BoneFollower)} of '{Object.Name}' has no bone to follow.");
        Transform.SetPositionAndRotation(bone.TransformPoint(Offset), bone.Rotation);
    }
}
