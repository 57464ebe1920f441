/*
 * Checks how a level skin picks a palette and spreads its materials over the elements under the
 * level root. Each test builds a template with Level and Element, clones it through Load, which
 * also runs a frame, and then reads the drawn materials back by object path. Since the choices are
 * random, the tests on variety repeat the load or use many groups and compare the set of results.
 * All tests in the class draw from a host built with the same seed, which is disposed after each
 * test.
 */
using System.Numerics;
using Hookblade.Platform;
using Hookblade.Platform.Hosting;
using Hookblade.Platform.Rendering;
using Hookblade.Platform.Scenes;

namespace Hookblade.GameTests.Presentation;

public sealed class LevelSkinTests : IDisposable
{
    private readonly HeadlessHost host = new(seed: 7);

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The colours depend on the length of the name, so palettes that must be told apart by fog
    /// need names of different lengths: "p" gives a red of 0.1 and "px" gives 0.2. Each key gets as
    /// many newly made materials as its count, which lets the tests compare them by reference.
    /// </summary>
    private static LevelPalette Palette(string name, params (string Key, int Count)[] keys) => new()
    {
        fogColor = new Color(0.1f * name.Length, 0.5f, 0.5f),
        skyColor = new Color(0.5f, 0.1f * name.Length, 0.5f),
        materials = [.. keys.Select(k => new LevelPalette.LevelColor
        {
            key = k.Key,
            materials = [.. Enumerable.Range(0, k.Count).Select(i => new Material($"{name} {k.Key} {i}"))],
        })],
    };

    /// <summary>
    /// Single makes this throw when the key is missing or listed twice, so a badly built palette
    /// fails here and not in a later comparison.
    /// </summary>
    private static Material[] Candidates(LevelPalette palette, string key) => palette.materials.Single(c => c.key == key).materials;

    // A level root with the skin and a builder for what stands under it; loading clones the template, as a level load does.
    private SceneObject Level(LevelPalette[] palettes, Action<Transform> build) => host.Engine.MakeTemplate(() =>
    {
        var root = new SceneObject("Level");
        root.AddComponent(new LevelSkin { palettes = palettes });
        build(root.Transform);
        return root;
    });

    /// <summary>
    /// Returns the element so that the next one can be hung under its Transform, which is how the
    /// tests form groups. With renderer set to false the target stays null and the object has
    /// nothing to draw.
    /// </summary>
    private static LevelSkinElement Element(Transform parent, string name, string key, bool renderer = true, bool forceSingle = false)
    {
        var obj = new SceneObject(name, parent);
        var target = renderer ? obj.AddComponent<MeshRenderer>() : null;
        var element = new LevelSkinElement { colorKey = key, target = target, forceSingle = forceSingle };
        obj.AddComponent(element);
        return element;
    }

    private SceneObject Load(SceneObject template)
    {
        // The frame after the clone lets the new components run before a test looks at what they
        // did.
        var level = host.Engine.Clone(template);
        host.Step();
        return level;
    }

    /// <summary>
    /// Walks down one name at a time, so "Rock 3/Chip" finds "Rock 3" under the root and then
    /// "Chip" under that. A wrong name ends in a null reference, not in a null result.
    /// </summary>
    private static SceneObject At(SceneObject level, string path) =>
        path.Split('/').Aggregate(level.Transform, (t, name) => t.Find(name)!).Object;

    private static Material? Drawn(SceneObject level, string path) => At(level, path).GetComponent<MeshRenderer>()!.DrawnMaterial;

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void Every_palette_is_picked_over_repeated_loads_and_dresses_fog_and_boxes(int count)
    {
        var palettes = Enumerable.Range(0, count).Select(i => Palette("p" + new string('x', i), ("ground", 1))).ToArray();
        var template = Level(palettes, root => Element(root, "Box", "ground"));
        // Collects the palettes by reference over 20 loads. With two palettes both must turn up,
        // which a skin that took the first one each time would fail.
        var seen = new HashSet<LevelPalette>();
        for (var load = 0; load < 20; load++)
        {
            var level = Load(template);
            var skin = level.GetComponent<LevelSkin>()!;
            Assert.Same(skin, LevelSkin.instance);
            Assert.Contains(skin.palette, palettes);
            Assert.Equal(skin.palette!.fogColor, host.Engine.Rendering.Fog.Color);
            Assert.Same(Candidates(skin.palette, "ground")[0], Drawn(level, "Box"));
            seen.Add(skin.palette);
            level.Destroy();
            host.Step();
        }

        Assert.Equal(count, seen.Count);
    }

