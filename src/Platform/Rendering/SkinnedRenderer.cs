using System.Numerics;
using Hookblade.Platform.Scenes;

namespace Hookblade.Platform.Rendering;

/// <summary>A body made of parts that follow bones, all drawn with the renderer's one material.</summary>
public sealed class SkinnedRenderer : Renderer
{
    [Designer]
    private readonly List<SkinnedPart> parts = [];

    public List<SkinnedPart> Parts => parts;

    public SkinnedPart AddPart(Mesh mesh, Transform bone, Vector3 offset = default, Quaternion? rotation = null, Vector3? scale = null)
    {
        var part = new SkinnedPart { Mesh = mesh, Bone = bone, Offset = offset, Rotation = rotation ?? Quaternion.Identity, Scale = scale ?? Vector3.One };
        parts.Add(part);
        return part;
    }

    public override void ForEachPart<TState>(ref TState state, PartVisitor<TState> draw)
    {
        foreach (var part in parts)
        {
            if (part.Mesh is null)
            {
                continue;
            }

            // A part without a bone stays with the renderer's own object.
            var bone = part.Bone ?? Transform;
            if (bone.Object.IsDestroyed)
            {
                continue;
            }

            var local = Matrix4x4.CreateScale(part.Scale) * Matrix4x4.CreateFromQuaternion(part.Rotation) * Matrix4x4.CreateTranslation(part.Offset);
            var world = local * WorldMatrix(bone);
            draw(ref state, part.Mesh, world);
        }
    }
}
