/*
 * Pins down how renderers share materials and meshes, and how a skinned part is placed by its
 * bone. MakeRenderer gives a renderer a shared material; reading Material then gives that renderer
 * an instance of its own, which DrawnMaterial reports from then on. SharedMaterial goes on naming
 * the common one. The tests change one side and compare references and colours on the other, with
 * a HeadlessHost made before the first scene object.
 */
using System.Numerics;
using Hookblade.Platform.Hosting;
using Hookblade.Platform.Rendering;
using Hookblade.Platform.Scenes;

namespace Hookblade.Platform.Tests.Rendering;

public sealed class MaterialTests
{
    private static readonly Color Red = new(1, 0, 0);
    private static readonly Color Blue = new(0, 0, 1);

    private static MeshRenderer MakeRenderer(Material material)
    {
        var renderer = new SceneObject("Body").AddComponent<MeshRenderer>();
        renderer.Mesh = Primitives.Box();
        renderer.SharedMaterial = material;
        return renderer;
    }

    [Fact]
    public void A_renderers_own_material_changes_alone()
    {
        using var host = new HeadlessHost();
        var shared = new Material("Titan", Red);
        var first = MakeRenderer(shared);
        var second = MakeRenderer(shared);

        // This read is what splits first from the shared material, so it has to come before the
        // colour changes. second never reads Material and therefore still draws the shared
        // instance.
        var own = first.Material!;
        own.SetColor(Material.ColorProperty, Blue);
        own.SetColor(Material.EmissionProperty, Red);

        Assert.Same(own, first.Material);
        Assert.Same(own, first.DrawnMaterial);
        Assert.Same(shared, first.SharedMaterial);
        Assert.Equal(Red, shared.Color);
        Assert.Equal(Color.Black, shared.Emission);
        Assert.Same(shared, second.DrawnMaterial);
        Assert.Equal(Red, second.DrawnMaterial!.GetColor("_Color"));
    }

    [Fact]
    public void A_clone_keeps_the_shared_material_and_makes_its_own_instance()
    {
        using var host = new HeadlessHost();
        var shared = new Material("Coin", Red);
        var template = host.Engine.MakeTemplate(() => MakeRenderer(shared).Object);
        var live = host.Engine.Clone(template).GetComponent<MeshRenderer>()!;
        // Gives live a blue instance before it is cloned, so the second clone has a changed
        // source. The clone must still come out red, because it takes over SharedMaterial and not
        // the source's own instance.
        live.Material!.Color = Blue;
        var clone = host.Engine.Clone(live.Object).GetComponent<MeshRenderer>()!;

        // A faded body cloned again starts from the designed material, not from the fade.
        Assert.Same(shared, clone.DrawnMaterial);
        Assert.NotNull(clone.Mesh);
        Assert.Same(live.Mesh, clone.Mesh);
        Assert.NotSame(shared, clone.Material);
        Assert.Equal(Red, clone.Material!.Color);
        Assert.Contains(clone, host.Engine.Rendering.Renderers);
        Assert.DoesNotContain(template.GetComponent<MeshRenderer>(), host.Engine.Rendering.Renderers);
    }

    [Fact]
    public void Texture_offsets_and_unknown_properties()
    {
        var material = new Material("Water") { MainTexture = Texture.Checker("Waves", 8, 2, Color.White, Blue) };
        material.SetTextureOffset("_MainTex", new Vector2(0.25f, 0f));
        // The copy constructor must carry the texture offset as well as the texture, and the
        // texture is carried as the same object.
        var copy = new Material(material);

        Assert.Equal(new Vector2(0.25f, 0f), copy.MainTextureOffset);
        Assert.Same(material.MainTexture, copy.GetTexture(Material.MainTextureProperty));
        var missing = Assert.Throws<KeyNotFoundException>(() => material.GetColor("_Tint"));
        Assert.Contains("'Water'", missing.Message);
        Assert.Contains("'_Tint'", missing.Message);
    }

    [Fact]
    public void Skinned_parts_follow_their_bones()
    {
        using var host = new HeadlessHost();
        var body = new SceneObject("Body");
        var bone = new SceneObject("Arm", body.Transform);
        var skin = body.AddComponent<SkinnedRenderer>();
        // The part sits one unit along the bone's own Y axis. The roll turns (0, 1, 0) into (-1,
        // 0, 0), and adding the bone's position (5, 0, 0) gives (4, 0, 0), so offset, rotation and
        // position must be applied in that order.
        skin.AddPart(Primitives.Box(), bone.Transform, new Vector3(0, 1, 0));

        bone.Transform.Position = new Vector3(5, 0, 0);
        bone.Transform.Rotation = Rotations.FromEuler(0, 0, 90);
        var placed = new List<Vector3>();
        skin.ForEachPart(ref placed, static (ref List<Vector3> seen, Mesh mesh, in Matrix4x4 world) => seen.Add(Vector3.Transform(Vector3.Zero, world)));

        // Rolled 90 degrees, the bone's up points along -X.
        var p = Assert.Single(placed);
        Assert.True(Vector3.Distance(new Vector3(4, 0, 0), p) < 1e-4f, p.ToString());
    }
}
