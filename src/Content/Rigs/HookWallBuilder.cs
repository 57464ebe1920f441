using System.Numerics;
using Hookblade.Platform;
using Hookblade.Platform.Rendering;
using Hookblade.Platform.Scenes;

namespace Hookblade.Content.Rigs;

/// <summary>
/// The plate that shows where the rope bites: its forward (+Z) faces into the surface, and the rope
/// ends at "HookLineEnd" on the plate's near face. It has no collider, so nothing ever runs into it.
/// </summary>
public static class HookWallBuilder
{
    public static readonly Vector3 PlateSize = new(1.2f, 1.2f, 0.1f);

    private static readonly Color Iron = new(0.3f, 0.3f, 0.34f);

    public static SceneObject Build()
    {
        var root = new SceneObject("HookWall");
        // Sunk halfway into the surface, so the near face stands just proud of it.
        RigParts.Mesh("Plate", root.Transform, Primitives.Box(PlateSize), new Material("Hook Wall", Iron), Vector3.Zero);
        RigParts.Mesh("Spike", root.Transform, Primitives.Cone(0.12f, 0.3f, 10), new Material("Hook Wall Spike", RigParts.Steel), new Vector3(0f, 0f, -PlateSize.Z * 0.5f), new Vector3(-90f, 0f, 0f));
        RigParts.Empty(PlayerController.HookLineEndName, root.Transform, new Vector3(0f, 0f, -PlateSize.Z * 0.5f));
        return root;
    }
}
