using System.Numerics;
using Hookblade.Platform;
using Hookblade.Platform.Physics;
using Hookblade.Platform.Rendering;
using Hookblade.Platform.Scenes;

namespace Hookblade.Content.Rigs;

/// <summary>
/// The tower the runner defends: about twelve units of stacked stone on a plinth, standing on its
/// template's origin. It crumbles from the top down, so every blow visibly shortens it and the last one
/// takes the plinth away; its camera view looks up at it from across the field.
/// </summary>
public static class TowerBuilder
{
    public const string RootName = "Tower";
    public const string CameraName = "Tower View";

    /// <summary>The colour keys a level's palette dresses the tower by: its stone, its trim and its roof.</summary>
    public const string StoneKey = "tower";
    public const string TrimKey = "towerTrim";
    public const string RoofKey = "towerRoof";

    public static readonly string[] Keys = [StoneKey, TrimKey, RoofKey];

    private static readonly Color DarkStone = new(0.42f, 0.4f, 0.38f);
    private static readonly Color Roof = new(0.55f, 0.24f, 0.2f);
    private static readonly Color Window = new(0.12f, 0.11f, 0.12f);

    /// <summary>The tower in its own fixed colours.</summary>
    public static SceneObject Build() => Build(dressed: false);

    /// <summary>
    /// The tower a level places: its stone, trim and roof take their materials from the level's skin, the
    /// stone one draw for the whole tower; the door and windows keep their dark.
    /// </summary>
    public static SceneObject BuildDressed() => Build(dressed: true);

    private static SceneObject Build(bool dressed)
    {
        var (root, parts, view) = Stones(dressed);
        root.AddComponent(new ProtectObjective
        {
            protectTargetCamera = view,
            parts = parts,
            vfxDestroy = Engine.Current.MakeTemplate(Debris),
        });
        root.AddComponent(new TowerSounds { source = SoundRig.Spatial(root, SoundRig.TowerFullWithin, SoundRig.TowerSilentFrom, voices: 3) });
        return root;
    }

    /// <summary>The same tower as scenery: its stones and nothing to defend.</summary>
    public static SceneObject BuildLook() => Stones(dressed: false).Root;

