/*
 * Builds the child objects that rigs are assembled from; Mesh and Sword both place their objects
 * through Empty, so layer, position and rotation are set in one place.
 */
using System.Numerics;
using Hookblade.Platform;
using Hookblade.Platform.Rendering;
using Hookblade.Platform.Scenes;

namespace Hookblade.Content.Rigs;

/// <summary>Small pieces the rigs are dressed with: meshes on child objects, and the sword.</summary>
internal static class RigParts
{
    public static readonly Color Steel = new(0.78f, 0.8f, 0.84f);
    public static readonly Color Leather = new(0.24f, 0.16f, 0.1f);

    public static SceneObject Empty(string name, Transform parent, Vector3 localPosition, Vector3? euler = null)
    {
        // The layer is read from the parent once, so set the parent's layer before adding
        // children; a caller that needs another layer sets it on the returned object.
        var obj = new SceneObject(name, parent) { Layer = parent.Object.Layer };
        obj.Transform.LocalPosition = localPosition;
        obj.Transform.LocalRotation = Rotations.FromEuler(euler ?? Vector3.Zero);
        return obj;
    }

    public static MeshRenderer Mesh(string name, Transform parent, Mesh mesh, Material material, Vector3 localPosition, Vector3? euler = null)
    {
        var renderer = Empty(name, parent, localPosition, euler).AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.SharedMaterial = material;
        return renderer;
    }

    /// <summary>A sword whose blade runs up its object's Y axis from the grip at the origin.</summary>
    public static SceneObject Sword(string name, Transform parent, Vector3 localPosition, Vector3 euler)
    {
        var sword = Empty(name, parent, localPosition, euler);
        // Guard and blade share this material, but each call makes a new one, so tinting one
        // sword's steel leaves other swords alone.
        var steel = new Material($"{name} Steel", Steel);
        Mesh("Grip", sword.Transform, Primitives.Cylinder(0.022f, 0.16f, 8), new Material($"{name} Grip", Leather), Vector3.Zero);
        Mesh("Guard", sword.Transform, Primitives.Box(new Vector3(0.18f, 0.03f, 0.05f)), steel, new Vector3(0f, 0.09f, 0f));
        // Centred at 0.5 and 0.8 long, the blade spans 0.1 to 0.9, so its lower end sits just
        // inside the guard, which spans 0.075 to 0.105.
        Mesh("Blade", sword.Transform, Primitives.Box(new Vector3(0.06f, 0.8f, 0.015f)), steel, new Vector3(0f, 0.5f, 0f));
        return sword;
    }
}