    [Fact]
    public void A_key_with_three_materials_gives_each_group_one_and_the_whole_group_shows_it()
    {
        var palette = Palette("rocky", ("rock", 3));
        var template = Level([palette], root =>
        {
            for (var i = 0; i < 12; i++)
            {
                var group = Element(root, $"Rock {i}", "rock").Transform;
                // The chip shares the group's key while the crumb asks for "other", which the
                // palette does not have. Both must still show the material of the rock above them.
                Element(Element(group, "Chip", "rock").Transform, "Crumb", "other");
            }
        });

        var level = Load(template);

        var shown = Enumerable.Range(0, 12).Select(i => Drawn(level, $"Rock {i}")).ToArray();
        // Comparing sets requires all three materials to appear among the 12 groups and nothing
        // else, so one pick shared by the whole level would fail.
        Assert.Equal(Candidates(palette, "rock").ToHashSet(), shown.ToHashSet()!);
        for (var i = 0; i < 12; i++)
        {
            Assert.Same(shown[i], Drawn(level, $"Rock {i}/Chip"));
            Assert.Same(shown[i], Drawn(level, $"Rock {i}/Chip/Crumb"));
            Assert.Same(shown[i], At(level, $"Rock {i}/Chip/Crumb").GetComponent<LevelSkinElement>()!.material);
        }
    }

    [Fact]
    public void A_force_single_element_draws_its_own_key_and_passes_it_to_the_elements_below()
    {
        var palette = Palette("mixed", ("ground", 1), ("tower", 2));
        var template = Level([palette], root =>
        {
            var ground = Element(root, "Ground", "ground").Transform;
            // The tower sits two levels down in a ground group, and its roof asks for "ground"
            // again. The roof must take the tower's material, so the nearest forced element above
            // wins over both the outer group and the roof's own key.
            var tower = Element(Element(ground, "Patch", "ground").Transform, "Tower", "tower", forceSingle: true).Transform;
            Element(tower, "Roof", "ground");
        });

        var seen = new HashSet<Material?>();
        for (var load = 0; load < 10; load++)
        {
            var level = Load(template);
            var ground = Candidates(palette, "ground")[0];
            Assert.Same(ground, Drawn(level, "Ground"));
            Assert.Same(ground, Drawn(level, "Ground/Patch"));
            var tower = Drawn(level, "Ground/Patch/Tower");
            Assert.Contains(tower, Candidates(palette, "tower"));
            Assert.Same(tower, Drawn(level, "Ground/Patch/Tower/Roof"));
            seen.Add(tower);
            level.Destroy();
        }

        // Drawn for the element itself on each load, not once for its group.
        Assert.Equal(2, seen.Count);
    }

    [Fact]
    public void A_group_root_without_renderers_still_colours_its_group_with_its_own_key()
    {
        var palette = Palette("bare", ("wall", 1));
        // The claimed elements' keys are never asked for, so one the palette lacks does no harm.
        var template = Level([palette], root => Element(Element(root, "Wall", "wall", renderer: false).Transform, "Face", "unknown"));

        var level = Load(template);

        Assert.Same(Candidates(palette, "wall")[0], Drawn(level, "Wall/Face"));
        // The wall has no renderer to inspect, so its choice is read from the element's material
        // field.
        Assert.Same(Candidates(palette, "wall")[0], At(level, "Wall").GetComponent<LevelSkinElement>()!.material);
    }

    [Fact]
    public void A_scrolling_texture_moves_on_scaled_time_even_after_its_box_is_dressed()
    {
        var palette = Palette("wet", ("water", 1));
        var template = Level([palette], root =>
        {
            var water = Element(root, "Water", "water");
            // This box is both dressed by the skin and scrolled, while "Plain" is scrolled without
            // a skin element. Running them side by side shows that dressing does not stop or
            // restart the movement.
            water.Object.AddComponent(new TextureDisplacement { target = water.target, displacement = new Vector2(0.1f, 0f) });
            var plain = new SceneObject("Plain", root).AddComponent<MeshRenderer>();
            plain.SharedMaterial = new Material("Plain");
            plain.Object.AddComponent(new TextureDisplacement { target = plain, displacement = new Vector2(0.1f, 0f) });
        });
        host.FrameTime = 0.05f;
        var level = Load(template);
        // Loading has already run one frame, so the offsets are measured from here and not from
        // zero.
        var start = new[] { "Water", "Plain" }.Select(p => Drawn(level, p)!.MainTextureOffset.X).ToArray();

        // Twenty frames of 0.05 seconds make one second, which at 0.1 per second moves the texture
        // by 0.1. The next twenty run at time scale zero and must add nothing.
        host.Step(20);
        host.Engine.Clock.TimeScale = 0f;
        host.Step(20);

        var shared = Candidates(palette, "water")[0];
        for (var i = 0; i < 2; i++)
        {
            var drawn = Drawn(level, i == 0 ? "Water" : "Plain")!;
            Assert.Equal(start[i] + 0.1f, drawn.MainTextureOffset.X, 4);
            Assert.Equal(0f, drawn.MainTextureOffset.Y);
        }

        // The water moves in a copy: the palette's material, shared by every box of the key, stays still.
        Assert.Equal(Vector2.Zero, shared.MainTextureOffset);
    }
}