    private static (SceneObject Root, SceneObject[] Parts, SceneObject View) Stones(bool dressed)
    {
        var solid = Engine.Current.Physics.Layers.IndexOf(GameLayers.Solid);
        var stone = new Material("Tower Stone", Scenery.Stone);
        var trim = new Material("Tower Trim", DarkStone);
        var root = new SceneObject(RootName);
        var stones = new List<MeshRenderer>();
        var trims = new List<MeshRenderer>();

        var plinth = Part(root, "Tower Plinth", 1f, new Vector3(6f, 2f, 6f), solid, stone, stones);
        trims.Add(MeshPiece.Add(plinth, "Step", Primitives.Box(new Vector3(6.6f, 0.4f, 6.6f)), trim, new Vector3(0f, -0.8f, 0f)));

        var lower = Part(root, "Tower Lower Wall", 3.75f, new Vector3(4.4f, 3.5f, 4.4f), solid, stone, stones);
        trims.Add(MeshPiece.Add(lower, "Band", Primitives.Box(new Vector3(4.7f, 0.35f, 4.7f)), trim, new Vector3(0f, 1.6f, 0f)));
        MeshPiece.Add(lower, "Door", Primitives.Box(new Vector3(1.2f, 2f, 0.1f)), new Material("Tower Door", Window), new Vector3(0f, -0.75f, -2.22f));

        var upper = Part(root, "Tower Upper Wall", 7.25f, new Vector3(3.8f, 3.5f, 3.8f), solid, stone, stones);
        var window = new Material("Tower Window", Window);
        foreach (var (x, z) in new[] { (0f, -1.92f), (0f, 1.92f), (-1.92f, 0f), (1.92f, 0f) })
        {
            var size = x == 0f ? new Vector3(0.6f, 1.1f, 0.1f) : new Vector3(0.1f, 1.1f, 0.6f);
            MeshPiece.Add(upper, "Window", Primitives.Box(size), window, new Vector3(x, 0.4f, z));
        }

        var battlement = Part(root, "Tower Battlement", 9.3f, new Vector3(5f, 0.6f, 5f), solid);
        // A piece of its own, not the part's block: a trim element on the part would claim the merlons above it.
        trims.Add(MeshPiece.Add(battlement, "Slab", Primitives.Box(new Vector3(5f, 0.6f, 5f)), trim, Vector3.Zero));
        var merlon = Primitives.Box(new Vector3(1f, 1.1f, 1f));
        foreach (var (x, z) in new[] { (-2f, -2f), (2f, -2f), (-2f, 2f), (2f, 2f), (0f, -2f), (0f, 2f), (-2f, 0f), (2f, 0f) })
        {
            stones.Add(MeshPiece.Add(battlement, "Merlon", merlon, stone, new Vector3(x, 0.85f, z)));
        }

        // The spire's box collider is narrower than its cone's base, so a hook on it lands near the stone.
        var spire = Part(root, "Tower Spire", 10.9f, new Vector3(2f, 2.6f, 2f), solid);
        var roof = MeshPiece.Add(spire, "Roof", Primitives.Cone(1.45f, 2.9f), new Material("Tower Roof", Roof), new Vector3(0f, -1.3f, 0f));

        if (dressed)
        {
            // The root draws the stone once for every stone piece it claims; trim and roof, below it, draw their own.
            root.AddComponent(new LevelSkinElement { colorKey = StoneKey });
            stones.ForEach(r => r.Object.AddComponent(new LevelSkinElement { colorKey = StoneKey, target = r }));
            trims.ForEach(r => r.Object.AddComponent(new LevelSkinElement { colorKey = TrimKey, target = r, forceSingle = true }));
            roof.Object.AddComponent(new LevelSkinElement { colorKey = RoofKey, target = roof, forceSingle = true });
        }

        var view = new SceneObject(CameraName, root.Transform);
        view.Transform.LocalPosition = new Vector3(7f, 5f, -20f);
        view.Transform.LookAt(new Vector3(0f, 6f, 0f));
        view.AddComponent(new Camera { BackgroundColor = Scenery.Sky, Depth = 10 });
        view.AddComponent<LevelSky>();
        view.SetActive(false);
        return (root, [spire.Object, battlement.Object, upper.Object, lower.Object, plinth.Object], view);
    }

    /// <summary>One breakable part: a solid block centred at its height, drawn in the material when one is given.</summary>
    private static Transform Part(SceneObject root, string name, float height, Vector3 size, int layer, Material? material = null, List<MeshRenderer>? drawn = null)
    {
        var part = new SceneObject(name, root.Transform) { Layer = layer };
        part.Transform.LocalPosition = new Vector3(0f, height, 0f);
        part.AddComponent(new BoxCollider { Size = size });
        if (material is not null)
        {
            var renderer = new MeshRenderer { Mesh = Primitives.Box(size), SharedMaterial = material };
            part.AddComponent(renderer);
            drawn?.Add(renderer);
        }

        return part.Transform;
    }

    /// <summary>A handful of stone chunks that burst out of the broken part and shrink away.</summary>
    private static SceneObject Debris()
    {
        var root = new SceneObject("Tower Debris");
        var stone = new Material("Debris Stone", Scenery.Stone);
        var dark = new Material("Debris Dark Stone", DarkStone);
        // A fixed scatter: building a template must not draw from the game's seeded generator.
        for (var i = 0; i < 10; i++)
        {
            var angle = i * 2.4f;
            var reach = 0.5f + (0.12f * i);
            var size = 0.45f + (0.15f * (i % 5));
            var offset = new Vector3(MathF.Cos(angle) * reach, ((i % 3) - 1) * 0.6f, MathF.Sin(angle) * reach);
            var chunk = MeshPiece.Add(root.Transform, "Chunk", Primitives.Box(new Vector3(size, size * 0.7f, size)), i % 3 == 0 ? dark : stone, offset);
            chunk.Transform.LocalRotation = Rotations.FromEuler(i * 37f, i * 53f, 0f);
        }

        root.AddComponent<DebrisBurst>();
        return root;
    }
}
