using System.Numerics;
using Hookblade.Platform;
using Hookblade.Platform.Physics;
using Hookblade.Platform.Rendering;
using Hookblade.Platform.Scenes;

namespace Hookblade.Content.Rigs;

/// <summary>
/// A low-poly fir standing on its template's origin, <see cref="Height"/> units tall: a trunk and three
/// stacked cones of foliage. A level scales it to the height it wants. Only the trunk is solid, so the
/// runner swings through the needles but not the wood, and titans walk round it; the camera is pulled in
/// front of the trunk, and the crown fades while it stands in the view of the runner.
/// </summary>
public static class TreeBuilder
{
    public const string RootName = "Tree";
    public const string TrunkName = "Trunk";

    /// <summary>The colour keys a level's palette dresses trees by: the foliage, and the trunk under it.</summary>
    public const string FoliageKey = "trees";
    public const string BarkKey = "bark";

    public static readonly string[] Keys = [FoliageKey, BarkKey];

    /// <summary>Foot to tip at scale 1.</summary>
    public const float Height = 10f;

    // Few sides, so the cones read as faceted at any distance.
    private const int Sides = 7;

    private static readonly Color Needles = new(0.24f, 0.42f, 0.25f);
    private static readonly Color Bark = new(0.4f, 0.3f, 0.22f);

    // Radius, height and the height of the base of each tier of foliage, widest at the bottom.
    private static readonly (float Radius, float Height, float Base)[] Tiers = [(2.6f, 4.4f, 2.2f), (2f, 3.8f, 4.3f), (1.35f, 3.2f, 6.8f)];

    /// <summary>
    /// The tree's template; its root draws one foliage material for all the cones, and the trunk draws its
    /// own bark material.
    /// </summary>
    public static SceneObject Build()
    {
        var root = new SceneObject(RootName);
        root.AddComponent(new LevelSkinElement { colorKey = FoliageKey });

        var trunk = new SceneObject(TrunkName, root.Transform) { Layer = Engine.Current.Physics.Layers.IndexOf(GameLayers.Solid) };
        trunk.Transform.LocalPosition = new Vector3(0f, 1.75f, 0f);
        var wood = new MeshRenderer { Mesh = Primitives.Cylinder(0.4f, 3.5f, Sides), SharedMaterial = new Material("Tree Bark", Bark) };
        trunk.AddComponent(wood);
        trunk.AddComponent(new LevelSkinElement { colorKey = BarkKey, target = wood, forceSingle = true });
        trunk.AddComponent(new BoxCollider { Size = new Vector3(0.8f, 3.5f, 0.8f) });

        var needles = new Material("Tree Needles", Needles);
        var crown = new Renderer[Tiers.Length];
        for (var i = 0; i < Tiers.Length; i++)
        {
            var (radius, height, bottom) = Tiers[i];
            var tier = MeshPiece.Add(root.Transform, $"Foliage {i}", Primitives.Cone(radius, height, Sides), needles, new Vector3(0f, bottom, 0f));

            // Each tier turned a little, so the facets do not line up.
            tier.Transform.LocalRotation = Rotations.FromEuler(0f, i * 23f, 0f);
            tier.Object.AddComponent(new LevelSkinElement { colorKey = FoliageKey, target = tier });
            crown[i] = tier;
        }

        var (widest, _, lowest) = Tiers[0];
        var (_, tipHeight, highest) = Tiers[^1];
        root.AddComponent(new FoliageFade { renderers = crown, radius = widest, bottom = lowest, top = highest + tipHeight });

        return root;
    }
}
