using System.Numerics;
using Hookblade.Platform.Rendering;
using Hookblade.Platform.Scenes;

namespace Hookblade.Content.Rigs;

/// <summary>A drawn piece of a rig: a child object carrying one mesh.</summary>
internal static class MeshPiece
{
    public static MeshRenderer Add(Transform parent, string name, Mesh mesh, Material material, Vector3 localPosition)
    {
        var renderer = new SceneObject(name, parent).AddComponent<MeshRenderer>();
        renderer.Transform.LocalPosition = localPosition;
        renderer.Mesh = mesh;
        renderer.SharedMaterial = material;
        return renderer;
    }
}
