using System.Numerics;
using Hookblade.Platform.Scenes;

namespace Hookblade.Platform.Rendering;

/// <summary>One piece of a skinned body: a mesh that follows a bone, placed by an offset in the bone's space.</summary>
[Serializable]
public sealed class SkinnedPart
{
    public Mesh? mesh;

    public Transform? bone;

    public Vector3 offset;

    public Quaternion rotation = Quaternion.Identity;

    public Vector3 scale = Vector3.One;
}
