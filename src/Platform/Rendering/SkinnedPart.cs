using System.Numerics;
using Hookblade.Platform.Scenes;

namespace Hookblade.Platform.Rendering;

/// <summary>One piece of a skinned body: a mesh that follows a bone, placed by an offset in the bone's space.</summary>
[Serializable]
public sealed class SkinnedPart
{
    public Mesh? Mesh;

    public Transform? Bone;

    public Vector3 Offset;

    public Quaternion Rotation = Quaternion.Identity;

    public Vector3 Scale = Vector3.One;
}
